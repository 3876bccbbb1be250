// The UI root. Creating the component builds the UI camera, the root canvas with its seven numbered layers
// and the letterbox fill layer, and the event system, each as a root scene object that outlives the
// component. SetPreferResolution fits the canvas to the screen's aspect within a 1600 × 960 unit limit
// around the 1280 × 720 design; the letterbox is recomputed whenever the screen size changes afterwards.
using System.Numerics;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Root of all user interface: every view is parented into one of seven full-screen layers by number
/// (<see cref="UILayerName"/>). The canvas is 1280 × 720 reference units scaled to the screen, widened or
/// heightened to the screen's aspect; beyond 1600 units of width or 960 of height black bars fill the
/// surplus and the seven layers are pulled in to the usable band. After <see cref="SetPreferResolution"/>
/// has run once, a change of the screen size is noticed in the next frame's late pass and the fit is made
/// again from scratch. Main thread only. Scripts see <see cref="instance"/>, <see cref="camera"/>,
/// <see cref="width"/>, <see cref="height"/> and the four public operations.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class UILayerManager : ComponentSingleton<UILayerManager>
{
    const float ReferenceWidth = 1280;
    const float ReferenceHeight = 720;
    const float DesignAspect = 1.7777778f;
    const float MaxWidth = 1600;
    const float MaxHeight = 960;
    const float WidestAspect = 2.2222223f;
    // 20:9 is not a float: aspect × 720 comes out a ten-thousandth of a unit above 1600. Surpluses below
    // this (far under a pixel) are rounding, not a screen beyond the limit.
    const float RoundingSlack = 0.001f;

    SceneObject _sceneObject = null!;
    RectTransform _transform = null!;
    Canvas _canvas = null!;
    UILayer[] _listUILayer = [];
    SceneObject _goEventSystem = null!;
    EventSystem _eventSystem = null!;
    CanvasScaler _scaler = null!;
    Camera _camera = null!;
    UIFillLayer _fillLayer = null!;
    float _width;
    float _height;

    // The arguments and the screen size of the last fit, for following a resized window.
    bool _fitted;
    float _minAspect, _maxAspect;
    int _fitScreenWidth, _fitScreenHeight;

    /// <summary>The live manager, or null.</summary>
    [LuaMember]
    public static new UILayerManager? instance => ComponentSingleton<UILayerManager>.instance;

    /// <summary>The UI camera.</summary>
    [LuaMember]
    public Camera camera => _camera;

    /// <summary>Logical canvas width in reference units from the last fit; 0 before the first.</summary>
    [LuaMember]
    public float width => _width;

    /// <summary>Logical canvas height in reference units from the last fit; 0 before the first.</summary>
    [LuaMember]
    public float height => _height;

    protected override void Awake()
    {
        base.Awake();
        var cameraObject = new SceneObject("UICamera");
        cameraObject.transform.position = new Vector3(-1000, -1000, -1000);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.clearFlags = CameraClearFlags.Depth;
        _camera.backgroundColor = Color.black;
        _camera.cullingMask = Layer.UIMask;
        _camera.farClipPlane = 200;
        _camera.depth = 0;
        _camera.orthographic = true;

        _transform = new RectTransform();
        _sceneObject = new SceneObject("Canvas", _transform) { layer = Layer.UI };
        _canvas = _sceneObject.AddComponent<Canvas>();
        _canvas.renderMode = RenderMode.ScreenSpaceCamera;
        _canvas.worldCamera = _camera;
        _canvas.additionalShaderChannels = AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.TexCoord2
            | AdditionalCanvasShaderChannels.TexCoord3 | AdditionalCanvasShaderChannels.Normal | AdditionalCanvasShaderChannels.Tangent;
        _canvas.sortingLayerName = "UI";
        _scaler = _sceneObject.AddComponent<CanvasScaler>();
        _scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        _scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        _sceneObject.AddComponent<GraphicRaycaster>();

        _goEventSystem = new SceneObject("EventSystem");
        _goEventSystem.AddComponent<PointerInputModule>();
        _eventSystem = _goEventSystem.GetComponent<EventSystem>()!;

        _listUILayer = new UILayer[UILayerName.AllName.Length];
        foreach (var number in UILayerName.AllName)
            _listUILayer[number] = UILayerFcatory.CreateUILayer(number, _transform);
        _fillLayer = new UIFillLayer("Fill", _transform);
    }

    /// <summary>
    /// Fits the canvas to the UI camera's aspect: 720 units high on screens wider than 16:9 (with bars left
    /// and right beyond 1600 units of width), else 1280 units wide (with bars above and below beyond 960 units
    /// of height). Exactly 16:9 is 1280 × 720. A call only adds or overwrites bars: one that needs none leaves
    /// earlier ones. The limits are fixed; the arguments are kept for the re-fit after a resize.
    /// </summary>
    [LuaMember]
    public void SetPreferResolution(float minAspect, float maxAspect)
    {
        _minAspect = minAspect;
        _maxAspect = maxAspect;
        _fitted = true;
        _fitScreenWidth = Window.Width;
        _fitScreenHeight = Window.Height;
        var aspect = _camera.aspect;
        _width = ReferenceWidth;
        _height = ReferenceHeight;
        _scaler.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        if (aspect > DesignAspect)
        {
            _scaler.matchWidthOrHeight = 1;
            _width = aspect * ReferenceHeight;
            if (_width - MaxWidth > RoundingSlack) SetFillWidth(_width - MaxWidth, _width);
        }
        else
        {
            _scaler.matchWidthOrHeight = 0;
            _height = ReferenceWidth / aspect;
            if (_height - MaxHeight > RoundingSlack) SetFillHeight(_height - MaxHeight, _height);
        }
    }

    void SetFillWidth(float fillWidth, float width)
    {
        _fillLayer.SetFillWidth(fillWidth, width);
        foreach (var layer in _listUILayer) layer.SetFillWidth(fillWidth, width);
    }

    void SetFillHeight(float fillHeight, float height)
    {
        _fillLayer.SetFillHeight(fillHeight, height);
        foreach (var layer in _listUILayer) layer.SetFillHeight(fillHeight, height);
    }

    protected override void LateUpdate()
    {
        if (!_fitted || (Window.Width == _fitScreenWidth && Window.Height == _fitScreenHeight)) return;
        // Bars of the old size must not survive into a fit that would leave them alone.
        _fillLayer.ClearFill();
        foreach (var layer in _listUILayer) layer.ClearFill();
        SetPreferResolution(_minAspect, _maxAspect);
    }

    /// <summary>The layer with number <paramref name="name"/> (a <see cref="UILayerName"/> value).</summary>
    /// <exception cref="IndexOutOfRangeException">The number is outside 0..6.</exception>
    [LuaMember]
    public UILayer GetLayer(int name) => _listUILayer[name];

    /// <summary>The root canvas.</summary>
    [LuaMember]
    public Canvas GetCanvas() => _canvas;

    /// <summary>
    /// Gives <paramref name="canvas"/> the root's scaling: its scaler gets the 1280 × 720 reference and the
    /// root scaler's match. The anchor rectangle of the usable band at the current aspect (pulled in at the
    /// sides beyond 1600 units of width, else at the top and bottom by the height beyond 960 units, which
    /// reaches outside 0..1 when the height is below that) is applied to the root canvas's own rectangle.
    /// </summary>
    /// <exception cref="InvalidOperationException"><paramref name="canvas"/> has no <see cref="CanvasScaler"/>.</exception>
    [LuaMember]
    public void SetCanvasToPreferResolution(Canvas canvas)
    {
        var scaler = canvas.GetComponent<CanvasScaler>()
            ?? throw new InvalidOperationException("canvas " + canvas.name + " has no CanvasScaler");
        var aspect = _camera.aspect;
        scaler.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        scaler.matchWidthOrHeight = _scaler.matchWidthOrHeight;
        Vector2 min, max;
        if (aspect > WidestAspect)
        {
            var w = aspect * ReferenceHeight;
            var b = (w - MaxWidth) * 0.5f / w;
            (min, max) = (new Vector2(b, 0), new Vector2(1 - b, 1));
        }
        else
        {
            var h = ReferenceWidth / aspect;
            var c = (h - MaxHeight) * 0.5f / h;
            (min, max) = (new Vector2(0, c), new Vector2(1, 1 - c));
        }
        _transform.anchorMin = min;
        _transform.anchorMax = max;
    }
}
