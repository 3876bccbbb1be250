// Keeps a text field clear of the touch keyboard: each frame the container (the panel holding the field)
// is moved up so that the field stands a fixed gap above the keyboard's top edge, no further than the
// top of the container's parent and never below where the container was recorded. On the desktop the
// keyboard is the engine's emulated one (TouchScreenKeyboard: 0 high unless the run asks for one).
using System.Numerics;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Sits on the reference (the element that must stay visible, usually the text field) and moves a
/// container. Lengths and positions are in the local units of the container's parent rectangle, seen
/// through the UI camera. Disabling it puts the container back where it was recorded. The container and
/// its parent must be UI rectangles. Main thread only.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class TouchKeyboardAdjuster : Component
{
    /// <summary>The wanted gap from the keyboard's top edge to the reference: 120 to its bottom edge as set,
    /// to its centre once created (half the reference's height is added then).</summary>
    [LuaMember]
    [SerializeField] public float offsetY = 120;

    RectTransform? _transfReference;
    Vector2 _localPositionReference;
    float _halfHeightReference;
    RectTransform? _transfParent;
    float _halfHeightParent;
    RectTransform? _transfContainer;
    Vector3 _localPositionContainer;

    /// <summary>The adjuster on the reference's object; a new one is added and given the container when
    /// there is none (an existing one keeps its own container).</summary>
    [LuaMember]
    public static TouchKeyboardAdjuster Get(Transform transfReference, Transform transfContainer)
    {
        var adjuster = transfReference.sceneObject.GetComponent<TouchKeyboardAdjuster>();
        if (adjuster != null) return adjuster;
        adjuster = transfReference.sceneObject.AddComponent<TouchKeyboardAdjuster>();
        adjuster.SetTransfContainer(transfContainer);
        return adjuster;
    }

    protected override void Awake() => Init();

    /// <summary>The creation step: takes the reference's rectangle and adds half its height to
    /// <see cref="offsetY"/>.</summary>
    [LuaMember]
    public void Init()
    {
        _transfReference = transform as RectTransform;
        _halfHeightReference = (_transfReference?.rect.height ?? 0) * 0.5f;
        offsetY += _halfHeightReference;
    }

    /// <summary>Records the container, its local position, its parent rectangle and the reference's place in
    /// that parent.</summary>
    [LuaMember]
    public void SetTransfContainer(Transform transfContainer)
    {
        _transfContainer = transfContainer as RectTransform;
        _localPositionContainer = transfContainer.localPosition;
        _transfParent = transfContainer.parent as RectTransform;
        _halfHeightParent = (_transfParent?.rect.height ?? 0) * 0.5f;
        if (_transfParent != null && _transfReference != null)
        {
            var camera = UICamera();
            _transfParent.ScreenPointToLocalPoint(ToScreen(camera, _transfReference.position), camera, out _localPositionReference);
        }
    }

    /// <summary>The keyboard's height in screen pixels: the emulated keyboard's while a field is focused, else 0.</summary>
    [LuaMember]
    public float GetKeyboardHeight() => TouchScreenKeyboard.height;

    protected override void Update() => Adjust();

    /// <summary>The per-frame step: lifts the container so that the reference stands <see cref="offsetY"/>
    /// above the keyboard, within the parent's top and not below the recorded place.</summary>
    [LuaMember]
    public void Adjust()
    {
        if (_transfContainer == null || _transfParent == null || _transfReference == null) return;
        var camera = UICamera();
        var x = ToScreen(camera, _transfReference.position).X;
        var h = GetKeyboardHeight();
        if (!_transfParent.ScreenPointToLocalPoint(new Vector2(x, h), camera, out var local)) return;
        var y = local.Y + offsetY;
        if (y + _halfHeightReference > _halfHeightParent) y = _halfHeightParent - _halfHeightReference;
        else if (y < _localPositionReference.Y) y = _localPositionReference.Y;
        var current = _transfContainer.localPosition;
        _transfContainer.localPosition = new Vector3(current.X, y - _localPositionReference.Y + _localPositionContainer.Y, current.Z);
    }

    protected override void OnDisable()
    {
        if (_transfContainer != null && EngineObject.IsAlive(_transfContainer)) _transfContainer.localPosition = _localPositionContainer;
    }

    static Camera? UICamera() => UILayerManager.instance?.camera;

    // Without the UI root there is no camera: an overlay canvas, whose world units are screen pixels.
    static Vector2 ToScreen(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
