using System.Numerics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AManifold = nkast.Aether.Physics2D.Collision.Manifold;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AWorldManifold = nkast.Aether.Physics2D.Dynamics.Contacts.ContactSolver.WorldManifold;

namespace Engine;

/// <summary>
/// The record of a contact as one side sees it: <see cref="collider"/> is the other collider and
/// <see cref="otherCollider"/> this side's own; the contact points with their normals pointing from the
/// other collider towards this one, and the velocity of this side's body relative to the other's at the
/// start of the step. A fresh record per event and side, so a handler may keep it. The record keeps a copy
/// of the contact as the step left it and works out the points the first time they are read (most
/// listeners of stays never read them).
/// </summary>
[ScriptVisible]
public sealed class Collision2D
{
    ContactPoint2D[]? _contacts;
    readonly AManifold _manifold;
    readonly ATransform _xfA, _xfB;
    readonly float _radiusA, _radiusB;
    readonly bool _selfIsA;

    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, AContact? contact)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.relativeVelocity = relativeVelocity;
        if (contact == null)
        {
            _contacts = [];
            return;
        }
        _manifold = contact.Manifold;
        contact.FixtureA.Body.GetTransform(out _xfA);
        contact.FixtureB.Body.GetTransform(out _xfB);
        _radiusA = contact.FixtureA.Shape.Radius;
        _radiusB = contact.FixtureB.Shape.Radius;
        _selfIsA = ReferenceEquals(contact.FixtureA.Tag, otherCollider);
    }

    ContactPoint2D[] Points()
    {
        if (_contacts != null) return _contacts;
        var manifold = _manifold;
        var xfA = _xfA;
        var xfB = _xfB;
        AWorldManifold.Initialize(ref manifold, ref xfA, _radiusA, ref xfB, _radiusB, out var n, out var points);
        // The solver's normal points from A to B; the record's from the other collider to this side.
        var normal = _selfIsA ? new Vector2(-n.X, -n.Y) : new Vector2(n.X, n.Y);
        var result = new ContactPoint2D[manifold.PointCount];
        for (var i = 0; i < result.Length; i++)
            result[i] = new ContactPoint2D(new Vector2(points[i].X, points[i].Y), normal, manifold.Points[i].NormalImpulse);
        return _contacts = result;
    }

    /// <summary>The other collider.</summary>
    [ScriptMember]
    public Collider2D collider { get; }

    /// <summary>This side's collider.</summary>
    [ScriptMember]
    public Collider2D otherCollider { get; }

    /// <summary>The other collider's scene object.</summary>
    [ScriptMember]
    public SceneObject sceneObject => collider.sceneObject;

    /// <summary>The other collider's transform.</summary>
    [ScriptMember]
    public Transform transform => collider.transform;

    /// <summary>The other collider's rigidbody, if it has one.</summary>
    [ScriptMember]
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    /// <summary>This side's rigidbody, if it has one.</summary>
    [ScriptMember]
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    /// <summary>This side's body velocity minus the other's, in world units per second.</summary>
    [ScriptMember]
    public Vector2 relativeVelocity { get; }

    /// <summary>The contact points (none in an exit record).</summary>
    [ScriptMember]
    public ContactPoint2D[] contacts => Points();

    [ScriptMember]
    public int contactCount => _contacts?.Length ?? _manifold.PointCount;

    /// <summary>The contact's normal (from the other collider towards this one); zero without points.</summary>
    [ScriptMember]
    public Vector2 normal => Points() is { Length: > 0 } p ? p[0].normal : Vector2.Zero;

    /// <summary>The contact point of that index (0 up to <see cref="contactCount"/> − 1).</summary>
    [ScriptMember]
    public ContactPoint2D GetContact(int index) => Points()[index];
}
