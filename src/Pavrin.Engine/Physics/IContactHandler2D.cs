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

    /// <summary>The events this handler wants now (all by default). A record is made for a side only when one
    /// of its handlers wants the event, so a handler that leaves out the stays saves a record per contact
    /// and step; the methods of events it does not want are not called.</summary>
    PhysicsEvents2D contactEvents => PhysicsEvents2D.All;
}
