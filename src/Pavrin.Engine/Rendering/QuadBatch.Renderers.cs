// The camera passes of the batch: cameras that draw into a render texture first, then those that draw
// to the screen, each by depth; within a pass the camera's canvases and its renderers merged by sorting
// layer and order. Submit brackets each pass with BeginPass/EndPass to send it into the camera's target.
using System.Numerics;

namespace Engine;

public static partial class QuadBatch
{
    // The renderers of the pass being collected, and their places: sorting layer value, sorting order and
    // enabling order packed into one number each, so sorting compares plain integers and stays stable.
    static Renderer[] _renderers { get => S.renderers; set => S.renderers = value; }
    static UInt128[] _rendererKeys { get => S.rendererKeys; set => S.rendererKeys = value; }
    static int _rendererCount { get => S.rendererCount; set => S.rendererCount = value; }
    static List<Camera> Cameras => S.cameras;

    /// <summary>Collects one pass per enabled camera, the ones with a target texture first (so a texture
    /// drawn this frame is shown this frame), each group by depth.</summary>
    static void CollectCameraPasses()
    {
        RenderTexture.SweepPool();
        Camera.CopyInDrawOrder(Cameras);
        foreach (var cam in Cameras)
            if (cam.targetTexture != null) CollectCameraPass(cam);
        foreach (var cam in Cameras)
            if (cam.targetTexture == null) CollectCameraPass(cam);
        Cameras.Clear();
    }

    /// <summary>The canvases and renderers <paramref name="cam"/> shows, merged by (sorting layer value,
    /// sorting order); a canvas goes before renderers of an equal key, renderers of equal keys keep the
    /// order they were enabled in.</summary>
    static void CollectCameraPass(Camera cam)
    {
        var start = Quads.Count;
        CollectUnits(cam);
        CollectRenderers(cam);
        var w2s = cam.orthographic ? OrthographicWorldToScreen(cam) : (Matrix4x4?)null;
        int c = 0, r = 0;
        while (c < Units.Count || r < _rendererCount)
        {
            if (r == _rendererCount || c < Units.Count && KeyOf(Units[c]) <= _rendererKeys[r] >> 32)
            {
                CollectCanvas(Units[c++], cam);
                continue;
            }
            _renderers[r++].AddQuads(Quads, cam, w2s);
        }
        Array.Clear(_renderers, 0, _rendererCount);
        _rendererCount = 0;
        VideoPlayer.CollectCameraOverlays(Quads, cam);
        Passes.Add(new Pass(cam, start, Quads.Count - start));
    }

    /// <summary>Sorting layer value above sorting order, the order shifted to sort as unsigned.</summary>
    static UInt128 SortKey(int layerID, int order) =>
        ((UInt128)(uint)SortingLayer.GetLayerValueFromID(layerID) << 32) | (uint)(order ^ int.MinValue);

    static UInt128 KeyOf(Canvas canvas) => SortKey(canvas.sortingLayerID, canvas.sortingOrder);

    /// <summary>The enabled renderers on objects of a layer <paramref name="cam"/> shows, sorted.</summary>
    static void CollectRenderers(Camera cam)
    {
        var all = Renderer.Enabled;
        _rendererCount = 0;
        var sorted = true;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.isActiveAndEnabled || !cam.Shows(r.sceneObject.layer)) continue;
            if (_rendererCount == _renderers.Length)
            {
                Array.Resize(ref S.renderers, _renderers.Length * 2);
                Array.Resize(ref S.rendererKeys, _renderers.Length);
            }
            var key = SortKey(r.sortingLayerID, r.sortingOrder) << 32 | (uint)i;
            if (_rendererCount > 0 && key < _rendererKeys[_rendererCount - 1]) sorted = false;
            _renderers[_rendererCount] = r;
            _rendererKeys[_rendererCount++] = key;
        }
        if (!sorted) Array.Sort(_rendererKeys, _renderers, 0, _rendererCount);
    }

    /// <summary>World to screen pixels of an orthographic camera (z: the distance in front of it), the
    /// matrix form of <see cref="Camera.WorldToScreenPoint"/>.</summary>
    internal static Matrix4x4 OrthographicWorldToScreen(Camera cam) => cam.WorldToScreenMatrix(0);

    /// <summary>Called by Submit as a pass begins: a camera with a target texture sends the pass into it.
    /// True when the pass is to be drawn (false: its target could not be made).</summary>
    static bool BeginPass(Pass pass, out bool intoTarget)
    {
        var target = pass.target ?? pass.camera?.targetTexture;
        intoTarget = target != null && target.BeginDrawing();
        return target == null || intoTarget;
    }

    /// <summary>Called by Submit as a pass ends; back to the screen after a pass into a target.</summary>
    static void EndPass(bool intoTarget)
    {
        if (intoTarget) RenderTexture.EndDrawing();
    }
}
