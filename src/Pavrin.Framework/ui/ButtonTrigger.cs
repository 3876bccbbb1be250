using System.Numerics;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// A button that grows to 1.1 times its scale over 0.1 s when pressed, shrinks back over 0.05 s once the
/// press phase is over and the pointer was released, and reports the click only at the end of that release
/// phase (script listeners first, then host listeners, each in registration order). Animation runs on real
/// time. Needs a <see cref="Button"/> on its object. Main thread.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class ButtonTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float ClickDownAnimationDuration = 0.1f;
    public const float ClickUpAnimationDuration = 0.05f;

    public static readonly ButtonCurve ClickDownAnimationCurve = new(0f, 1.0f, 0.1f, 1.1f);
    public static readonly ButtonCurve ClickUpAnimationCurve = new(0f, 1.1f, 0.05f, 1.0f);

    /// <summary>The button of this object, read when the trigger is created.</summary>
    [LuaMember]
    public Button? button;

    List<LuaListener> _listLuaListener = new();
    List<UIClickListener> _listHostListener = new();
    float _lastAnimateTime = -1;
    bool _isClickDown;
    bool _isClick;
    bool _isClickUp;
    bool _isPlay;
    Vector3 _sourceScale = Vector3.One;

    /// <summary>The trigger on <paramref name="transform"/>'s object, added first when there is none.</summary>
    [LuaMember]
    public static ButtonTrigger Get(Transform transform) => transform.sceneObject.GetOrAddComponent<ButtonTrigger>();

    protected override void Awake() => Init();

    /// <summary>Takes the button of this object, gives it colours that show no tint except grey when disabled,
    /// and records the current local scale as the scale to animate from.</summary>
    [LuaMember]
    public void Init()
    {
        button = GetComponent<Button>();
        if (button != null)
        {
            button.colors = new ColorBlock
            {
                normalColor = Color.white,
                highlightedColor = Color.white,
                pressedColor = Color.white,
                selectedColor = Color.white,
                disabledColor = new Color(0.5f, 0.5f, 0.5f, 1f),
                colorMultiplier = 1f,
                fadeDuration = 0f,
            };
        }
        _sourceScale = transform.localScale;
    }

    bool Interactable => button != null && button.interactable && button.isActiveAndEnabled;

    [LuaMember]
    public void AddClickListener(LuaFunction callback, LuaTable? callObject, object?[]? args) =>
        TriggerListeners.Add(_listLuaListener, callback, callObject, args);

    [LuaMember]
    public void RemoveClickListener(LuaFunction? callback, LuaTable? callObject) =>
        TriggerListeners.Remove(_listLuaListener, callback, callObject);

    public void AddClickListener(Action<object?[]> callback, object?[]? args) =>
        TriggerListeners.Add(_listHostListener, callback, args);

    public void RemoveClickListener(Action<object?[]>? callback) => TriggerListeners.Remove(_listHostListener, callback);

    [LuaMember]
    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable || _isPlay) return;
        _isClickDown = true;
        _isPlay = true;
        _lastAnimateTime = -1;
    }

    [LuaMember]
    public void OnPointerUp(PointerEventData eventData)
    {
        if ((Interactable && !_isPlay) || _isClickDown)
        {
            _isClickUp = true;
            _isPlay = true;
        }
    }

    [LuaMember]
    public void OnPointerClick(PointerEventData eventData)
    {
        if ((Interactable && !_isPlay) || _isClickDown || _isClickUp) _isClick = true;
    }

    /// <summary>Calls every click listener now, without animation.</summary>
    [LuaMember]
    public void InvokeClickListener()
    {
        TriggerListeners.Dispatch(_listLuaListener, l => l.Invoke());
        TriggerListeners.Dispatch(_listHostListener, l => l.Invoke());
    }

    protected override void Update()
    {
        if (!_isPlay) return;
        var now = Time.realtimeSinceStartup;
        if (_isClickDown)
        {
            if (_lastAnimateTime < 0)
            {
                _lastAnimateTime = now;
                return;
            }
            var e = MathF.Min(now - _lastAnimateTime, ClickDownAnimationDuration);
            transform.localScale = _sourceScale * ClickDownAnimationCurve.Evaluate(e);
            if (e < ClickDownAnimationDuration) return;
            _isClickDown = false;
            _lastAnimateTime = -1;
        }
        if (_isClickUp)
        {
            if (_lastAnimateTime < 0)
            {
                _lastAnimateTime = now;
            }
            else
            {
                var e = MathF.Min(now - _lastAnimateTime, ClickUpAnimationDuration);
                transform.localScale = _sourceScale * ClickUpAnimationCurve.Evaluate(e);
                if (e >= ClickUpAnimationDuration)
                {
                    _isClickUp = false;
                    _lastAnimateTime = -1;
                    if (_isClick)
                    {
                        _isClick = false;
                        InvokeClickListener();
                    }
                }
            }
        }
        if (!_isClickDown && !_isClickUp) _isPlay = false;
    }

    protected override void OnDestroy()
    {
        TriggerListeners.Dispose(_listLuaListener);
        _listLuaListener = new();
        _listHostListener = new();
    }
}
