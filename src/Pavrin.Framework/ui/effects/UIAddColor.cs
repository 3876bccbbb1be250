using Engine;

namespace Framework;

/// <summary>
/// Multiplies the colour of its object's graphic by <see cref="addColor"/> while enabled, channel by channel,
/// always from the colour the graphic had when this component was made (a colour set by others meanwhile is
/// overwritten at the next apply). Disabling restores that colour. Does nothing without a graphic. Put on
/// objects by <see cref="UIAddColorFilter"/>.
/// </summary>
public sealed class UIAddColor : Component
{
    Graphic? _graphic;
    Color _sourceColor;
    Color _addColor = Color.white;
    Color _finalColor;
    bool _isAddColor;

    public Color addColor
    {
        get => _addColor;
        set
        {
            _addColor = value;
            UpdateColor();
        }
    }

    /// <summary>The colour last written to the graphic.</summary>
    public Color finalColor => _finalColor;

    protected override void Awake()
    {
        _graphic = GetComponent<Graphic>();
        if (_graphic == null) return;
        _sourceColor = _graphic.color;
        _isAddColor = true;
        UpdateColor();
    }

    public void UpdateColor()
    {
        if (_graphic == null) return;
        _finalColor = _isAddColor ? _sourceColor * _addColor : _sourceColor;
        _graphic.color = _finalColor;
    }

    protected override void OnEnable()
    {
        _isAddColor = true;
        UpdateColor();
    }

    protected override void OnDisable()
    {
        _isAddColor = false;
        UpdateColor();
    }
}
