namespace Engine;

/// <summary>
/// A component that hears the physical contacts of its scene object's colliders (neither a trigger). Called
/// after the physics step that saw the change (never from inside the solver), on the main thread, for
/// enabled components on active objects, so a handler may destroy objects or change bodies. The record is
/// made for this side: <see cref="Collision2D.collider"/> is the other collider.
/// </summary>
public interface IContactHandler2D
{
    /// <summary>A contact with another collider began.</summary>
    void OnContactEnter2D(Collision2D contact);

    /// <summary>Each physics step while the contact lasts, from the step after the enter on.</summary>
    void OnContactStay2D(Collision2D contact);

    /// <summary>The contact ended (the record has no contact points then).</summary>
    void OnContactExit2D(Collision2D contact);
}
