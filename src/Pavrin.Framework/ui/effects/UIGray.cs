using Engine;

namespace Framework;

/// <summary>
/// Draws the graphic of its object in grey while enabled. A graphic with the default UI material (or the
/// split-alpha default) is given the shared grey material; a custom material is kept and, when greyable,
/// drawn through its shared grey copy (<see cref="GrayMaterials"/>). Disabling gives the graphic its own
/// material back. Put on objects by <see cref="UIGrayFilter"/>; does nothing on an object without a graphic.
/// </summary>
public sealed class UIGray : Component, IMaterialModifier
{
    public Graphic? graphic;
    /// <summary>The graphic's material as last seen, before the grey one was put in its place.</summary>
    public Material? sourceMaterial;
    /// <summary>What <see cref="GetModifiedMaterial"/> last returned (a grey copy held, or the material unchanged).</summary>
    public Material? targetMaterial;
    public bool lockListener;

    protected override void Awake() => graphic = GetComponent<Graphic>();

    protected override void OnEnable()
    {
        if (graphic == null) return;
        graphic.RegisterDirtyMaterialCallback(OnMaterialChanged);
        graphic.SetMaterialDirty();
    }

    protected override void OnDisable()
    {
        if (graphic == null) return;
        graphic.UnregisterDirtyMaterialCallback(OnMaterialChanged);
        if (sourceMaterial == null) return;
        if (EffectMaterials.IsDefault(sourceMaterial))
        {
            graphic.material = null;
            return;
        }
        GrayMaterials.Remove(targetMaterial);
        targetMaterial = null;
        graphic.SetMaterialDirty();
    }

    // Setting the material inside raises the notification again: the guard makes that call return.
    void OnMaterialChanged()
    {
        if (lockListener || graphic == null) return;
        lockListener = true;
        try
        {
            if (UIMaterialCache.IsGray(graphic.material)) graphic.material = null;
            sourceMaterial = graphic.material;
            if (ReferenceEquals(sourceMaterial, Graphic.defaultETC1GraphicMaterial)) graphic.material = UIMaterialCache.etc1GrayMaterial;
            else if (ReferenceEquals(sourceMaterial, Graphic.defaultGraphicMaterial)) graphic.material = UIMaterialCache.grayMaterial;
        }
        finally
        {
            lockListener = false;
        }
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!enabled) return baseMaterial;
        var m = GrayMaterials.Add(baseMaterial)!;
        if (targetMaterial != null) GrayMaterials.Remove(targetMaterial);
        targetMaterial = m;
        return m;
    }
}
