using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The sound device through raylib: one 44.1 kHz float stereo stream whose device-thread callback reads
/// a <see cref="SampleRing"/>, which the main thread keeps filled from the mix a little ahead of what is
/// heard (about two frames' worth, at least 46 ms). The device thread reads only the ring; a frame that
/// comes late is heard as a short silence, never as a stall. This output owns the device and the stream:
/// <see cref="TryOpen"/> opens both, <see cref="Dispose"/> closes both. One at a time per process.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    const int RingFrames = 16384;
    const int MinimumAheadFrames = 2048;
    // The callback is a plain function pointer: it finds its ring here.
    static SampleRing? _ring;

    readonly SampleRing _own;
    AudioStream _stream;
    bool _disposed;

    RaylibAudioOutput(AudioStream stream, SampleRing ring)
    {
        _stream = stream;
        _own = ring;
    }

    public string name => "sound device";

    /// <summary>
    /// Opens the default sound device and starts the stream; null, with the reason, when there is no
    /// device or the stream cannot be made (nothing stays open then). Main thread.
    /// </summary>
    public static RaylibAudioOutput? TryOpen(out string? error)
    {
        error = null;
        if (_ring != null)
        {
            error = "the sound device is already open";
            return null;
        }
        // raylib's own lines about a device that does not open would only repeat the reason given here.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            error = "the system has no playback device that opens";
            return null;
        }
        var stream = Raylib.LoadAudioStream(Audio.SampleRate, 32, Audio.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            error = "the device took no 44.1 kHz float stereo stream";
            return null;
        }
        var ring = new SampleRing(RingFrames);
        Volatile.Write(ref _ring, ring);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        Log.Info("sound device opened: " + Audio.SampleRate + " Hz stereo");
        return new RaylibAudioOutput(stream, ring);
    }

    /// <summary>What the ring lacks to hold about two frames of this length ahead of the device.</summary>
    public int FramesWanted(double unscaledDeltaTime)
    {
        if (_disposed) return 0;
        var ahead = double.IsFinite(unscaledDeltaTime) ? unscaledDeltaTime * Audio.SampleRate * 2 : 0;
        var target = (int)Math.Clamp(ahead, MinimumAheadFrames, _own.capacityFrames);
        return Math.Max(0, target - _own.countFrames);
    }

    public void Write(ReadOnlySpan<float> frames)
    {
        if (!_disposed) _own.Write(frames);
    }

    /// <summary>Stops the stream and closes the device. Main thread; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
        Volatile.Write(ref _ring, null);
        Log.Info("sound device closed");
    }

    // Runs on the device's thread: it must not throw, allocate or touch anything but the ring.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, checked((int)frames * Audio.Channels));
        var ring = Volatile.Read(ref _ring);
        if (ring == null) output.Clear();
        else ring.Read(output);
    }
}
