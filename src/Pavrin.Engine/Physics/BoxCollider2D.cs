/*
 * Builds a rectangle as one four-corner polygon in the body's frame, rebuilt after a size change.
 */
using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Engine;

/// <summary>A rectangle of <see cref="size"/> local units centred on the offset.</summary>
[ScriptVisible]
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] Vector2 _size = Vector2.One;

    [ScriptMember]
    public Vector2 size { get => _size; set { _size = value; MarkDirty(); } }

    internal override void CreateShapes(List<AShape> into, Matrix3x2 toBody, float density)
    {
        // Abs keeps the corner order counter-clockwise when a size is negative: (2, -4) gives half
        // extents (1, 2).
        var h = Vector2.Abs(_size) * 0.5f;
        var box = PolygonCollider2D.MakePolygon([new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)], toBody, density);
        // Without a polygon the collider gets no fixture.
        if (box != null) into.Add(box);
    }
}
