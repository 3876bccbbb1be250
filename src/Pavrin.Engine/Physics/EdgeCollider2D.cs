using System.Numerics;
using AChain = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using AEdge = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Engine;

/// <summary>
/// An open chain of line segments through <see cref="points"/> (local units, about the offset): ground,
/// walls, slopes. It has no inside, so it is best used without a rigidbody or on a static or kinematic one;
/// fewer than 2 points make no shape.
/// </summary>
[ScriptVisible]
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField] Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];

    [ScriptMember]
    public Vector2[] points { get => (Vector2[])_points.Clone(); set { _points = value?.ToArray() ?? []; MarkDirty(); } }

    [ScriptMember]
    public int edgeCount => Math.Max(0, _points.Length - 1);

    internal override void CreateShapes(List<AShape> into, Matrix3x2 toBody, float density)
    {
        var v = new AVertices(_points.Length);
        foreach (var p in _points)
        {
            var q = ToAether(Vector2.Transform(p, toBody));
            // The chain refuses two corners in one place.
            if (v.Count == 0 || (v[^1] - q).LengthSquared() > 1e-10f) v.Add(q);
        }
        if (v.Count < 2)
        {
            Log.Warning("EdgeCollider2D on " + name + ": the points make no edge (2 distinct points at least)");
            return;
        }
        into.Add(v.Count == 2 ? new AEdge(v[0], v[1]) : new AChain(v, false));
    }
}
