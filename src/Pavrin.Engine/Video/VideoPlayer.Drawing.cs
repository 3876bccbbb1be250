namespace Engine;

public sealed partial class VideoPlayer
{
    /// <summary>Where a picture of <paramref name="w"/> × <paramref name="h"/> lands in <paramref name="area"/>
    /// (pixels): the whole area when stretched, else the area's height with the picture's aspect, centred.</summary>
    public static Rect Fit(Rect area, int w, int h, VideoAspectRatio aspect)
    {
        if (aspect == VideoAspectRatio.Stretch || w <= 0 || h <= 0) return area;
        var width = area.height * w / h;
        return new Rect(area.x + (area.width - width) * 0.5f, area.y, width, area.height);
    }

    static readonly Rect WholeImage = new(0, 0, 1, 1);

    /// <summary>Adds one pass per player that draws into a render texture: the texture cleared to black,
    /// then the picture fitted into it. The batch runs these before the cameras, so whatever shows the
    /// texture shows this frame's picture.</summary>
    internal static void CollectTargetPasses(QuadList quads, Action<int, int, RenderTexture> addPass)
    {
        foreach (var player in Showing)
        {
            if (player.renderMode != VideoRenderMode.RenderTexture || player._texture == null) continue;
            if (player.targetTexture is not { isDestroyed: false } target || !player.isActiveAndEnabled) continue;
            var start = quads.Count;
            var all = new Rect(0, 0, target.width, target.height);
            quads.SetLocalToScreen(System.Numerics.Matrix4x4.Identity);
            quads.SetMaterial(null);
            quads.AddRect(all, WholeImage, Color.black, null);
            quads.AddRect(Fit(all, player._texture.width, player._texture.height, player.aspectRatio), WholeImage, Color.white, player._texture);
            addPass(start, quads.Count - start, target);
        }
    }

    /// <summary>Adds the pictures of the players drawn on <paramref name="cam"/>'s near plane: over everything
    /// the camera drew, fitted into its viewport.</summary>
    internal static void CollectCameraOverlays(QuadList quads, Camera cam)
    {
        foreach (var player in Showing)
        {
            if (player.renderMode != VideoRenderMode.CameraNearPlane || player._texture == null) continue;
            if (!ReferenceEquals(player.targetCamera, cam) || !player.isActiveAndEnabled) continue;
            quads.SetLocalToScreen(System.Numerics.Matrix4x4.Identity);
            quads.SetMaterial(null);
            quads.AddRect(Fit(cam.pixelRect, player._texture.width, player._texture.height, player.aspectRatio),
                WholeImage, Color.white, player._texture);
        }
    }
}
