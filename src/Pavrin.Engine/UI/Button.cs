namespace Engine;

/// <summary>
/// A clickable element. Its target graphic (the first graphic on its object unless set) is tinted by the
/// colour of its state, times <see cref="ColorBlock.colorMultiplier"/>, fading over
/// <see cref="ColorBlock.fadeDuration"/> seconds of real time: disabled when not interactable, pressed
/// while the pointer that went down on it is over it, highlighted while a pointer is over it, else
/// normal. <see cref="onClick"/> runs when a left press is released over the button while it is
/// interactable. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, IPointerClickHandler
{
    public enum State { Normal, Highlighted, Pressed, Disabled }

    [SerializeField] bool _interactable = true;
    [SerializeField] ColorBlock _colors = ColorBlock.defaultColorBlock;
    bool _pointerInside, _pointerDown;

    [ScriptMember]
    public UIEvent onClick { get; } = new();

    [ScriptMember]
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            Transition(instant: false);
        }
    }

    /// <summary>The state tints; setting them shows the new colour of the current state at once.</summary>
    public ColorBlock colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Transition(instant: true);
        }
    }

    /// <summary>The graphic that shows the state (tinted through <see cref="Graphic.CrossFadeColor"/>).</summary>
    [field: SerializeField] public Graphic? targetGraphic { get; set; }

    public State currentState =>
        !_interactable ? State.Disabled
        : _pointerDown && _pointerInside ? State.Pressed
        : _pointerInside ? State.Highlighted
        : State.Normal;

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => Transition(instant: true);

    protected internal override void OnDisable()
    {
        _pointerDown = _pointerInside = false;
        targetGraphic?.CrossFadeColor(_colors.normalColor * _colors.colorMultiplier, 0, true, true);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pointerDown = true;
        Transition(instant: false);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pointerDown = false;
        Transition(instant: false);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Transition(instant: false);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Transition(instant: false);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !_interactable || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    void Transition(bool instant)
    {
        if (targetGraphic == null || sceneObjectOrNull == null) return;
        var tint = currentState switch
        {
            State.Disabled => _colors.disabledColor,
            State.Pressed => _colors.pressedColor,
            State.Highlighted => _colors.highlightedColor,
            _ => _colors.normalColor,
        } * _colors.colorMultiplier;
        targetGraphic.CrossFadeColor(tint, instant ? 0 : _colors.fadeDuration, true, true);
    }
}
