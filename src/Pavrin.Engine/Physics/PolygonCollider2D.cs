using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Engine;

/// <summary>
/// A convex polygon through <see cref="points"/> (local units, about the offset, in either winding). The
/// solver takes at most 8 corners: a polygon with more, or a concave one, is replaced by its convex hull;
/// fewer than 3 distinct points make no shape (a warning names the object).
/// </summary>
[ScriptVisible]
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)];

    [ScriptMember]
    public Vector2[] points { get => (Vector2[])_points.Clone(); set { _points = value?.ToArray() ?? []; MarkDirty(); } }

    internal override void CreateShapes(List<AShape> into, Matrix3x2 toBody, float density)
    {
        var shape = MakePolygon(_points, toBody, density);
        if (shape != null) into.Add(shape);
        else Log.Warning("PolygonCollider2D on " + name + ": the points make no polygon (3 distinct points at least)");
    }

    internal static APolygon? MakePolygon(Vector2[] local, Matrix3x2 toBody, float density)
    {
        var v = new AVertices(local.Length);
        foreach (var p in local)
        {
            var q = Vector2.Transform(p, toBody);
            v.Add(ToAether(q));
        }
        var hull = ConvexHull(v);
        if (hull.Count < 3 || MathF.Abs(hull.GetSignedArea()) < 1e-8f) return null;
        return new APolygon(hull, density);
    }

    /// <summary>The convex hull, counter-clockwise, at most 8 corners (the solver's limit): gift wrapping
    /// over the points, then the smallest corners dropped.</summary>
    static AVertices ConvexHull(AVertices points)
    {
        var pts = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (pts.Count < 3) return new AVertices(pts);
        var hull = new List<nkast.Aether.Physics2D.Common.Vector2>();
        // Andrew's monotone chain.
        for (var pass = 0; pass < 2; pass++)
        {
            var start = hull.Count;
            foreach (var p in pass == 0 ? pts : Enumerable.Reverse(pts))
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        while (hull.Count > 8)
        {
            var smallest = 0;
            var least = float.MaxValue;
            for (var i = 0; i < hull.Count; i++)
            {
                var area = MathF.Abs(Cross(hull[(i + hull.Count - 1) % hull.Count], hull[i], hull[(i + 1) % hull.Count]));
                if (area < least) { least = area; smallest = i; }
            }
            hull.RemoveAt(smallest);
        }
        return new AVertices(hull);
    }

    static float Cross(nkast.Aether.Physics2D.Common.Vector2 o, nkast.Aether.Physics2D.Common.Vector2 a, nkast.Aether.Physics2D.Common.Vector2 b) =>
        (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
