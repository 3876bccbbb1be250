// The 2D physics world: Aether.Physics2D's world (a port of Box2D) with the engine's bodies and colliders
// in it. It steps on the loop's fixed step, after the fixed updates; before each step moved transforms
// teleport their bodies, after it bodies write their placements back and the overlaps and contacts that
// began, lasted or ended are raised to the components of the objects, outside the solver. It does not do
// joints, effectors, continuous collision between dynamic bodies other than bullets, or interpolation.
using System.Numerics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>
/// The physics world of the scene (<see cref="Physics2D.world"/>): its bodies, colliders, layer filter, the
/// pairs that touch and the events waiting to be raised. All of its state is here, dropped at once with
/// its engine context or by <see cref="Physics2D.Reset"/>. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    readonly AWorld _world;
    readonly List<PhysicsBody> _bodies = new();
    readonly List<Collider2D> _colliders = new();
    readonly List<Collider2D> _dirty = new();
    readonly List<Rigidbody2D> _pendingBodies = new();
    readonly int[] _layerMasks = Enumerable.Repeat(-1, 32).ToArray();
    bool _reattachAll, _refilterAll;

    public PhysicsWorld2D()
    {
        _world = new AWorld(new AVec(0, -9.81f));
        // One thread, so a run is the same run every time.
        _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
    }

    /// <summary>World units per second², (0, −9.81) by default.</summary>
    public Vector2 gravity
    {
        get => Rigidbody2D.ToNumerics(_world.Gravity);
        set => _world.Gravity = new AVec(value.X, value.Y);
    }

    /// <summary>Steps run since the world was made.</summary>
    public int stepCount { get; private set; }

    /// <summary>Bodies in the world (rigidbodies and the static bodies of colliders without one).</summary>
    public int bodyCount => _bodies.Count;

    /// <summary>Enabled colliders.</summary>
    public int colliderCount => _colliders.Count;

    /// <summary>Pairs of colliders touching or overlapping after the last step.</summary>
    public int pairCount => _pairs.Count;

    internal IReadOnlyList<Collider2D> colliders => _colliders;

    internal nkast.Aether.Physics2D.Dynamics.Contacts.ContactListHead contactList => _world.ContactList;

    /// <summary>The solver's own world (benchmarks compare against it).</summary>
    internal AWorld aether => _world;

    /// <summary>
    /// One step of <paramref name="dt"/> seconds: pending shape changes are built, moved transforms teleport
    /// their bodies, the solver runs, bodies write their placements to their transforms, and the events of
    /// the step are raised (exits asked for since the last step first).
    /// </summary>
    public void Step(float dt)
    {
        if (_events.Count > 0) Dispatch();
        Refresh();
        var g = _world.Gravity;
        foreach (var b in _bodies) b.rigidbody?.ApplyGravityScale(g);
        _world.Step(dt);
        stepCount++;
        foreach (var b in _bodies)
            if (b.rigidbody != null) b.Pull();
        CollectPairs();
        Dispatch();
    }

    /// <summary>Whether colliders of layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => (_layerMasks[CheckLayer(a)] & (1 << CheckLayer(b))) == 0;

    /// <summary>Lets colliders of the two layers collide (false) or pass through each other (true); triggers
    /// of such layers do not sense each other either.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
        else
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
        _refilterAll = true;
    }

    static int CheckLayer(int layer) =>
        layer is >= 0 and < 32 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");

    // Membership ---------------------------------------------------------------------------------------

    /// <summary>A rigidbody joins: its body is made when first needed (its first collider built, a value of
    /// it used, the next sync), so the bodies of objects made together are made together with their shapes.</summary>
    internal void AddRigidbody(Rigidbody2D rb)
    {
        if (rb.physicsBody != null || rb.pendingBody) return;
        rb.pendingBody = true;
        _pendingBodies.Add(rb);
        _reattachAll = true;
    }

    internal PhysicsBody MakeBody(Rigidbody2D rb)
    {
        rb.pendingBody = false;
        var b = _world.CreateBody(default, 0, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
        rb.Configure(b);
        var pb = new PhysicsBody(b, rb.transform, rb);
        AddBody(pb);
        rb.physicsBody = pb;
        return pb;
    }

    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        if (rb.pendingBody)
        {
            rb.pendingBody = false;
            _pendingBodies.Remove(rb);
            _reattachAll = true;
            return;
        }
        var pb = rb.physicsBody;
        if (pb == null) return;
        foreach (var c in _colliders)
        {
            if (c.body != pb) continue;
            EndPairs(c);
            c.DestroyFixtures();
            MarkDirty(c);
        }
        RemoveBody(pb);
        rb.physicsBody = null;
        _reattachAll = true;
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.inWorld) return;
        c.inWorld = true;
        c.index = _colliders.Count;
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.inWorld) return;
        EndPairs(c);
        var rb = c.attachedRigidbody;
        c.DestroyFixtures();
        rb?.ApplyMass();
        if (c.ownBody != null)
        {
            RemoveBody(c.ownBody);
            c.ownBody = null;
        }
        var last = _colliders[^1];
        _colliders[c.index] = last;
        last.index = c.index;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.index = -1;
        c.inWorld = false;
        c.dirty = false;
    }

    internal void MarkDirty(Collider2D c)
    {
        if (c.dirty) return;
        c.dirty = true;
        _dirty.Add(c);
    }

    void AddBody(PhysicsBody pb)
    {
        pb.index = _bodies.Count;
        _bodies.Add(pb);
    }

    void RemoveBody(PhysicsBody pb)
    {
        _world.Remove(pb.body);
        var last = _bodies[^1];
        _bodies[pb.index] = last;
        last.index = pb.index;
        _bodies.RemoveAt(_bodies.Count - 1);
        pb.index = -1;
    }

    /// <summary>Brings the world up to the scene before a step or a query: bodies whose transforms were moved
    /// go there, and the shapes, attachments and layer filters that changed are built.</summary>
    public void Refresh()
    {
        foreach (var b in _bodies) b.Push();
        if (_reattachAll)
        {
            _reattachAll = false;
            foreach (var c in _colliders)
                if (!c.dirty && (Resolve(c) ?? c.ownBody) != c.body) MarkDirty(c);
        }
        var refilterAll = _refilterAll;
        _refilterAll = false;
        foreach (var c in _colliders)
            if (!c.dirty && (refilterAll || c.builtLayer != c.sceneObject.layer)) c.Refilter(_layerMasks);
        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (c.inWorld && c.dirty) Rebuild(c);
        }
        _dirty.Clear();
        foreach (var rb in _pendingBodies)
            if (rb.pendingBody) MakeBody(rb);
        _pendingBodies.Clear();
    }

    void Rebuild(Collider2D c)
    {
        var target = Resolve(c);
        var oldRigidbody = c.attachedRigidbody;
        c.DestroyFixtures();
        if (target == null)
        {
            if (c.ownBody == null)
            {
                c.ownBody = new PhysicsBody(_world.CreateBody(default, 0, nkast.Aether.Physics2D.Dynamics.BodyType.Static), c.transform, null);
                AddBody(c.ownBody);
            }
            target = c.ownBody;
        }
        else if (c.ownBody != null)
        {
            RemoveBody(c.ownBody);
            c.ownBody = null;
        }
        c.Build(target, _layerMasks);
        if (oldRigidbody != null && oldRigidbody != target.rigidbody) oldRigidbody.ApplyMass();
        target.rigidbody?.ApplyMass();
    }

    /// <summary>The body of the nearest enabled rigidbody on the collider's object or its ancestors.</summary>
    static PhysicsBody? Resolve(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.sceneObject.GetComponent<Rigidbody2D>();
            if (rb == null) continue;
            if (rb.pendingBody) return Physics2D.world.MakeBody(rb);
            if (rb.physicsBody != null) return rb.physicsBody;
        }
        return null;
    }
}
