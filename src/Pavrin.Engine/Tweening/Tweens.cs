// The tweening module: number tweens through a getter and a setter, easing curves, delays, loops (restart
// and yoyo), callbacks, sequences, kill with or without completing, links to scene objects. The frame loop
// drives it once per frame through Tick, after the routine steps and before the late updates, in scaled
// time or, per tween, in real time. It depends on Time and EngineObject only; it does not tween
// vectors or colours itself (tween a number and build the value in the setter) and is not thread-safe.
namespace Engine;

/// <summary>The runner of every live top-level tween (tweens inside a sequence are driven by it). Main thread only.</summary>
public static class Tweens
{
    static State S => EngineContext.current.tweens;
    static List<Tween> Active => S.active;
    static bool _ticking { get => S.ticking; set => S.ticking = value; }

    /// <summary>The running tweens of one engine context.</summary>
    internal sealed class State
    {
        public readonly List<Tween> active = new();
        public bool ticking;
        public Ease defaultEase = Ease.OutQuad;
    }

    /// <summary>The ease given to new tweens (out-quadratic unless changed).</summary>
    public static Ease defaultEase { get => S.defaultEase; set => S.defaultEase = value; }

    /// <summary>Live top-level tweens and sequences.</summary>
    public static int activeCount
    {
        get
        {
            var n = 0;
            foreach (var t in Active) if (t.isActive) n++;
            return n;
        }
    }

    internal static void Add(Tween tween) => Active.Add(tween);

    // During a pass the list is only compacted at its end (a tween in a sequence is skipped until then).
    internal static void Remove(Tween tween)
    {
        if (!_ticking) Active.Remove(tween);
    }

    /// <summary>One step of every tween: called by the frame loop once per frame. A tween whose callback or
    /// setter throws is logged and killed; the others go on.</summary>
    internal static void Tick()
    {
        _ticking = true;
        try
        {
            // Tweens made during the pass (by callbacks) are counted from the next frame on.
            var count = Active.Count;
            for (var i = 0; i < count; i++) Step(Active[i]);
        }
        finally
        {
            _ticking = false;
            Active.RemoveAll(static t => !t.isActive || t.sequence != null);
        }
    }

    static void Step(Tween t)
    {
        if (!t.isActive || t.sequence != null) return;
        try
        {
            if (t.link != null && t.link.isDestroyed)
            {
                t.Die();
                return;
            }
            if (!t.CountsThisFrame) return;
            t.Advance(t.isUnscaled ? Time.unscaledDeltaTime : Time.deltaTime);
            if (t.isComplete) t.Die();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            t.Die();
        }
    }

    /// <summary>Kills every live tween, completing each first when <paramref name="complete"/>.</summary>
    public static void KillAll(bool complete = false)
    {
        foreach (var t in Active.ToArray()) t.Kill(complete);
        if (!_ticking) Active.RemoveAll(static t => !t.isActive || t.sequence != null);
    }

    /// <summary>Forgets every tween without callbacks and restores the default ease (engine reset).</summary>
    internal static void Clear()
    {
        Active.Clear();
        defaultEase = Ease.OutQuad;
    }
}
