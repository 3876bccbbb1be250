using System.Numerics;

namespace Engine;

/// <summary>What a ray met first: the collider (null when nothing), the point and surface normal in world
/// units, the distance from the ray's origin and the fraction of the ray's length.</summary>
public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, Vector2 normal, float distance, float fraction)
{
    /// <summary>Whether the ray hit anything.</summary>
    public bool hit => collider != null;

    /// <summary>The rigidbody the hit collider is attached to, if any.</summary>
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    /// <summary>The hit collider's transform, or null.</summary>
    public Transform? transform => collider?.transform;
}
