using System.Numerics;
using AAABB = nkast.Aether.Physics2D.Collision.AABB;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Engine;

public sealed partial class PhysicsWorld2D
{
    /// <summary>Rays longer than this are cut to it (the solver's tree needs an end point).</summary>
    const float MaxRayLength = 1e6f;

    /// <summary>The first collider of the layers in <paramref name="layerMask"/> that the ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets within <paramref name="distance"/>;
    /// a ray that starts inside a shape does not hit that shape. Triggers are hit too.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
    {
        Refresh();
        if (direction.LengthSquared() == 0 || !(distance > 0)) return default;
        var dir = Vector2.Normalize(direction);
        var length = MathF.Min(distance, MaxRayLength);
        var end = origin + dir * length;
        var best = default(RaycastHit2D);
        _world.RayCast((f, p, n, fraction) =>
        {
            if (f.Tag is not Collider2D c || !InMask(c, layerMask)) return -1;
            best = new RaycastHit2D(c, new Vector2(p.X, p.Y), new Vector2(n.X, n.Y), fraction * length, fraction);
            return fraction; // what lies beyond is cut off, so the last report is the nearest
        }, Collider2D.ToAether(origin), Collider2D.ToAether(end));
        return best;
    }

    /// <summary>A collider of those layers that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.AllLayers)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Every collider of those layers that contains the point, lowest instance id first.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Physics2D.AllLayers)
    {
        Refresh();
        var p = Collider2D.ToAether(point);
        var box = new AAABB(p - new AVec(1e-4f), p + new AVec(1e-4f));
        return Query(box, layerMask, f => f.TestPoint(ref p));
    }

    /// <summary>A collider of those layers that overlaps the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Physics2D.AllLayers)
    {
        var all = OverlapCircleAll(center, radius, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Every collider of those layers that overlaps the circle, lowest instance id first.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = Physics2D.AllLayers)
    {
        Refresh();
        var shape = new ACircle(MathF.Max(radius, 1e-4f), 0);
        var xf = new ATransform(Collider2D.ToAether(center), 0f);
        return OverlapShape(shape, xf, layerMask);
    }

    /// <summary>A collider of those layers that overlaps the box (centre, full size, turned by
    /// <paramref name="angle"/> degrees), or null.</summary>
    public Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0, int layerMask = Physics2D.AllLayers)
    {
        var all = OverlapBoxAll(center, size, angle, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>Every collider of those layers that overlaps the box, lowest instance id first.</summary>
    public Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angle = 0, int layerMask = Physics2D.AllLayers)
    {
        Refresh();
        var h = Vector2.Max(Vector2.Abs(size) * 0.5f, new Vector2(1e-4f));
        var shape = new APolygon(new AVertices { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) }, 0);
        var xf = new ATransform(Collider2D.ToAether(center), angle * (MathF.PI / 180f));
        return OverlapShape(shape, xf, layerMask);
    }

    Collider2D[] OverlapShape(AShape shape, ATransform xf, int layerMask)
    {
        shape.ComputeAABB(out var box, ref xf, 0);
        return Query(box, layerMask, f =>
        {
            f.Body.GetTransform(out var bodyXf);
            for (var child = 0; child < f.Shape.ChildCount; child++)
                if (ACollision.TestOverlap(shape, 0, f.Shape, child, ref xf, ref bodyXf)) return true;
            return false;
        });
    }

    Collider2D[] Query(AAABB box, int layerMask, Func<AFixture, bool> test)
    {
        var found = new List<Collider2D>();
        _world.QueryAABB(f =>
        {
            if (f.Tag is Collider2D c && InMask(c, layerMask) && !found.Contains(c) && test(f)) found.Add(c);
            return true;
        }, ref box);
        found.Sort(static (x, y) => x.instanceId.CompareTo(y.instanceId));
        return found.ToArray();
    }

    static bool InMask(Collider2D c, int layerMask) => (layerMask & (1 << c.builtLayer)) != 0;
}
