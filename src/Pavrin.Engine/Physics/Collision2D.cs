using System.Numerics;

namespace Engine;

/// <summary>
/// The record of a contact as one side sees it: <see cref="collider"/> is the other collider and
/// <see cref="otherCollider"/> this side's own; the contact points with their normals pointing from the
/// other collider towards this one, and the velocity of this side's body relative to the other's at the
/// start of the step. A fresh record per event and side, so a handler may keep it.
/// </summary>
public sealed class Collision2D
{
    readonly ContactPoint2D[] _contacts;

    internal Collision2D(Collider2D collider, Collider2D otherCollider, ContactPoint2D[] contacts, Vector2 relativeVelocity)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        _contacts = contacts;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; }

    /// <summary>This side's collider.</summary>
    public Collider2D otherCollider { get; }

    /// <summary>The other collider's scene object.</summary>
    public SceneObject sceneObject => collider.sceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.transform;

    /// <summary>The other collider's rigidbody, if it has one.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    /// <summary>This side's rigidbody, if it has one.</summary>
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    /// <summary>This side's body velocity minus the other's, in world units per second.</summary>
    public Vector2 relativeVelocity { get; }

    /// <summary>The contact points (none in an exit record).</summary>
    public ContactPoint2D[] contacts => _contacts;

    public int contactCount => _contacts.Length;

    /// <summary>The contact's normal (from the other collider towards this one); zero without points.</summary>
    public Vector2 normal => _contacts.Length > 0 ? _contacts[0].normal : Vector2.Zero;

    /// <summary>The contact point of that index (0 up to <see cref="contactCount"/> − 1).</summary>
    public ContactPoint2D GetContact(int index) => _contacts[index];
}
