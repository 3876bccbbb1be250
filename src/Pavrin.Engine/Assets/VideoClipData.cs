namespace Engine;

/// <summary>
/// A video from a bundle: either the file's bytes, or, for a clip kept outside the bundle, no bytes and
/// the location in <see cref="url"/> (bundle metadata "url").
/// </summary>
public sealed class VideoClipData : Asset
{
    public VideoClipData(string name, byte[] bytes, IReadOnlyDictionary<string, string>? metadata = null)
        : base(name, bytes, metadata)
    {
        url = this.metadata.TryGetValue("url", out var u) ? u : null;
    }

    /// <summary>Where the video is when the bundle holds only a reference to it; null otherwise.</summary>
    public string? url { get; }
}
