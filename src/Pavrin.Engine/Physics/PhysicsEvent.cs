namespace Engine;

/// <summary>One event of a pair waiting to be raised after the step, with the records each side gets
/// (made at once, while the contact still exists; null when that side has no contact handler).</summary>
internal readonly record struct PhysicsEvent(PhysicsPair pair, PhysicsEventKind kind, Collision2D? forA, Collision2D? forB);

internal enum PhysicsEventKind : byte
{
    Enter,
    Stay,
    Exit,
}
