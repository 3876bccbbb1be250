namespace Engine;

/// <summary>
/// Plays the animations of one armature. <see cref="Play"/> starts a named animation with a loop count;
/// the armature advances it every frame by the scaled frame time (<see cref="Time.deltaTime"/>) times its
/// <see cref="ArmatureComponent.timeScale"/>, and raises "start", "loopComplete" and "complete" as it goes
/// (<see cref="ArmatureEventType"/>). Main thread only.
/// </summary>
public sealed class ArmatureAnimation
{
    readonly ArmatureComponent _armature;

    internal ArmatureAnimation(ArmatureComponent armature) => _armature = armature;

    /// <summary>The state of the animation played last, or null before any.</summary>
    public AnimationState? lastAnimationState { get; private set; }

    /// <summary>Whether the last animation played is still playing.</summary>
    public bool isPlaying => lastAnimationState is { isPlaying: true };

    /// <summary>Whether the last animation played has played all its loops.</summary>
    public bool isCompleted => lastAnimationState is { isCompleted: true };

    /// <summary>The names of the data's animations in file order (empty without data).</summary>
    public IReadOnlyList<string> animationNames =>
        _armature.armatureData is { } data ? data.animationList.Select(a => a.name).ToArray() : [];

    public bool HasAnimation(string animationName) => _armature.armatureData?.GetAnimation(animationName) != null;

    /// <summary>
    /// Plays the named animation (null or empty: the default one) from its beginning,
    /// <paramref name="playTimes"/> times (0: for ever; below 0: as many as the animation itself says), and
    /// returns its new state, which becomes <see cref="lastAnimationState"/>. Null, with a warning, when the
    /// armature has no data that prepares or no such animation; the animation playing goes on then.
    /// </summary>
    public AnimationState? Play(string? animationName = null, int playTimes = -1)
    {
        var data = _armature.armatureData;
        if (data == null)
        {
            Log.Warning("armature " + _armature.DescribeForLog() + " has no skeleton data to play " + (string.IsNullOrEmpty(animationName) ? "its default animation" : "\"" + animationName + "\""));
            return null;
        }
        var animation = string.IsNullOrEmpty(animationName) ? data.defaultAnimation : data.GetAnimation(animationName);
        if (animation == null)
        {
            Log.Warning("armature " + _armature.DescribeForLog() + ": " + (string.IsNullOrEmpty(animationName)
                ? "skeleton data " + data.name + " has no animation"
                : "skeleton data " + data.name + " has no animation \"" + animationName + "\""));
            return null;
        }
        var state = new AnimationState(animation, data, playTimes < 0 ? animation.playTimes : playTimes);
        lastAnimationState = state;
        _armature.MarkPoseDirty();
        return state;
    }

    /// <summary>Stops the last animation where it is (not completed, no event); the pose stays.</summary>
    public void Stop()
    {
        if (lastAnimationState is { } s) s.isPlaying = false;
    }

    /// <summary>Moves the last animation on by <paramref name="seconds"/> (already scaled) and raises its
    /// events. Stops early when a listener destroys the armature or plays another animation.</summary>
    internal void Advance(float seconds)
    {
        var state = lastAnimationState;
        if (state == null || !state.isPlaying || _armature.isDestroyed) return;
        if (state.startPending)
        {
            state.startPending = false;
            if (!_armature.Raise(ArmatureEventType.Start, state)) return;
        }
        if (!(seconds > 0)) return;
        var duration = state.totalTime;
        int loops;
        if (duration <= 0)
        {
            // Nothing to move through: every advance finishes one loop.
            loops = 1;
            state.currentTime = 0;
        }
        else
        {
            var t = (double)state.currentTime + seconds;
            var whole = Math.Floor(t / duration);
            loops = whole >= int.MaxValue ? int.MaxValue : (int)whole;
            state.currentTime = (float)Math.Max(0, t - whole * duration);
            if (state.currentTime >= duration) state.currentTime = 0;
        }
        _armature.MarkPoseDirty();
        if (loops == 0) return;
        state.currentPlayTimes = (int)Math.Min((long)state.currentPlayTimes + loops, int.MaxValue);
        var completes = state.playTimes > 0 && state.currentPlayTimes >= state.playTimes;
        if (completes)
        {
            state.currentPlayTimes = state.playTimes;
            state.currentTime = duration;
            state.isPlaying = false;
            state.isCompleted = true;
        }
        if (!_armature.Raise(ArmatureEventType.LoopComplete, state)) return;
        if (completes) _armature.Raise(ArmatureEventType.Complete, state);
    }
}
