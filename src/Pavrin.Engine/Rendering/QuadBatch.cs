// The batch: every frame it collects the quads of all graphics of all canvases and of the renderers,
// camera by camera in depth order (QuadBatch.Renderers.cs: the passes and the merge with renderers),
// canvases by sorting layer and order, graphics in hierarchy order, and draws them from its own vertex
// buffer (QuadVertexBuffer) with one draw call per run of quads that share a texture and material.
// Depends on Canvas, Graphic, Renderer, Camera and Window. Without a window it makes no GL call; the
// quads can still be collected (tests do).
using System.Numerics;

namespace Engine;

/// <summary>
/// Collects and draws the UI. Registered as a render hook when the first canvas is enabled; cameras clear
/// their viewport (by their clear flags) as their pass begins. Main thread only.
/// </summary>
public static partial class QuadBatch
{
    /// <summary>A camera's share of the frame: its quads are [start, start + count) of the list.</summary>
    internal readonly record struct Pass(Camera? camera, int start, int count, RenderTexture? target = null);

    static State S => EngineContext.current.quadBatch;
    static QuadList Quads => S.quads;
    static List<Pass> Passes => S.passes;
    static List<Canvas> Units => S.units;
    static bool _hooked { get => S.hooked; set => S.hooked = value; }

    /// <summary>The batch of one engine context: the last frame's quads and passes, and the scratch
    /// lists of collecting and submitting them.</summary>
    internal sealed class State
    {
        public readonly QuadList quads = new();
        public readonly List<Pass> passes = new();
        public readonly List<Canvas> units = new();
        public bool hooked;
        public int lastFrameDrawCalls;
        public (int layer, int order)[] unitKeys = new (int, int)[16];
        public Renderer[] renderers = new Renderer[64];
        public UInt128[] rendererKeys = new UInt128[64];
        public int rendererCount;
        public readonly List<Camera> cameras = new();
        public long drawTicks;
        public int calls;
        public TimeSpan lastFrameDrawCallTime;
    }

    /// <summary>The quads of the last frame collected, in drawing order (screen pixels, origin bottom-left).</summary>
    public static IReadOnlyList<Quad> lastFrameQuads => Quads.AsSpan().ToArray();

    /// <summary>Draw calls the last submitted frame took (0 without a window).</summary>
    public static int lastFrameDrawCalls { get => S.lastFrameDrawCalls; private set => S.lastFrameDrawCalls = value; }

    internal static IReadOnlyList<Pass> lastFramePasses => Passes;

    internal static void EnsureHooked()
    {
        if (_hooked) return;
        _hooked = true;
        Window.AddRenderHook(Draw);
    }

    static void Draw()
    {
        Collect();
        Submit();
    }

    /// <summary>Collects the quads of the current scene into <see cref="lastFrameQuads"/>: the root canvases
    /// are first brought up to date. Returns the number of quads.</summary>
    public static int Collect()
    {
        Canvas.ForceUpdateCanvases();
        Quads.Clear();
        Passes.Clear();
        VideoPlayer.CollectTargetPasses(Quads, static (start, count, target) => Passes.Add(new Pass(null, start, count, target)));
        CollectCameraPasses();
        var overlayStart = Quads.Count;
        CollectUnits(null);
        foreach (var canvas in Units) CollectCanvas(canvas, null);
        if (Quads.Count > overlayStart) Passes.Add(new Pass(null, overlayStart, Quads.Count - overlayStart));
        return Quads.Count;
    }

    /// <summary>The canvases drawn through <paramref name="cam"/> (null: the overlay ones), in drawing order.</summary>
    static void CollectUnits(Camera? cam)
    {
        Units.Clear();
        var enabled = Canvas.EnabledCanvases;
        for (var i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (!c.isDrawRoot || c.rectTransform == null) continue;
            var drawnBy = c.rootCanvas.usesCamera ? c.rootCanvas.worldCamera : null;
            if (drawnBy != cam) continue;
            if (cam != null && !cam.Shows(c.sceneObject.layer)) continue;
            Units.Add(c);
        }
        SortUnits();
    }

    static (int layer, int order)[] _unitKeys { get => S.unitKeys; set => S.unitKeys = value; }

    /// <summary>Sorts <see cref="Units"/> by sorting layer value, then order. An insertion sort: stable (the
    /// enabling order stays among equals), no allocation, and a frame has few canvases.</summary>
    static void SortUnits()
    {
        var n = Units.Count;
        if (_unitKeys.Length < n) _unitKeys = new (int, int)[Math.Max(n, _unitKeys.Length * 2)];
        for (var i = 0; i < n; i++) _unitKeys[i] = (SortingLayer.GetLayerValueFromID(Units[i].sortingLayerID), Units[i].sortingOrder);
        for (var i = 1; i < n; i++)
        {
            var key = _unitKeys[i];
            var unit = Units[i];
            var j = i - 1;
            for (; j >= 0 && (_unitKeys[j].layer > key.layer || _unitKeys[j].layer == key.layer && _unitKeys[j].order > key.order); j--)
            {
                _unitKeys[j + 1] = _unitKeys[j];
                Units[j + 1] = Units[j];
            }
            _unitKeys[j + 1] = key;
            Units[j + 1] = unit;
        }
    }

    static void CollectCanvas(Canvas canvas, Camera? cam)
    {
        var worldToScreen = cam == null ? Matrix4x4.Identity : WorldToScreen(cam, canvas);
        Walk(canvas.transform, canvas, worldToScreen);
    }

    static void Walk(Transform t, Canvas unit, Matrix4x4 worldToScreen)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return;
        for (var i = 1; i < so.ComponentCount; i++)
        {
            var c = so.ComponentAt(i);
            if (c is Canvas nested && nested != unit && nested.isActiveAndEnabled && nested.overrideSorting) return;
            if (c is Graphic g && g.isActiveAndEnabled)
            {
                Quads.SetLocalToScreen(t.localToWorldMatrix * worldToScreen);
                g.Populate(Quads);
            }
        }
        for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i), unit, worldToScreen);
    }

    /// <summary>World to screen pixels for a canvas seen through a camera: the camera's own projection at
    /// the depth of the canvas plane (exact for orthographic cameras and for planes facing a perspective
    /// camera), so canvases land where <see cref="Camera.WorldToScreenPoint"/> puts their corners.</summary>
    internal static Matrix4x4 WorldToScreen(Camera cam, Canvas canvas)
    {
        var ct = cam.transform;
        var depth = Vector3.Transform(canvas.transform.position - ct.position, Quaternion.Inverse(ct.rotation)).Z;
        return cam.WorldToScreenMatrix(depth);
    }
}
