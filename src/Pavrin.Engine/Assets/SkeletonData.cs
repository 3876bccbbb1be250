namespace Engine;

/// <summary>
/// Skeletal-animation data from a bundle (armatures, animations, atlas description), kept as its stored
/// bytes; the animation runtime parses it when an armature is built from it.
/// </summary>
public sealed class SkeletonData : Asset
{
    public SkeletonData(string name, byte[] bytes, IReadOnlyDictionary<string, string>? metadata = null)
        : base(name, bytes, metadata) { }
}
