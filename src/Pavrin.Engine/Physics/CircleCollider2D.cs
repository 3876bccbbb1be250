using System.Numerics;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Engine;

/// <summary>A circle of <see cref="radius"/> local units about the offset; a non-uniform scale takes its
/// larger axis.</summary>
[ScriptVisible]
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] float _radius = 0.5f;

    [ScriptMember]
    public float radius { get => _radius; set { _radius = value; MarkDirty(); } }

    internal override void CreateShapes(List<AShape> into, Matrix3x2 toBody, float density)
    {
        var r = MathF.Max(_radius * LengthScale(toBody), 1e-4f);
        into.Add(new ACircle(r, density) { Position = ToAether(Vector2.Transform(Vector2.Zero, toBody)) });
    }
}
