// The UI batch: every frame it collects the quads of all graphics of all canvases, camera by camera in
// depth order, canvases by sorting layer and order, graphics in hierarchy order, and submits them to
// rlgl with one draw call per run of quads that share a texture. Depends on Canvas, Graphic, Camera and
// Window. Without a window it makes no GL call; the quads can still be collected (tests do).
using System.Numerics;

namespace Engine;

/// <summary>
/// Collects and draws the UI. Registered as a render hook when the first canvas is enabled; cameras clear
/// their viewport (by their clear flags) as their pass begins. Main thread only.
/// </summary>
public static partial class QuadBatch
{
    /// <summary>A camera's share of the frame: its quads are [start, start + count) of the list.</summary>
    internal readonly record struct Pass(Camera? camera, int start, int count);

    static readonly QuadList Quads = new();
    static readonly List<Pass> Passes = new();
    static readonly List<Canvas> Units = new();
    static bool _hooked;

    /// <summary>The quads of the last frame collected, in drawing order (screen pixels, origin bottom-left).</summary>
    public static IReadOnlyList<Quad> lastFrameQuads => Quads.AsSpan().ToArray();

    /// <summary>Draw calls the last submitted frame took (0 without a window).</summary>
    public static int lastFrameDrawCalls { get; private set; }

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
        foreach (var cam in Camera.allCameras)
        {
            var start = Quads.Count;
            CollectUnits(cam);
            foreach (var canvas in Units) CollectCanvas(canvas, cam);
            Passes.Add(new Pass(cam, start, Quads.Count - start));
        }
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
        foreach (var c in Canvas.EnabledCanvases)
        {
            if (!c.isDrawRoot || c.rectTransform == null) continue;
            var drawnBy = c.rootCanvas.usesCamera ? c.rootCanvas.worldCamera : null;
            if (drawnBy != cam) continue;
            if (cam != null && !cam.Shows(c.sceneObject.layer)) continue;
            Units.Add(c);
        }
        // A stable sort keeps the enabling order among equals.
        var sorted = Units.Select((c, i) => (c, i))
            .OrderBy(p => SortingLayer.GetLayerValueFromID(p.c.sortingLayerID)).ThenBy(p => p.c.sortingOrder).ThenBy(p => p.i)
            .Select(p => p.c).ToArray();
        Units.Clear();
        Units.AddRange(sorted);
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

    /// <summary>World to screen pixels for a canvas seen through a camera, at the depth of the canvas
    /// plane (exact for orthographic cameras and for planes facing a perspective camera).</summary>
    internal static Matrix4x4 WorldToScreen(Camera cam, Canvas canvas)
    {
        var ct = cam.transform;
        var depth = Vector3.Transform(canvas.transform.position - ct.position, Quaternion.Inverse(ct.rotation)).Z;
        var px = cam.pixelRect;
        var unitsPerPixel = cam.WorldUnitsPerPixel(depth);
        var k = unitsPerPixel > 0 ? 1 / unitsPerPixel : 0;
        return Matrix4x4.CreateTranslation(-ct.position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(ct.rotation))
            * Matrix4x4.CreateScale(k, k, 1)
            * Matrix4x4.CreateTranslation(px.x + px.width * 0.5f, px.y + px.height * 0.5f, 0);
    }
}
