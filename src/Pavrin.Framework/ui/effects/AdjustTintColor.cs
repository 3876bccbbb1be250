using Engine;

namespace Framework;

/// <summary>
/// Overrides the colour property "_Color" of its object's renderer with a tint while enabled, through a
/// property block (the material itself is not changed); disabled, it writes back the material's value seen
/// when this component was made. Put on renderers by <see cref="AdjustTintColorObserver"/>.
/// </summary>
public sealed class AdjustTintColor : Component
{
    public static readonly string TintColorName = "_Color";

    Color _tintColor = Color.white;
    Color _srcTintColor;
    Renderer? _renderer;
    MaterialPropertyBlock? _materialPropertyBlock;

    public Color tintColor => _tintColor;

    protected override void Awake()
    {
        _materialPropertyBlock = new MaterialPropertyBlock();
        _renderer = GetComponent<Renderer>();
        if (_renderer != null) _srcTintColor = _renderer.sharedMaterial.GetColor(TintColorName);
    }

    protected override void OnEnable() => Write(_tintColor);

    protected override void OnDisable() => Write(_srcTintColor);

    protected override void OnDestroy() => _materialPropertyBlock?.Clear();

    public void SetTintColor(Color tintColor)
    {
        _tintColor = tintColor;
        if (isActiveAndEnabled) Write(tintColor);
    }

    void Write(Color c)
    {
        if (_renderer == null || _materialPropertyBlock == null || _renderer.isDestroyed) return;
        _materialPropertyBlock.SetColor(TintColorName, c);
        _renderer.SetPropertyBlock(_materialPropertyBlock);
    }
}
