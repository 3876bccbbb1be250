namespace Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0 and 1 by default), shown left to
/// right: the fill rectangle spans anchors x 0 to the normalised value, the handle sits at it. Pressing or
/// dragging on the slider sets the value from the pointer's place along the fill's parent rectangle.
/// <see cref="onValueChanged"/> runs after every change of the value. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    [SerializeField] float _value, _minValue, _maxValue = 1f;
    [SerializeField] RectTransform? _fillRect, _handleRect;

    public UIEvent<float> onValueChanged { get; } = new();

    [field: SerializeField] public bool interactable { get; set; } = true;

    public float minValue
    {
        get => _minValue;
        set { _minValue = value; Set(_value, notify: true); }
    }

    public float maxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, notify: true); }
    }

    /// <summary>The value, clamped to the range.</summary>
    [ScriptMember]
    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get => _maxValue == _minValue ? 0 : (_value - _minValue) / (_maxValue - _minValue);
        set => this.value = float.Lerp(_minValue, _maxValue, Math.Clamp(value, 0, 1));
    }

    public RectTransform? fillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? handleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        var n = normalizedValue;
        if (_fillRect != null)
        {
            _fillRect.anchorMin = _fillRect.anchorMin with { X = 0 };
            _fillRect.anchorMax = _fillRect.anchorMax with { X = n };
        }
        if (_handleRect != null)
        {
            _handleRect.anchorMin = _handleRect.anchorMin with { X = n };
            _handleRect.anchorMax = _handleRect.anchorMax with { X = n };
        }
    }

    public void OnPointerDown(PointerEventData eventData) => FollowPointer(eventData);

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    void FollowPointer(PointerEventData e)
    {
        if (!interactable || e.button != PointerEventData.InputButton.Left) return;
        var area = (_handleRect?.parent ?? _fillRect?.parent) as RectTransform ?? transform as RectTransform;
        if (area == null) return;
        var cam = GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        if (!area.ScreenPointToLocalPoint(e.position, cam, out var local)) return;
        var r = area.rect;
        if (r.width > 0) normalizedValue = (local.X - r.x) / r.width;
    }
}
