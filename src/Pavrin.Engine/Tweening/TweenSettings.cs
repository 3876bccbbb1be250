namespace Engine;

/// <summary>The chained set-up of a tween: each call changes the tween and returns it. Loops and delay must
/// be set before the tween starts or joins a sequence; the rest may change at any time.</summary>
[ScriptVisible]
public static class TweenSettings
{
    [ScriptMember]
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop (and before the start value is read).</summary>
    [ScriptMember]
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ThrowIfStarted("a delay");
        tween.delay = float.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: for ever; 0 counts as 1).</summary>
    [ScriptMember]
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.ThrowIfStarted("loops");
        tween.loops = count < 0 ? -1 : Math.Max(1, count);
        tween.loopType = type;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween follows real time and ignores <see cref="Time.timeScale"/>.</summary>
    [ScriptMember]
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.isUnscaled = unscaled;
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: once the object is destroyed the tween is killed
    /// (not completed) before its next step.</summary>
    [ScriptMember]
    public static T SetLink<T>(this T tween, EngineObject? target) where T : Tween
    {
        tween.link = target;
        return tween;
    }

    /// <summary>Called once, when the delay is over.</summary>
    [ScriptMember]
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.onStart = action;
        return tween;
    }

    /// <summary>Called after every step, once the new value is set.</summary>
    [ScriptMember]
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.onUpdate = action;
        return tween;
    }

    /// <summary>Called at the end of every loop, before that step's update callback.</summary>
    [ScriptMember]
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.onStepComplete = action;
        return tween;
    }

    /// <summary>Called once the last loop has played (also by <see cref="Tween.Kill"/> with completing).</summary>
    [ScriptMember]
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.onComplete = action;
        return tween;
    }

    /// <summary>Called when the tween dies, whether it completed, was killed or lost its link.</summary>
    [ScriptMember]
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.onKill = action;
        return tween;
    }
}
