using Engine;

namespace Framework;

/// <summary>
/// Draws the graphic of its object in one colour (<see cref="color"/>) in the shape of its texture while
/// enabled: the default UI material (or the split-alpha default) is swapped for the shared pure-colour one and
/// the graphic's colour set; a custom material is kept. Disabling restores the material and the colour the
/// graphic had when this component was made. Needs a graphic on its object (without one it logs an error and
/// does nothing). Put on objects by <see cref="UIPureColorFilter"/>.
/// </summary>
public sealed class UIPureColor : Component
{
    public Graphic? graphic;
    public Material? sourceMaterial;
    /// <summary>The graphic's colour when this component was made.</summary>
    public Color sourceColor;
    public Color targetColor = Color.white;
    public bool lockListener;

    /// <summary>The pure colour; setting it shows it at once while enabled.</summary>
    public Color color
    {
        get => targetColor;
        set
        {
            targetColor = value;
            UpdateColor();
        }
    }

    protected override void Awake()
    {
        graphic = GetComponent<Graphic>();
        if (graphic == null)
        {
            Log.Error("UIPureColor on \"" + sceneObject.name + "\" needs a UI graphic on its object; it does nothing");
            return;
        }
        sourceColor = graphic.color;
    }

    /// <summary>Shows the pure colour while enabled, else the colour recorded at creation.</summary>
    public void UpdateColor()
    {
        if (graphic == null) return;
        graphic.color = isActiveAndEnabled ? targetColor : sourceColor;
    }

    protected override void OnEnable()
    {
        if (graphic == null) return;
        graphic.RegisterDirtyMaterialCallback(OnMaterialChanged);
        graphic.SetMaterialDirty();
        UpdateColor();
    }

    protected override void OnDisable()
    {
        if (graphic == null) return;
        graphic.UnregisterDirtyMaterialCallback(OnMaterialChanged);
        if (EffectMaterials.IsDefault(sourceMaterial)) graphic.material = null;
        else if (sourceMaterial != null) graphic.SetMaterialDirty();
        UpdateColor();
    }

    void OnMaterialChanged()
    {
        if (lockListener || graphic == null) return;
        lockListener = true;
        try
        {
            if (UIMaterialCache.IsPureColor(graphic.material)) graphic.material = null;
            sourceMaterial = graphic.material;
            if (ReferenceEquals(sourceMaterial, Graphic.defaultETC1GraphicMaterial)) graphic.material = UIMaterialCache.etc1PureColorMaterial;
            else if (ReferenceEquals(sourceMaterial, Graphic.defaultGraphicMaterial)) graphic.material = UIMaterialCache.pureColorMaterial;
        }
        finally
        {
            lockListener = false;
        }
    }
}
