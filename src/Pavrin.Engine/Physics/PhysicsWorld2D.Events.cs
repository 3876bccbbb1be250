using System.Numerics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Engine;

public sealed partial class PhysicsWorld2D
{
    // Pairs are found through the colliders' own short lists (a body in a pile touches a handful), so a
    // step spends no hashing on them.
    readonly List<PhysicsPair> _pairs = new();
    readonly List<PhysicsPair> _ended = new();
    readonly List<PhysicsEvent> _events = new();
    bool _dispatching;

    /// <summary>Compares the touching contacts after a step with the pairs of the step before: new pairs
    /// enter, known ones stay, missing ones exit. The records are made now, while the contacts exist.</summary>
    void CollectPairs()
    {
        var step = stepCount;
        var head = _world.ContactList;
        for (var ct = head.Next; ct != head; ct = ct.Next)
        {
            if (!ct.IsTouching || !ct.Enabled) continue;
            if (ct.FixtureA.Tag is not Collider2D ca || ct.FixtureB.Tag is not Collider2D cb || ca == cb) continue;
            var trigger = ct.FixtureA.IsSensor || ct.FixtureB.IsSensor;
            var pair = FindPair(ca, cb);
            if (pair != null)
            {
                if (pair.seenStep == step) continue; // another segment of the same chain
                if (pair.trigger == trigger)
                {
                    pair.seenStep = step;
                    Queue(pair, PhysicsEventKind.Stay, ct);
                    continue;
                }
                EndPair(pair); // a collider became a trigger, or stopped being one
            }
            var (a, b) = ca.instanceId < cb.instanceId ? (ca, cb) : (cb, ca);
            pair = new PhysicsPair(a, b, trigger) { seenStep = step, index = _pairs.Count };
            _pairs.Add(pair);
            a.pairs.Add(pair);
            b.pairs.Add(pair);
            Queue(pair, PhysicsEventKind.Enter, ct);
        }
        foreach (var p in _pairs)
            if (p.seenStep != step) _ended.Add(p);
        foreach (var p in _ended) EndPair(p);
        _ended.Clear();
    }

    static PhysicsPair? FindPair(Collider2D x, Collider2D y)
    {
        var (list, other) = x.pairs.Count <= y.pairs.Count ? (x.pairs, y) : (y.pairs, x);
        foreach (var p in list)
            if (p.a == other || p.b == other) return p;
        return null;
    }

    /// <summary>Ends every pair of a collider that leaves the world (disabled, destroyed, rebuilt on
    /// another body), with its exit events.</summary>
    void EndPairs(Collider2D c)
    {
        for (var i = c.pairs.Count - 1; i >= 0; i--)
            if (i < c.pairs.Count) EndPair(c.pairs[i]);
    }

    void EndPair(PhysicsPair p)
    {
        if (p.ended) return;
        p.ended = true;
        var last = _pairs[^1];
        _pairs[p.index] = last;
        last.index = p.index;
        _pairs.RemoveAt(_pairs.Count - 1);
        p.a.pairs.Remove(p);
        p.b.pairs.Remove(p);
        Queue(p, PhysicsEventKind.Exit, null);
    }

    void Queue(PhysicsPair p, PhysicsEventKind kind, AContact? ct)
    {
        if (p.trigger)
        {
            if (p.a.overlapHandlers.Length > 0 || p.b.overlapHandlers.Length > 0) _events.Add(new PhysicsEvent(p, kind, null, null));
            return;
        }
        var forA = Wants(p.a, kind) ? Record(p.a, p.b, ct) : null;
        var forB = Wants(p.b, kind) ? Record(p.b, p.a, ct) : null;
        if (forA != null || forB != null) _events.Add(new PhysicsEvent(p, kind, forA, forB));
    }

    static PhysicsEvents2D FlagOf(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.Enter => PhysicsEvents2D.Enter,
        PhysicsEventKind.Stay => PhysicsEvents2D.Stay,
        _ => PhysicsEvents2D.Exit,
    };

    static bool Wants(Collider2D c, PhysicsEventKind kind)
    {
        var flag = FlagOf(kind);
        foreach (var h in c.contactHandlers)
            if ((h.contactEvents & flag) != 0) return true;
        return false;
    }

    static Collision2D Record(Collider2D self, Collider2D other, AContact? ct)
    {
        var relative = (self.body?.stepVelocity ?? Vector2.Zero) - (other.body?.stepVelocity ?? Vector2.Zero);
        return new Collision2D(other, self, relative, ct);
    }

    /// <summary>Raises the queued events in order, side a then side b. Events that handlers cause (exits of
    /// objects they destroy at once or disable) join the walk; events of a pair that ended are dropped.</summary>
    void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.kind != PhysicsEventKind.Exit && e.pair.ended) continue;
                Raise(e, e.pair.a, e.pair.b, e.forA);
                if (e.kind != PhysicsEventKind.Exit && e.pair.ended) continue;
                Raise(e, e.pair.b, e.pair.a, e.forB);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    static void Raise(PhysicsEvent e, Collider2D self, Collider2D other, Collision2D? record)
    {
        if (self.isDestroyed) return;
        if (e.pair.trigger)
        {
            foreach (var h in self.overlapHandlers)
            {
                if (h is not Component { isActiveAndEnabled: true }) continue;
                try
                {
                    switch (e.kind)
                    {
                        case PhysicsEventKind.Enter: h.OnOverlapEnter2D(other); break;
                        case PhysicsEventKind.Stay: h.OnOverlapStay2D(other); break;
                        default: h.OnOverlapExit2D(other); break;
                    }
                }
                catch (Exception ex) { Log.Exception(ex); }
            }
            return;
        }
        if (record == null) return;
        var flag = FlagOf(e.kind);
        foreach (var h in self.contactHandlers)
        {
            if (h is not Component { isActiveAndEnabled: true } || (h.contactEvents & flag) == 0) continue;
            try
            {
                switch (e.kind)
                {
                    case PhysicsEventKind.Enter: h.OnContactEnter2D(record); break;
                    case PhysicsEventKind.Stay: h.OnContactStay2D(record); break;
                    default: h.OnContactExit2D(record); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
