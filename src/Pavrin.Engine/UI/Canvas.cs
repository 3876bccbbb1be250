// The canvas: the root of a tree of UI graphics, placed over the screen or in front of a camera and
// drawn in one pass in hierarchy order. Depends on RectTransform, Camera and the quad batch (Rendering).
// Does not lay out its children beyond their rectangle transforms and keeps no per-graphic state: the
// drawing and the raycasts walk the tree each time.
using System.Numerics;

namespace Engine;

/// <summary>
/// A UI root. A root canvas in a screen-space mode drives its own rectangle transform: its size is the
/// screen (or its camera's viewport) divided by <see cref="scaleFactor"/>, pivot in the middle, placed
/// over the screen (overlay) or at <see cref="planeDistance"/> in front of <see cref="worldCamera"/>,
/// scaled so one canvas unit covers <see cref="scaleFactor"/> pixels. Canvases draw by sorting layer,
/// then <see cref="sortingOrder"/>, then the order they were enabled. A canvas nested in another belongs
/// to it unless <see cref="overrideSorting"/> makes it a canvas of its own. Needs a
/// <see cref="RectTransform"/>. Main thread only.
/// </summary>
[ScriptVisible]
public sealed partial class Canvas : Component
{
    static List<Canvas> Enabled => EngineContext.current.canvases.enabled;
    static WalkBuffer<Canvas> DriveWalk => EngineContext.current.canvases.driveWalk;

    /// <summary>The enabled canvases of one engine context.</summary>
    internal sealed class Shared
    {
        public readonly List<Canvas> enabled = new();
        public readonly WalkBuffer<Canvas> driveWalk = new();
    }
    float _scaleFactor = 1f;
    [SerializeField] int _sortingLayerID;

    [SerializeField] RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] Camera? _worldCamera;
    [SerializeField] float _planeDistance = 100f;

    [ScriptMember]
    public RenderMode renderMode
    {
        get => _renderMode;
        set { _renderMode = value; RefreshIfRoot(); }
    }

    /// <summary>The camera a screen-space-camera or world-space canvas is seen through.</summary>
    [ScriptMember]
    public Camera? worldCamera
    {
        get => _worldCamera;
        set { _worldCamera = value; RefreshIfRoot(); }
    }

    /// <summary>World units in front of the camera the canvas plane lies (screen-space-camera mode).</summary>
    [ScriptMember]
    public float planeDistance
    {
        get => _planeDistance;
        set { _planeDistance = value; RefreshIfRoot(); }
    }

    [ScriptMember]
    public int sortingLayerID
    {
        get => _sortingLayerID;
        set => _sortingLayerID = value;
    }

    /// <summary>The sorting layer by name; an unknown name selects the default layer.</summary>
    [ScriptMember]
    public string sortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerID);
        set => _sortingLayerID = SortingLayer.NameToID(value);
    }

    /// <summary>Order within the sorting layer; higher draws later, over lower.</summary>
    [ScriptMember]
    [field: SerializeField] public int sortingOrder { get; set; }

    /// <summary>For a nested canvas: sort and draw on its own instead of as part of its parent canvas.</summary>
    [ScriptMember]
    [field: SerializeField] public bool overrideSorting { get; set; }

    [field: SerializeField] public AdditionalCanvasShaderChannels additionalShaderChannels { get; set; }

    /// <summary>Pixels per canvas unit of a root screen-space canvas; a <see cref="CanvasScaler"/> sets it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is 0 or less.</exception>
    [ScriptMember]
    public float scaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "scale factor must be above 0");
            _scaleFactor = value;
        }
    }

    /// <summary>Sprite pixels per canvas unit at native size (sprites of 100 pixels per unit keep their pixel size).</summary>
    [field: SerializeField] public float referencePixelsPerUnit { get; set; } = 100f;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>No enabled canvas above it in the hierarchy.</summary>
    [ScriptMember]
    public bool isRootCanvas => ParentCanvas() == null;

    /// <summary>The topmost enabled canvas of the hierarchy this one is in (itself when it is a root).</summary>
    [ScriptMember]
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p != null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Brings every root canvas's rectangle up to date with the screen, its camera and its scaler
    /// (the drawing and the event system do this once per frame; call it after changing them to read
    /// rectangles at once).</summary>
    public static void ForceUpdateCanvases()
    {
        // Driving a canvas can enable or disable canvases; the walk goes over the ones enabled when it began.
        using var canvases = DriveWalk.Of(Enabled);
        foreach (var c in canvases.items)
            if (c.isRootCanvas) c.Drive();
    }

    internal static IReadOnlyList<Canvas> EnabledCanvases => Enabled;

    internal void RefreshIfRoot()
    {
        if (sceneObjectOrNull != null && isActiveAndEnabled && isRootCanvas) Drive();
    }

    protected internal override void Awake()
    {
        if (rectTransform == null) Log.Error("canvas on " + name + " needs a RectTransform; it will not draw");
    }

    protected internal override void OnEnable()
    {
        Enabled.Add(this);
        QuadBatch.EnsureHooked();
        if (isRootCanvas) Drive();
    }

    protected internal override void OnDisable() => Enabled.Remove(this);

    Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<Canvas>();
            if (c != null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>Whether this canvas draws on its own: a root, or a nested canvas that overrides sorting.</summary>
    internal bool isDrawRoot => overrideSorting || isRootCanvas;

    /// <summary>The camera screen points of this canvas are seen through: the world camera of a
    /// screen-space-camera or world-space canvas that has an enabled one, else null (overlay).</summary>
    public Camera? eventCamera => usesCamera ? worldCamera : null;

    internal bool usesCamera => renderMode != RenderMode.ScreenSpaceOverlay && worldCamera != null && worldCamera.isActiveAndEnabled;

    void Drive()
    {
        var rt = rectTransform;
        if (rt == null || renderMode == RenderMode.WorldSpace) return;
        GetComponent<CanvasScaler>()?.Apply(this);
        var cam = usesCamera ? worldCamera : null;
        var screen = cam != null ? new Vector2(cam.pixelWidth, cam.pixelHeight) : new Vector2(Window.Width, Window.Height);
        var size = screen / _scaleFactor;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        Vector3 position, scale;
        Quaternion rotation;
        if (cam == null)
        {
            position = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0);
            rotation = Quaternion.Identity;
            scale = new Vector3(_scaleFactor);
        }
        else
        {
            var camT = cam.transform;
            rotation = camT.rotation;
            var px = cam.pixelRect;
            position = cam.ScreenToWorldPoint(new Vector3(px.x + px.width * 0.5f, px.y + px.height * 0.5f, planeDistance));
            scale = new Vector3(_scaleFactor * cam.WorldUnitsPerPixel(planeDistance));
        }
        // Only real changes are written: each write marks the whole canvas tree's world matrices stale.
        if (rt.parent == null)
        {
            if (rt.localScale != scale) rt.localScale = scale;
            if (rt.localRotation != rotation) rt.localRotation = rotation;
            if (rt.localPosition != position) rt.localPosition = position;
            return;
        }
        // Under a plain parent the same world placement goes through the parent's matrices, whose
        // rounding makes exact comparisons useless.
        var ps = rt.parent.lossyScale;
        var localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        if (!Near(rt.localScale, localScale)) rt.localScale = localScale;
        if (MathF.Abs(Quaternion.Dot(rt.rotation, rotation)) < 0.999999f) rt.rotation = rotation;
        if (!Near(rt.position, position)) rt.position = position;
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-8f * MathF.Max(1, b.LengthSquared());
}
