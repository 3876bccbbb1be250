using System.Numerics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ACategory = nkast.Aether.Physics2D.Dynamics.Category;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>
/// A shape of its scene object in the physics world. It belongs to the rigidbody of its object or of its
/// nearest ancestor that has an enabled one, else to a static body of its own at its transform. The shape
/// is placed as its transform shows it (position, rotation and scale relative to the body) when it is
/// built: when enabled, when a value of it changes, when its rigidbody comes or goes. A trigger senses
/// overlaps and pushes nothing. It collides with colliders of the layers that
/// <see cref="Physics2D.GetIgnoreLayerCollision"/> allows for its object's layer. Main thread.
/// </summary>
[ScriptVisible]
public abstract class Collider2D : Component
{
    [SerializeField] Vector2 _offset;
    [SerializeField] float _friction = 0.4f;
    [SerializeField] float _bounciness;
    [SerializeField] float _density = 1f;
    [SerializeField] bool _isTrigger;

    internal readonly List<AFixture> fixtures = new();
    internal PhysicsBody? body;
    internal PhysicsBody? ownBody;
    internal bool inWorld;
    internal bool dirty;
    internal int builtLayer;
    internal int index = -1;
    internal readonly List<PhysicsPair> pairs = new();
    int _handlersVersion = -1;
    IOverlapHandler2D[] _overlapHandlers = [];
    IContactHandler2D[] _contactHandlers = [];

    /// <summary>The shape's offset from its object's origin, in the object's local units.</summary>
    [ScriptMember]
    public Vector2 offset { get => _offset; set { _offset = value; MarkDirty(); } }

    [ScriptMember]
    public float friction { get => _friction; set { _friction = value; foreach (var f in fixtures) f.Friction = value; } }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    [ScriptMember]
    public float bounciness { get => _bounciness; set { _bounciness = value; foreach (var f in fixtures) f.Restitution = value; } }

    /// <summary>Mass per unit of area, for rigidbodies that use auto mass.</summary>
    [ScriptMember]
    public float density { get => _density; set { _density = value; MarkDirty(); } }

    /// <summary>A trigger reports overlaps and takes part in no contact.</summary>
    [ScriptMember]
    public bool isTrigger { get => _isTrigger; set { _isTrigger = value; MarkDirty(); } }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    [ScriptMember]
    public Rigidbody2D? attachedRigidbody => body?.rigidbody;

    /// <summary>The world-space box around the shape (empty before the collider is in the world).</summary>
    [ScriptMember]
    public Rect bounds
    {
        get
        {
            Physics2D.world.Refresh();
            if (fixtures.Count == 0) return default;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var f in fixtures)
                for (var i = 0; i < f.ProxyCount; i++)
                {
                    var box = f.Proxies[i].AABB;
                    min = Vector2.Min(min, new Vector2(box.LowerBound.X, box.LowerBound.Y));
                    max = Vector2.Max(max, new Vector2(box.UpperBound.X, box.UpperBound.Y));
                }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether the world point lies inside the shape (edges have no inside).</summary>
    [ScriptMember]
    public bool OverlapPoint(Vector2 point)
    {
        Physics2D.world.Refresh();
        var p = new AVec(point.X, point.Y);
        foreach (var f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Whether this collider touches or overlaps <paramref name="other"/> after the last step.</summary>
    [ScriptMember]
    public bool IsTouching(Collider2D other)
    {
        foreach (var p in pairs)
            if (p.a == other || p.b == other) return true;
        return false;
    }

    protected internal override void OnEnable() => Physics2D.world.AddCollider(this);

    protected internal override void OnDisable() => Physics2D.world.RemoveCollider(this);

    /// <summary>Asks for the shape to be built again before the next step or query.</summary>
    protected void MarkDirty()
    {
        if (inWorld) Physics2D.world.MarkDirty(this);
    }

    /// <summary>Adds this collider's shapes in the body's local frame. <paramref name="toBody"/> maps the
    /// collider object's local points into the body's local frame.</summary>
    internal abstract void CreateShapes(List<AShape> into, Matrix3x2 toBody, float density);

    internal void Build(PhysicsBody target, int[] layerMasks)
    {
        body = target;
        var toBody = ToBodyMatrix(target);
        var shapes = new List<AShape>(1);
        CreateShapes(shapes, toBody, _density);
        builtLayer = sceneObject.layer;
        foreach (var s in shapes)
        {
            var f = target.body.CreateFixture(s);
            f.Tag = this;
            f.Friction = _friction;
            f.Restitution = _bounciness;
            f.IsSensor = _isTrigger;
            f.CollisionCategories = (ACategory)(1 << builtLayer);
            f.CollidesWith = (ACategory)layerMasks[builtLayer];
            fixtures.Add(f);
        }
        dirty = false;
    }

    internal void Refilter(int[] layerMasks)
    {
        builtLayer = sceneObject.layer;
        foreach (var f in fixtures)
        {
            f.CollisionCategories = (ACategory)(1 << builtLayer);
            f.CollidesWith = (ACategory)layerMasks[builtLayer];
        }
    }

    internal void DestroyFixtures()
    {
        if (body != null)
            foreach (var f in fixtures) body.body.Remove(f);
        fixtures.Clear();
        body = null;
    }

    /// <summary>Local points of this object (offset included) into the body's frame: through the world, so
    /// rotation, scale and the hierarchy between them count.</summary>
    Matrix3x2 ToBodyMatrix(PhysicsBody target)
    {
        var m = transform.localToWorldMatrix;
        var local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        // The body's frame as its transform places it: the body itself may still stand where it was before
        // the transform moved (it follows at the next sync).
        target.ReadTransform(out var at, out var angle);
        var bodyWorld = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(at);
        Matrix3x2.Invert(bodyWorld, out var worldToBody);
        return Matrix3x2.CreateTranslation(_offset) * local * worldToBody;
    }

    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);

    /// <summary>How much a length grows from the object's local units into world units (the larger axis).</summary>
    internal static float LengthScale(Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    internal IOverlapHandler2D[] overlapHandlers
    {
        get { RefreshHandlers(); return _overlapHandlers; }
    }

    internal IContactHandler2D[] contactHandlers
    {
        get { RefreshHandlers(); return _contactHandlers; }
    }

    // The handlers of this object and, when the rigidbody sits on another object, of that one: looked up
    // again only when a component of this object was added, removed, enabled or disabled.
    void RefreshHandlers()
    {
        var so = sceneObject;
        var rb = attachedRigidbody;
        var version = so.componentsVersion + (rb != null && rb.sceneObject != so ? rb.sceneObject.componentsVersion * 7919 : 0);
        if (version == _handlersVersion) return;
        _handlersVersion = version;
        var overlap = so.GetComponents<IOverlapHandler2D>();
        var contact = so.GetComponents<IContactHandler2D>();
        if (rb != null && rb.sceneObject != so)
        {
            overlap.AddRange(rb.sceneObject.GetComponents<IOverlapHandler2D>());
            contact.AddRange(rb.sceneObject.GetComponents<IContactHandler2D>());
        }
        _overlapHandlers = overlap.ToArray();
        _contactHandlers = contact.ToArray();
    }
}
