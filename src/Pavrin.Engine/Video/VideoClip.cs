using LibVLCSharp.Shared;

namespace Engine;

/// <summary>
/// A video file in memory (MP4 with H.264/AAC, WebM with VP9/Opus, whatever libVLC decodes), as a video
/// player's clip. Made from a bundle's <see cref="VideoClipData"/> (the bytes are shared, not copied).
/// Its picture size is read from the file the first time it is asked for. Main thread only.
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

    /// <summary>Picture width in pixels; 0 when the file states none that libVLC can read.</summary>
    public int width => Size().w;

    /// <summary>Picture height in pixels; 0 when unknown.</summary>
    public int height => Size().h;

    (int w, int h) Size()
    {
        if (_size is { } known) return known;
        _size = Probe();
        return _size.Value;
    }

    // Reads the first video track's size from the file's headers (no picture is decoded).
    (int, int) Probe()
    {
        var vlc = VlcRuntime.Get(out _);
        if (vlc == null || _bytes.Length == 0) return (0, 0);
        using var input = new BytesMediaInput(_bytes);
        using var media = new Media(vlc, input);
        try
        {
            var parsed = media.Parse(MediaParseOptions.ParseLocal, 3000);
            if (!parsed.Wait(4000) || parsed.Result != MediaParsedStatus.Done) return (0, 0);
        }
        catch (AggregateException) { return (0, 0); }
        foreach (var track in media.Tracks)
            if (track.TrackType == TrackType.Video && track.Data.Video.Width > 0)
                return ((int)track.Data.Video.Width, (int)track.Data.Video.Height);
        return (0, 0);
    }

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        _bytes = [];
        isDestroyed = true;
    }
}
