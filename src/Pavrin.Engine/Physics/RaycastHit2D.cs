using System.Numerics;

namespace Engine;

/// <summary>What a ray met first: the collider (null when nothing), the point and surface normal in world
/// units, the distance from the ray's origin and the fraction of the ray's length.</summary>
[ScriptVisible]
public readonly record struct RaycastHit2D(
    [property: ScriptMember] Collider2D? collider,
    [property: ScriptMember] Vector2 point,
    [property: ScriptMember] Vector2 normal,
    [property: ScriptMember] float distance,
    [property: ScriptMember] float fraction)
{
    /// <summary>Whether the ray hit anything.</summary>
    [ScriptMember]
    public bool hit => collider != null;

    /// <summary>The rigidbody the hit collider is attached to, if any.</summary>
    [ScriptMember]
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    /// <summary>The hit collider's transform, or null.</summary>
    [ScriptMember]
    public Transform? transform => collider?.transform;
}
