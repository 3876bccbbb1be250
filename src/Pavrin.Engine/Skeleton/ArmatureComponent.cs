namespace Engine;

/// <summary>A skeletal animation on a scene object. (Interface only.)</summary>
public sealed class ArmatureComponent : Component
{
    /// <summary>The data the armature is built from.</summary>
    public SkeletonData? skeletonData;

    /// <summary>The armature's animation player.</summary>
    public ArmatureAnimation animation { get; } = new();

    /// <summary>Adds a listener for "start", "loopComplete" or "complete" (see <see cref="ArmatureEventType"/>).</summary>
    public void AddEventListener(string type, Action<ArmatureEvent> listener) { }

    public void RemoveEventListener(string type, Action<ArmatureEvent> listener) { }
}

/// <summary>Plays the animations of one armature. (Interface only.)</summary>
public sealed class ArmatureAnimation
{
    /// <summary>The state of the animation played last, or null before any.</summary>
    public AnimationState? lastAnimationState { get; private set; }

    /// <summary>Plays the named animation (null: the default one) <paramref name="playTimes"/> times (0: forever).</summary>
    public AnimationState? Play(string? animationName = null, int playTimes = -1) => null;
}

/// <summary>One playing animation. (Interface only.)</summary>
public sealed class AnimationState
{
    public string name = string.Empty;

    /// <summary>True once every loop it was asked for has played.</summary>
    public bool isCompleted { get; internal set; }
}

/// <summary>An event an armature raises.</summary>
public sealed class ArmatureEvent
{
    public string type = string.Empty;
    public ArmatureComponent? armature;
    public AnimationState? animationState;
}

/// <summary>The event names armatures raise.</summary>
public static class ArmatureEventType
{
    public const string Start = "start";
    public const string LoopComplete = "loopComplete";
    public const string Complete = "complete";
}
