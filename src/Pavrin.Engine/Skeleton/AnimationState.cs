namespace Engine;

/// <summary>
/// One playing of an animation (<see cref="ArmatureAnimation.Play"/>): which animation, how many loops it
/// was asked for and has played, and where it is in the current loop. A new <c>Play</c> makes a new state;
/// the old one stays as it was. Main thread only.
/// </summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationData data, ArmatureData owner, int playTimes)
    {
        name = data.name;
        animationData = data;
        armatureData = owner;
        this.playTimes = playTimes;
        isPlaying = true;
    }

    /// <summary>The animation's name.</summary>
    public string name = string.Empty;

    public AnimationData animationData { get; }

    internal ArmatureData armatureData { get; }

    /// <summary>The loops asked for; 0 plays for ever.</summary>
    public int playTimes { get; }

    /// <summary>Loops finished so far.</summary>
    public int currentPlayTimes { get; internal set; }

    /// <summary>Seconds into the current loop (the whole length once completed).</summary>
    public float currentTime { get; internal set; }

    /// <summary>Seconds one loop lasts.</summary>
    public float totalTime => animationData.duration;

    /// <summary>True from <c>Play</c> until it completes or is stopped.</summary>
    public bool isPlaying { get; internal set; }

    /// <summary>True once every loop it was asked for has played (never for one that plays for ever).</summary>
    public bool isCompleted { get; internal set; }

    /// <summary>"start" is still to be raised (at the first advance after <c>Play</c>).</summary>
    internal bool startPending = true;
}
