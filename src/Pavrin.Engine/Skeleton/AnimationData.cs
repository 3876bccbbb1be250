namespace Engine;

/// <summary>A named animation of an armature: its length of one loop in seconds, how many loops it plays
/// when asked for its own count (0: for ever), and its timelines.</summary>
public sealed class AnimationData
{
    internal AnimationData(string name, float duration, int playTimes, BoneTimeline[] bones, SlotTimeline[] slots)
    {
        this.name = name;
        this.duration = duration;
        this.playTimes = playTimes;
        boneTimelines = bones;
        slotTimelines = slots;
    }

    public string name { get; }

    /// <summary>Seconds one loop lasts (0 or more).</summary>
    public float duration { get; }

    /// <summary>Loops played by default; 0 plays for ever.</summary>
    public int playTimes { get; }

    public IReadOnlyList<BoneTimeline> bones => boneTimelines;

    public IReadOnlyList<SlotTimeline> slots => slotTimelines;

    // The arrays themselves, walked every frame without an enumerator.
    internal BoneTimeline[] boneTimelines { get; }

    internal SlotTimeline[] slotTimelines { get; }
}
