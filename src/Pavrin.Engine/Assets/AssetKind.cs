namespace Engine;

/// <summary>
/// What an asset in a bundle is, stored as one byte in the bundle's table of contents (docs/formats.md,
/// "Bundle files"). The value decides which object <see cref="Bundle.LoadAsset(string, AssetKind?)"/>
/// makes of the stored bytes. New kinds take new numbers; numbers are never reused.
/// </summary>
public enum AssetKind : byte
{
    /// <summary>A tree of scene objects (<see cref="ObjectTemplate"/>).</summary>
    ObjectTemplate = 1,

    /// <summary>A PNG or JPEG file, decoded into a <see cref="Texture2D"/>.</summary>
    Texture = 2,

    /// <summary>An MP3 or WAV file, kept encoded in an <see cref="AudioClipData"/>.</summary>
    Audio = 3,

    /// <summary>UTF-8 text (<see cref="TextAsset"/>).</summary>
    Text = 4,

    /// <summary>Any bytes (<see cref="TextAsset"/>, read through its <c>bytes</c>).</summary>
    Bytes = 5,

    /// <summary>A material description (<see cref="MaterialData"/>).</summary>
    Material = 6,

    /// <summary>Shader source (<see cref="ShaderData"/>).</summary>
    Shader = 7,

    /// <summary>Skeletal-animation data (<see cref="SkeletonData"/>).</summary>
    SkeletonData = 8,

    /// <summary>A video file, or a reference to one (<see cref="VideoClipData"/>).</summary>
    Video = 9,
}
