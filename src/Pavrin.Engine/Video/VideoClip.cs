namespace Engine;

/// <summary>
/// A video file in memory (MP4 with H.264/AAC, WebM with VP9/Opus, whatever libVLC decodes), as a video
/// player's clip. Made from a bundle's <see cref="VideoClipData"/> (the bytes are shared, not copied).
/// Its picture size is read from the file's headers the first time it is asked for. Main thread only.
/// </summary>
public sealed class VideoClip : EngineObject
{
    byte[] _bytes;
    (int w, int h)? _size;

    public VideoClip(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        this.name = name ?? string.Empty;
        _bytes = bytes;
    }

    /// <summary>The clip of a bundle's video asset; null for an asset that holds only a reference to a file
    /// kept outside the bundle (<see cref="VideoClipData.url"/>).</summary>
    public static VideoClip? FromData(VideoClipData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.bytes.Length == 0 ? null : new VideoClip(data.name, data.bytes);
    }

    public override string name { get; set; }

    /// <summary>The file's bytes (empty once destroyed). Shared: do not modify.</summary>
    public byte[] bytes => _bytes;

    /// <summary>Picture width in pixels as the file's headers state it (<see cref="VideoHeader"/>); 0 when they state none.</summary>
    public int width => Size().w;

    /// <summary>Picture height in pixels; 0 when unknown.</summary>
    public int height => Size().h;

    (int w, int h) Size()
    {
        if (_size is { } known) return known;
        _size = Probe();
        return _size.Value;
    }

    (int, int) Probe() => VideoHeader.SizeOf(_bytes);

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        _bytes = [];
        isDestroyed = true;
    }
}
