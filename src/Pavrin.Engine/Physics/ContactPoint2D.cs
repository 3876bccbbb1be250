using System.Numerics;

namespace Engine;

/// <summary>One point of a contact, in world units: where the two colliders touch, the normal pointing from
/// the other collider towards this side's collider, and the impulse the solver pushed them apart with there.</summary>
[ScriptVisible]
public readonly record struct ContactPoint2D(
    [property: ScriptMember] Vector2 point,
    [property: ScriptMember] Vector2 normal,
    [property: ScriptMember] float normalImpulse);
