namespace Engine;

/// <summary>Two colliders that touch (or overlap, when one is a trigger) after a step: <see cref="a"/> is
/// the one with the lower instance id. <see cref="seenStep"/> is the last step that found them touching.</summary>
internal sealed class PhysicsPair(Collider2D a, Collider2D b, bool trigger)
{
    public readonly Collider2D a = a;
    public readonly Collider2D b = b;
    public readonly bool trigger = trigger;
    public int seenStep;
    /// <summary>Index in the world's list of pairs.</summary>
    public int index;
    /// <summary>The pair ended (parted, or a collider left the world); events still queued for it are dropped.</summary>
    public bool ended;
}
