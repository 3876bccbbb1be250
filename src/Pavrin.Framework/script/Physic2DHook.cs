using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Forwards the 2D physics events of its scene object to callbacks that scripts assign: overlaps with its
/// trigger colliders (or of its colliders with others' triggers) and physical contacts. The engine raises
/// them after the physics step, so a callback may destroy objects or change bodies. An empty field ignores
/// its event. A callback's script error is logged by the script host and the other listeners still hear
/// the event. Main thread; used from scripts (<c>go:AddComponent(Framework.Physic2DHook)</c>).
/// </summary>
[LuaExpose]
public sealed class Physic2DHook : Component, IOverlapHandler2D, IContactHandler2D
{
    /// <summary>Called with the other object's collider.</summary>
    public delegate void OverlapCallback(Collider2D collider);

    /// <summary>Called with the contact as this object sees it (<see cref="Collision2D.collider"/> is the other's).</summary>
    public delegate void ContactCallback(Collision2D contact);

    /// <summary>Another collider began to overlap a trigger collider of this object (or this object's
    /// collider another's trigger).</summary>
    public OverlapCallback? onOverlapEnter { get; set; }

    /// <summary>Each physics step while it keeps overlapping.</summary>
    public OverlapCallback? onOverlapStay { get; set; }

    /// <summary>It stopped overlapping (parted, disabled or destroyed).</summary>
    public OverlapCallback? onOverlapExit { get; set; }

    /// <summary>A physical contact with this object began.</summary>
    public ContactCallback? onContactEnter { get; set; }

    /// <summary>Each physics step while the contact lasts.</summary>
    public ContactCallback? onContactStay { get; set; }

    /// <summary>The contact ended.</summary>
    public ContactCallback? onContactExit { get; set; }

    // Records are made only for the contact events a field is set for.
    PhysicsEvents2D IContactHandler2D.contactEvents =>
        (onContactEnter != null ? PhysicsEvents2D.Enter : 0) | (onContactStay != null ? PhysicsEvents2D.Stay : 0) |
        (onContactExit != null ? PhysicsEvents2D.Exit : 0);

    void IOverlapHandler2D.OnOverlapEnter2D(Collider2D other) => onOverlapEnter?.Invoke(other);

    void IOverlapHandler2D.OnOverlapStay2D(Collider2D other) => onOverlapStay?.Invoke(other);

    void IOverlapHandler2D.OnOverlapExit2D(Collider2D other) => onOverlapExit?.Invoke(other);

    void IContactHandler2D.OnContactEnter2D(Collision2D contact) => onContactEnter?.Invoke(contact);

    void IContactHandler2D.OnContactStay2D(Collision2D contact) => onContactStay?.Invoke(contact);

    void IContactHandler2D.OnContactExit2D(Collision2D contact) => onContactExit?.Invoke(contact);
}
