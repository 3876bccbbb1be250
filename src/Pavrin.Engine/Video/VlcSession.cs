using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using LibVLCSharp.Shared;

namespace Engine;

/// <summary>
/// One opened video in libVLC: the media (from bytes in memory or a location), the media player with our
/// video and audio callbacks, the picture buffers and the sound stream they fill, and what libVLC reported
/// (end, error) as flags for the main thread to read. Everything libVLC calls runs on its threads and touches
/// only this object's buffers and flags, never the engine. Made and driven on the main thread; disposed off
/// it (<see cref="DisposeInBackground"/>), because stopping libVLC waits for its threads.
/// </summary>
internal sealed unsafe class VlcSession : IDisposable
{
    // libVLC's memory audio output delivers signed 16-bit native-endian samples whatever else is asked.
    public const string AudioFormat = "S16N";
    float[] _converted = new float[8192];

    readonly MediaInput? _input;
    readonly LibVLC _vlc;
    readonly Media _media;
    readonly MediaPlayer _player;
    // Kept in fields: libVLC holds only native pointers to these delegates.
    readonly MediaPlayer.LibVLCVideoFormatCb _format;
    readonly MediaPlayer.LibVLCVideoCleanupCb _cleanup;
    readonly MediaPlayer.LibVLCVideoLockCb _lock;
    readonly MediaPlayer.LibVLCVideoUnlockCb _unlock;
    readonly MediaPlayer.LibVLCVideoDisplayCb _display;
    readonly MediaPlayer.LibVLCAudioPlayCb _play;
    readonly MediaPlayer.LibVLCAudioFlushCb _flush;
    readonly MediaPlayer.LibVLCAudioPauseCb _pause;
    readonly MediaPlayer.LibVLCAudioResumeCb _resume;
    readonly EventHandler<EventArgs> _onEnd, _onError;
    GCHandle _writing;
    int _ended, _failed, _disposed;

    public readonly FrameBuffers frames = new();
    public readonly PcmStream sound = new();

    VlcSession(LibVLC vlc, Media media, MediaInput? input, bool withAudio)
    {
        _vlc = vlc;
        _media = media;
        _input = input;
        if (!withAudio) _media.AddOption(":no-audio");
        _player = new MediaPlayer(vlc);
        _format = OnFormat;
        _cleanup = OnCleanup;
        _lock = OnLock;
        _unlock = OnUnlock;
        _display = OnDisplay;
        _play = OnAudio;
        _flush = OnFlush;
        _pause = static (_, _) => { };
        _resume = static (_, _) => { };
        _onEnd = (_, _) => Interlocked.Exchange(ref _ended, 1);
        _onError = (_, _) => Interlocked.Exchange(ref _failed, 1);
        _player.SetVideoFormatCallbacks(_format, _cleanup);
        _player.SetVideoCallbacks(_lock, _unlock, _display);
        _player.SetAudioFormat(AudioFormat, Audio.SampleRate, Audio.Channels);
        _player.SetAudioCallbacks(_play, _pause, _resume, _flush, null);
        _player.EndReached += _onEnd;
        _player.EncounteredError += _onError;
        _player.Media = _media;
    }

    /// <summary>A session over a clip's bytes, read through a media input (no file is written).</summary>
    public static VlcSession FromBytes(LibVLC vlc, byte[] bytes, bool withAudio)
    {
        var input = new BytesMediaInput(bytes);
        return new VlcSession(vlc, new Media(vlc, input), input, withAudio);
    }

