using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the <see cref="ArmatureComponent"/> of its object in a canvas: its images in slot order, the
/// armature's origin at the rectangle's pivot, one data unit being the data's armature scale times the
/// canvas's reference pixels per unit (1 canvas unit with the defaults 0.01 and 100), tinted by
/// <see cref="Graphic.color"/>. It sorts with its siblings like any graphic. Not a raycast target unless
/// set. Draws nothing while the armature is disabled or has no data. Main thread only.
/// </summary>
public sealed class ArmatureGraphic : Graphic
{
    public ArmatureGraphic() => raycastTarget = false;

    protected override void PopulateQuads(QuadList quads)
    {
        var armature = GetComponent<ArmatureComponent>();
        if (armature == null || !armature.isActiveAndEnabled) return;
        var pose = armature.PoseQuads();
        if (pose.Count == 0) return;
        var s = armature.UnitScale(canvas);
        var tint = drawColor;
        foreach (var q in pose)
        {
            var uv = q.uv;
            quads.Add(
                new QuadVertex(q.bl * s, new Vector2(uv.xMin, uv.yMin)),
                new QuadVertex(q.tl * s, new Vector2(uv.xMin, uv.yMax)),
                new QuadVertex(q.tr * s, new Vector2(uv.xMax, uv.yMax)),
                new QuadVertex(q.br * s, new Vector2(uv.xMax, uv.yMin)),
                q.color * tint, q.texture);
        }
    }
}
