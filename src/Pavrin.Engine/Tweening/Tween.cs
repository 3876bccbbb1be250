namespace Engine;

/// <summary>
/// Something that changes over time: a number tween (<see cref="Tweener"/>) or a timeline of them
/// (<see cref="Sequence"/>). A new tween is registered with <see cref="Tweens"/> and starts counting in the
/// frame after the one it was made in; it waits its delay, then plays its loops, and is killed when it
/// completes. Set it up (ease, delay, loops, callbacks: <see cref="TweenSettings"/>) before that first
/// frame. Main thread only.
/// </summary>
public abstract partial class Tween
{
    readonly int _createdFrame;

    private protected Tween()
    {
        _createdFrame = Time.frameCount;
        ease = Tweens.defaultEase;
        Tweens.Add(this);
    }

    /// <summary>A tween of a number from the getter's value (read when the delay is over) to
    /// <paramref name="endValue"/> over <paramref name="duration"/> seconds, handing every step to the setter.
    /// A duration of 0 or less jumps to the end at the first step.</summary>
    [ScriptMember]
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new Tweener(getter, setter, endValue, duration);
    }

    /// <summary>Seconds of one loop (for a sequence: up to the end of its last item).</summary>
    [ScriptMember]
    public abstract float duration { get; }

    /// <summary>Seconds waited before the first loop starts.</summary>
    [ScriptMember]
    public float delay { get; internal set; }

    /// <summary>Number of loops to play; -1 plays for ever.</summary>
    [ScriptMember]
    public int loops { get; internal set; } = 1;

    public LoopType loopType { get; internal set; }

    /// <summary>The curve of a number tween's progress (a sequence's own timeline is linear).</summary>
    public Ease ease { get; internal set; }

    /// <summary>True when the tween follows real (unscaled) time, false for scaled time (the default).</summary>
    public bool isUnscaled { get; internal set; }

    /// <summary>The object the tween is tied to: once it is destroyed the tween is killed, without completing.</summary>
    public EngineObject? link { get; internal set; }

    /// <summary>False once the tween was killed (by <see cref="Kill"/>, by completing, or with its link).</summary>
    [ScriptMember]
    public bool isActive { get; private set; } = true;

    /// <summary>False while paused; a paused tween keeps its place.</summary>
    [ScriptMember]
    public bool isPlaying { get; private set; } = true;

    /// <summary>True once every loop has played.</summary>
    [ScriptMember]
    public bool isComplete { get; private set; }

    /// <summary>Loops played to their end so far.</summary>
    public int completedLoops { get; private set; }

    /// <summary>Seconds played, the delay included.</summary>
    [ScriptMember]
    public float elapsed => (float)_elapsed;

    /// <summary>The sequence that drives this tween, when it was added to one.</summary>
    public Sequence? sequence { get; internal set; }

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to its end (an endless
    /// tween to the end of its current loop), giving the final value and its update and completion callbacks.
    /// Killing a dead tween does nothing; a tween inside a sequence cannot be killed alone (a warning).</summary>
    [ScriptMember]
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (sequence != null)
        {
            Log.Warning("a tween inside a sequence is killed with its sequence, not alone");
            return;
        }
        try
        {
            if (complete && !isComplete) Complete();
        }
        finally
        {
            Die();
        }
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    [ScriptMember]
    public void Pause() => isPlaying = false;

    [ScriptMember]
    public void Play() => isPlaying = true;

    internal bool CountsThisFrame => isPlaying && Time.frameCount != _createdFrame;

    internal void Die()
    {
        if (!isActive) return;
        isActive = false;
        try
        {
            OnDied();
        }
        finally
        {
            onKill?.Invoke();
        }
    }

    /// <summary>Called once when the tween dies, before its kill callback.</summary>
    private protected virtual void OnDied() { }

    internal void ThrowIfStarted(string what)
    {
        if (_started || sequence != null)
            throw new InvalidOperationException(what + " must be set before the tween starts or joins a sequence");
    }
}