    /// <summary>A session over a URL (http, https, file) or a file path, opened by libVLC's own access.</summary>
    public static VlcSession FromLocation(LibVLC vlc, string location, bool withAudio)
    {
        var media = Uri.TryCreate(location, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "file"
            ? new Media(vlc, uri)
            : new Media(vlc, location, FromType.FromPath);
        return new VlcSession(vlc, media, null, withAudio);
    }

    /// <summary>libVLC reached the end of the media.</summary>
    public bool ended => Volatile.Read(ref _ended) != 0;

    /// <summary>libVLC could not open or decode the media.</summary>
    public bool failed => Volatile.Read(ref _failed) != 0;

    /// <summary>Pictures libVLC itself dropped as late, from its statistics.</summary>
    public int lostPictures => _media.Statistics.LostPictures;

    /// <summary>Starts opening and decoding; false when libVLC refused at once.</summary>
    public bool Start() => _player.Play();

    public void SetPause(bool pause) => _player.SetPause(pause);

    /// <summary>Stops and releases libVLC's objects on a thread-pool thread; the callbacks stay alive
    /// until libVLC has let go of them.</summary>
    public void DisposeInBackground() => Task.Run(Dispose);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _player.EndReached -= _onEnd;
        _player.EncounteredError -= _onError;
        _player.Stop();
        _player.Dispose();
        _media.Dispose();
        _input?.Dispose();
        if (_writing.IsAllocated) _writing.Free();
        GC.KeepAlive(_format);
        GC.KeepAlive(_cleanup);
        GC.KeepAlive(_lock);
        GC.KeepAlive(_unlock);
        GC.KeepAlive(_display);
        GC.KeepAlive(_play);
        GC.KeepAlive(_flush);
        GC.KeepAlive(_pause);
        GC.KeepAlive(_resume);
    }

    // libVLC tells the decoded size; we ask for RGBA at that size, one plane of width × 4 bytes per row.
    uint OnFormat(ref IntPtr opaque, IntPtr chroma, ref uint width, ref uint height, ref uint pitches, ref uint lines)
    {
        // RV32 (B, G, R, X in memory) has libVLC's fast SIMD converter from the decoders' YUV; the red and
        // blue bytes are swapped into RGBA when the picture is done (OnDisplay).
        var rv32 = "RV32"u8;
        var c = (byte*)chroma;
        for (var i = 0; i < 4; i++) c[i] = rv32[i];
        // libVLC offers the decoder's buffer size, which may be padded below the picture (a codec's block
        // rows); the stream's own picture size is asked for instead, so the padding is never shown.
        var (w, h) = TrackSize();
        if (w > 0 && h > 0) (width, height) = (w, h);
        if (width == 0 || height == 0 || width > 8192 || height > 8192) return 0;
        frames.Allocate((int)width, (int)height);
        pitches = width * 4;
        lines = height;
        return 1;
    }

    void OnCleanup(ref IntPtr opaque) { }

    (uint, uint) TrackSize()
    {
        foreach (var track in _media.Tracks)
            if (track.TrackType == TrackType.Video && track.Data.Video.Width > 0 && track.Data.Video.Height > 0)
                return (track.Data.Video.Width, track.Data.Video.Height);
        return (0, 0);
    }

    IntPtr OnLock(IntPtr opaque, IntPtr planes)
    {
        var target = frames.back;
        // The pictures are pinned arrays: their address holds while libVLC writes.
        *(IntPtr*)planes = (IntPtr)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(target));
        return IntPtr.Zero;
    }

    void OnUnlock(IntPtr opaque, IntPtr picture, IntPtr planes) { }

    void OnDisplay(IntPtr opaque, IntPtr picture)
    {
        PixelSwizzle.BgrxToRgba(frames.back);
        frames.Publish();
    }

    void OnAudio(IntPtr data, IntPtr samples, uint count, long pts)
    {
        var n = checked((int)count * Audio.Channels);
        if (_converted.Length < n) _converted = new float[n];
        var pcm = new ReadOnlySpan<short>((void*)samples, n);
        for (var i = 0; i < n; i++) _converted[i] = pcm[i] * (1f / 32768f);
        // pts says when the block's first sample is due on libVLC's clock (microseconds); libVLC hands blocks
        // over early, so the block is queued behind that much sound.
        var lead = (pts - _vlc.Clock) * Audio.SampleRate / 1_000_000;
        sound.Write(_converted.AsSpan(0, n), lead);
    }

    void OnFlush(IntPtr data, long pts) => sound.Flush();
}
