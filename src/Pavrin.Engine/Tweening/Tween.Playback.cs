namespace Engine;

// Playback is absolute: GoTo(t) puts the tween where it is t seconds after its start, so a frame step, a
// completion and a sequence moving its children back and forth all take the same path.
[ScriptVisible]
public abstract partial class Tween
{
    // Frame times are floats; a tween a rounding error away from its end is at its end.
    const double EndTolerance = 1e-5;

    double _elapsed;
    bool _started;
    int _loopLimit = int.MinValue;

    /// <summary>Seconds from the start to the end of the last loop, the delay included (one loop when endless).</summary>
    internal double TotalDuration => delay + Math.Max(0, duration) * (loops > 0 ? loops : 1);

    internal void Advance(double seconds) => GoTo(_elapsed + seconds);

    internal void Complete()
    {
        var d = Math.Max(0, duration);
        var limit = loops > 0 ? loops : completedLoops + 1;
        _loopLimit = limit;
        GoTo(delay + d * limit);
    }

    /// <summary>Sets the state <paramref name="time"/> seconds after the start and fires the callbacks this crosses.</summary>
    internal void GoTo(double time)
    {
        _elapsed = Math.Max(0, time);
        if (_elapsed < delay)
        {
            // Only a parent sequence running backwards brings a started tween back before its delay.
            if (_started) Show(0, false, 0, completed: 0, done: false);
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
            onStart?.Invoke();
        }
        var limit = _loopLimit != int.MinValue ? _loopLimit : loops;
        var local = _elapsed - delay;
        var d = (double)duration;
        if (d <= 0)
        {
            var last = Math.Max(1, limit) - 1;
            Show(1, IsReversed(last), last, completed: last + 1, done: true);
        }
        else if (limit > 0 && local >= d * limit - EndTolerance)
        {
            Show(1, IsReversed(limit - 1), limit - 1, completed: limit, done: true);
        }
        else
        {
            var index = (int)Math.Min(int.MaxValue - 1, Math.Floor(local / d));
            Show((float)((local - index * d) / d), IsReversed(index), index, completed: index, done: false);
        }
    }

    bool IsReversed(int loopIndex) => loopType == LoopType.Yoyo && (loopIndex & 1) == 1;

    void Show(float progress, bool reversed, int loopIndex, int completed, bool done)
    {
        Render(progress, reversed, loopIndex);
        var before = completedLoops;
        completedLoops = completed;
        for (var i = before; i < completed; i++) onStepComplete?.Invoke();
        onUpdate?.Invoke();
        if (done && !isComplete)
        {
            isComplete = true;
            onComplete?.Invoke();
        }
        else if (!done)
        {
            isComplete = false;
        }
    }

    /// <summary>Called once, when the delay is over and the first loop begins.</summary>
    private protected virtual void Startup() { }

    /// <summary>Shows the state at <paramref name="progress"/> (0..1) through loop <paramref name="loopIndex"/>,
    /// running backwards in that loop when <paramref name="reversed"/>.</summary>
    private protected abstract void Render(float progress, bool reversed, int loopIndex);
}
