namespace Engine;

/// <summary>
/// Skeletal-animation data as parsed from a ".ske.json" file (docs/formats.md, "Skeletal-animation data"):
/// bones in a tree (each after its parent), slots in draw order, the images they show, the animations
/// and the default one. Immutable once made; shared by every armature built from the same data.
/// </summary>
public sealed class ArmatureData
{
    readonly Dictionary<string, AnimationData> _animations;

    internal ArmatureData(string name, float frameRate, BoneData[] bones, SlotData[] slots,
        IReadOnlyDictionary<string, ImageData> images, AnimationData[] animations, AnimationData? defaultAnimation)
    {
        this.name = name;
        this.frameRate = frameRate;
        this.bones = bones;
        this.slots = slots;
        this.images = images;
        animationList = animations;
        _animations = animations.ToDictionary(a => a.name, StringComparer.Ordinal);
        this.defaultAnimation = defaultAnimation;
    }

    public string name { get; }

    /// <summary>Frames per second that key times given in frames are counted in.</summary>
    public float frameRate { get; }

    public IReadOnlyList<BoneData> bones { get; }

    public IReadOnlyList<SlotData> slots { get; }

    public IReadOnlyDictionary<string, ImageData> images { get; }

    /// <summary>The animations in file order.</summary>
    public IReadOnlyList<AnimationData> animationList { get; }

    /// <summary>The animation played when none is named: the one the file names, else the first; null
    /// when there are none.</summary>
    public AnimationData? defaultAnimation { get; }

    public AnimationData? GetAnimation(string name) => _animations.GetValueOrDefault(name);

    public int BoneIndex(string name)
    {
        for (var i = 0; i < bones.Count; i++)
            if (bones[i].name == name) return i;
        return -1;
    }

    public int SlotIndex(string name)
    {
        for (var i = 0; i < slots.Count; i++)
            if (slots[i].name == name) return i;
        return -1;
    }
}
