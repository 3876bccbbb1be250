using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>
/// Puts its scene object under the physics world's control: while enabled and active it is a body of
/// <see cref="Physics2D.world"/> that the colliders of its object and of its descendants (those without a
/// nearer rigidbody) belong to. Each physics step the body moves to its transform if something else moved
/// the transform (a teleport), and afterwards writes its position and its rotation about z back. Angles are
/// degrees, as in transforms. Main thread.
/// </summary>
[ScriptVisible]
public sealed class Rigidbody2D : Component
{
    [SerializeField] RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] float _mass = 1f;
    [SerializeField] bool _useAutoMass;
    [SerializeField] float _gravityScale = 1f;
    [SerializeField] float _drag;
    [SerializeField] float _angularDrag = 0.05f;
    [SerializeField] bool _fixedRotation;
    [SerializeField] bool _sleepingAllowed = true;
    [SerializeField] bool _isBullet;
    [SerializeField] Vector2 _velocity;
    [SerializeField] float _angularVelocity;

    internal PhysicsBody? physicsBody;
    /// <summary>Enabled, its body not made yet (see <see cref="PhysicsWorld2D"/>).</summary>
    internal bool pendingBody;

    ABody? body
    {
        get
        {
            if (pendingBody) Physics2D.world.MakeBody(this);
            return physicsBody?.body;
        }
    }

    [ScriptMember]
    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set { _bodyType = value; if (body != null) { body.BodyType = ToAether(value); ApplyMass(); } }
    }

    /// <summary>The body's mass; with <see cref="useAutoMass"/> the colliders' densities give it instead.</summary>
    [ScriptMember]
    public float mass
    {
        get => body != null && _bodyType == RigidbodyType2D.Dynamic ? body.Mass : _mass;
        set { _mass = Math.Max(value, 1e-4f); ApplyMass(); }
    }

    /// <summary>Whether the mass comes from the colliders' area × density.</summary>
    [ScriptMember]
    public bool useAutoMass
    {
        get => _useAutoMass;
        set { _useAutoMass = value; ApplyMass(); }
    }

    /// <summary>How much of the world's gravity acts on the body (0: none).</summary>
    [ScriptMember]
    public float gravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (body != null) body.IgnoreGravity = value != 1f; }
    }

    /// <summary>Linear damping.</summary>
    [ScriptMember]
    public float drag
    {
        get => _drag;
        set { _drag = value; if (body != null) body.LinearDamping = value; }
    }

    /// <summary>Angular damping.</summary>
    [ScriptMember]
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; if (body != null) body.AngularDamping = value; }
    }

    [ScriptMember]
    public bool fixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; if (body != null) body.FixedRotation = value; }
    }

    /// <summary>Whether the body may fall asleep when it comes to rest.</summary>
    [ScriptMember]
    public bool sleepingAllowed
    {
        get => _sleepingAllowed;
        set { _sleepingAllowed = value; if (body != null) body.SleepingAllowed = value; }
    }

    /// <summary>Continuous collision against other dynamic bodies too (fast small objects).</summary>
    [ScriptMember]
    public bool isBullet
    {
        get => _isBullet;
        set { _isBullet = value; if (body != null) body.IsBullet = value; }
    }

    /// <summary>World units per second.</summary>
    [ScriptMember]
    public Vector2 velocity
    {
        get => body == null ? _velocity : ToNumerics(body.LinearVelocity);
        set { _velocity = value; if (body != null) { body.LinearVelocity = new AVec(value.X, value.Y); body.Awake = true; } }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    [ScriptMember]
    public float angularVelocity
    {
        get => body == null ? _angularVelocity : body.AngularVelocity * (180f / MathF.PI);
        set { _angularVelocity = value; if (body != null) { body.AngularVelocity = value * (MathF.PI / 180f); body.Awake = true; } }
    }

    /// <summary>The body's world position (the transform's until the body exists).</summary>
    [ScriptMember]
    public Vector2 position
    {
        get => body == null ? new Vector2(transform.position.X, transform.position.Y) : ToNumerics(body.Position);
        set
        {
            var p = transform.position;
            transform.position = new Vector3(value.X, value.Y, p.Z);
            if (body != null) physicsBody!.Push();
        }
    }

    /// <summary>The body's rotation about z in degrees.</summary>
    [ScriptMember]
    public float rotation
    {
        get
        {
            if (body != null) return body.Rotation * (180f / MathF.PI);
            return MathF.Atan2(transform.localToWorldMatrix.M12, transform.localToWorldMatrix.M11) * (180f / MathF.PI);
        }
        set
        {
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
            if (body != null) physicsBody!.Push();
        }
    }

    /// <summary>Whether the body is asleep (at rest, left out of the solver until something wakes it).</summary>
    [ScriptMember(Leaf = true)]
    public bool IsSleeping() => body != null && !body.Awake;

    [ScriptMember(Leaf = true)]
    public bool IsAwake() => body != null && body.Awake;

    [ScriptMember]
    public void Sleep() { if (body != null) body.Awake = false; }

    [ScriptMember]
    public void WakeUp() { if (body != null) body.Awake = true; }

    /// <summary>A force (over the next step) or an impulse (at once) through the centre of mass.</summary>
    [ScriptMember]
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null) return;
        var f = new AVec(force.X, force.Y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(f);
        else body.ApplyForce(f);
    }

    /// <summary>A torque (over the next step) or an angular impulse (at once).</summary>
    [ScriptMember]
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body == null) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    protected internal override void OnEnable() => Physics2D.world.AddRigidbody(this);

    protected internal override void OnDisable()
    {
        // Keep what the body was doing, so a body enabled again goes on with it.
        if (physicsBody?.body is { } b)
        {
            _velocity = ToNumerics(b.LinearVelocity);
            _angularVelocity = b.AngularVelocity * (180f / MathF.PI);
        }
        Physics2D.world.RemoveRigidbody(this);
    }

    /// <summary>Sets up a new body of the world from the saved values.</summary>
    internal void Configure(ABody b)
    {
        b.BodyType = ToAether(_bodyType);
        b.LinearDamping = _drag;
        b.AngularDamping = _angularDrag;
        b.FixedRotation = _fixedRotation;
        b.SleepingAllowed = _sleepingAllowed;
        b.IsBullet = _isBullet;
        b.IgnoreGravity = _gravityScale != 1f;
        b.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
        b.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
    }

    /// <summary>After the colliders changed: the mass the body should have.</summary>
    internal void ApplyMass()
    {
        var b = body;
        if (b == null || b.BodyType != ABodyType.Dynamic) return;
        b.ResetMassData();
        if (_useAutoMass) return;
        var auto = b.Mass;
        var inertia = b.Inertia;
        b.Mass = _mass;
        // Inertia grows with the mass, so the body turns as its shapes say.
        if (auto > 0 && inertia > 0 && !b.FixedRotation) b.Inertia = inertia * (_mass / auto);
    }

    /// <summary>The part of gravity the world does not apply itself (gravity scales other than 1).</summary>
    internal void ApplyGravityScale(AVec gravity)
    {
        var b = body!;
        if (_gravityScale == 1f || _gravityScale == 0f || b.BodyType != ABodyType.Dynamic) return;
        var m = b.Mass * _gravityScale;
        b.ApplyForce(new AVec(gravity.X * m, gravity.Y * m));
    }

    static ABodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => ABodyType.Kinematic,
        RigidbodyType2D.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    internal static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);
}
