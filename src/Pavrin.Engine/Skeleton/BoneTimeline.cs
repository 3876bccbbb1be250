namespace Engine;

/// <summary>The keys of one bone in an animation. Translate keys add to the setup position, rotate keys
/// (the angle in x) add to the setup rotation, scale keys multiply the setup scale; a missing timeline
/// leaves that part at the setup pose.</summary>
public sealed class BoneTimeline
{
    internal BoneTimeline(int bone, Keyframe[] translate, Keyframe[] rotate, Keyframe[] scale)
    {
        this.bone = bone;
        this.translate = translate;
        this.rotate = rotate;
        this.scale = scale;
    }

    public int bone { get; }

    public IReadOnlyList<Keyframe> translate { get; }

    public IReadOnlyList<Keyframe> rotate { get; }

    public IReadOnlyList<Keyframe> scale { get; }

    internal ReadOnlySpan<Keyframe> translateKeys => (Keyframe[])translate;

    internal ReadOnlySpan<Keyframe> rotateKeys => (Keyframe[])rotate;

    internal ReadOnlySpan<Keyframe> scaleKeys => (Keyframe[])scale;
}
