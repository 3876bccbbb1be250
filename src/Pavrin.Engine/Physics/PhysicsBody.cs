using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>
/// One body of the physics world and the transform it follows: a rigidbody's, or the static body of a
/// collider that has no rigidbody. Keeps the placement last exchanged with the transform, so a transform
/// moved by anything else is told from one the world moved itself.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(ABody body, Transform transform, Rigidbody2D? rigidbody)
    {
        this.body = body;
        this.transform = transform;
        this.rigidbody = rigidbody;
        body.Tag = this;
        ReadTransform(out syncedPosition, out syncedAngle);
        body.SetTransform(new AVec(syncedPosition.X, syncedPosition.Y), syncedAngle);
    }

    public readonly ABody body;
    public readonly Transform transform;
    public readonly Rigidbody2D? rigidbody;
    public Vector2 syncedPosition;
    public float syncedAngle;
    /// <summary>The body's velocity at the start of the last step (for contact records).</summary>
    public Vector2 stepVelocity;
    /// <summary>Index in the world's body list.</summary>
    public int index = -1;

    /// <summary>The transform's world position (x, y) and rotation about z in radians.</summary>
    public void ReadTransform(out Vector2 position, out float angle)
    {
        var m = transform.localToWorldMatrix;
        position = new Vector2(m.M41, m.M42);
        angle = MathF.Atan2(m.M12, m.M11);
    }

    /// <summary>Moves the body to its transform when something other than the world moved the transform.</summary>
    public void Push()
    {
        ReadTransform(out var p, out var a);
        var v = body.LinearVelocity;
        stepVelocity = new Vector2(v.X, v.Y);
        if (p == syncedPosition && a == syncedAngle) return;
        syncedPosition = p;
        syncedAngle = a;
        body.SetTransform(new AVec(p.X, p.Y), a);
        body.Awake = true;
    }

    /// <summary>Writes the body's placement to its transform (z and the other axes' rotation kept).</summary>
    public void Pull()
    {
        var p = body.Position;
        var a = body.Rotation;
        if (p.X == syncedPosition.X && p.Y == syncedPosition.Y && a == syncedAngle) return;
        var old = transform.position;
        transform.position = new Vector3(p.X, p.Y, old.Z);
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        // What the transform holds now (a child's round trip through its parent may differ in the last bit).
        ReadTransform(out syncedPosition, out syncedAngle);
    }
}
