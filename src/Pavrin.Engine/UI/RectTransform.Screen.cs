using System.Numerics;

namespace Engine;

public sealed partial class RectTransform
{
    /// <summary>
    /// The point of this rectangle's plane under a screen point (pixels, origin bottom-left), in local
    /// coordinates; <paramref name="cam"/> is the canvas's camera, null for an overlay canvas. False when
    /// the plane cannot be reached from the camera.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, Camera? cam, out Vector2 local)
    {
        Vector3 world;
        if (cam == null) world = new Vector3(screen, position.Z);
        else
        {
            var ct = cam.transform;
            var depth = Vector3.Transform(position - ct.position, Quaternion.Inverse(ct.rotation)).Z;
            if (!cam.orthographic && depth <= 0)
            {
                local = default;
                return false;
            }
            world = cam.ScreenToWorldPoint(new Vector3(screen, depth));
        }
        var p = InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside this rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screen, Camera? cam) =>
        ScreenPointToLocalPoint(screen, cam, out var local) && rect.Contains(local);
}
