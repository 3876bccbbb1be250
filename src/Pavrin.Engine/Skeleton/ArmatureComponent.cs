namespace Engine;

/// <summary>A skeletal animation on a scene object. (Interface only.)</summary>
public sealed class ArmatureComponent : Component
{
    /// <summary>The data the armature is built from.</summary>
    public SkeletonData? skeletonData;

    /// <summary>The armature's animation player.</summary>
    public ArmatureAnimation animation { get; } = new();

    readonly Dictionary<string, List<Action<ArmatureEvent>>> _listeners = new();

    /// <summary>Adds a listener for "start", "loopComplete" or "complete" (see <see cref="ArmatureEventType"/>).</summary>
    public void AddEventListener(string type, Action<ArmatureEvent> listener)
    {
        if (!_listeners.TryGetValue(type, out var list)) _listeners[type] = list = new();
        if (!list.Contains(listener)) list.Add(listener);
    }

    public void RemoveEventListener(string type, Action<ArmatureEvent> listener)
    {
        if (_listeners.TryGetValue(type, out var list)) list.Remove(listener);
    }

    /// <summary>Raises <paramref name="type"/> for the current animation state to the listeners present now.</summary>
    public void DispatchEvent(string type)
    {
        if (!_listeners.TryGetValue(type, out var list)) return;
        var e = new ArmatureEvent { type = type, armature = this, animationState = animation.lastAnimationState };
        foreach (var listener in list.ToArray()) listener(e);
    }
}

/// <summary>Plays the animations of one armature. (Interface only.)</summary>
public sealed class ArmatureAnimation
{
    /// <summary>The state of the animation played last, or null before any.</summary>
    public AnimationState? lastAnimationState { get; private set; }

    /// <summary>Plays the named animation (null: the default one) <paramref name="playTimes"/> times (0: forever).</summary>
    public AnimationState? Play(string? animationName = null, int playTimes = -1) =>
        lastAnimationState = new AnimationState { name = animationName ?? string.Empty };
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
