// The audio subsystem: clips decoded from MP3/WAV (AudioClip), sources that play them (AudioSource), the
// scene's ear and global controls (AudioListener), a mixer of our own that sums the sources into stereo
// at 44.1 kHz (AudioMixer), and the output the mix goes to (IAudioOutput): the platform's sound output
// unless the loop runs silent, else a silent sink that consumes the frame's time.
// The frame loop calls Tick once per frame after the late updates; mixing is what moves sources on, so
// playing time follows the loop's clock. It depends on the platform (decoding, the output), Time and
// the scene. It deliberately does not place sounds in space, change pitch, stream long files from disk
// or apply effects: clips are decoded whole, and every source is heard at its volume on both sides.
namespace Engine;

/// <summary>The audio system's entry: the mixer, the output, the capture tap. Main thread only.</summary>
public static class Audio
{
    /// <summary>Frames per second of the mix and of every output.</summary>
    public const int SampleRate = 44100;

    /// <summary>The mix is interleaved stereo: left, right.</summary>
    public const int Channels = 2;

    // One frame's mix goes out in blocks of this size, so a long frame needs no bigger buffer.
    const int BlockFrames = 2048;
    static State S => EngineContext.current.audio;
    static float[] Block => S.block;
    static IAudioOutput? _output { get => S.output; set => S.output = value; }

    /// <summary>The mix of one engine context.</summary>
    internal sealed class State
    {
        public readonly float[] block = new float[BlockFrames * Channels];
        public IAudioOutput? output;
        public readonly AudioMixer mixer = new();
        public AudioCapture? capture;
        public bool silentOutput;
    }

    /// <summary>The mixer every playing source is in.</summary>
    public static AudioMixer mixer => S.mixer;

    /// <summary>Where the mix goes; chosen at the first frame when no host set one (<see cref="UseOutput"/>).</summary>
    public static IAudioOutput? output => _output;

    /// <summary>When set, every mixed block is also appended here, whatever the output (tests, recordings).</summary>
    public static AudioCapture? capture { get => S.capture; set => S.capture = value; }

    /// <summary>
    /// Sends the mix to <paramref name="output"/> from the next frame on; the audio system owns it and
    /// disposes it when it is replaced or the run ends. The previous output is disposed now.
    /// </summary>
    public static void UseOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, _output)) return;
        _output?.Dispose();
        _output = output;
    }

    /// <summary>One frame of audio: the output says how many frames it wants for this frame's unscaled
    /// time step, and exactly that many are mixed, captured and written.</summary>
    internal static void Tick(double unscaledDeltaTime)
    {
        _output ??= ChooseOutput();
        var frames = _output.FramesWanted(unscaledDeltaTime);
        while (frames > 0)
        {
            var n = Math.Min(frames, BlockFrames);
            var block = Block.AsSpan(0, n * Channels);
            mixer.Mix(block);
            capture?.Append(block);
            _output.Write(block);
            frames -= n;
        }
    }

    /// <summary>Set by the loop from its options: a deterministic run keeps the device shut, since the
    /// device would play by the wall clock instead of the loop's.</summary>
    internal static bool silentOutput { get => S.silentOutput; set => S.silentOutput = value; }

    static IAudioOutput ChooseOutput()
    {
        if (!silentOutput)
        {
            var device = Platform.current.OpenAudioOutput(out var error);
            if (device != null) return device;
            // No reason: the system has no playback device at all, which is no failure.
            if (error != null) Log.Warning("no sound device could be opened (" + error + "); audio goes to the silent sink");
        }
        return new SilentAudioOutput();
    }

    /// <summary>Closes the output (the sound device, if open). The next frame would choose one again.</summary>
    internal static void Shutdown()
    {
        _output?.Dispose();
        _output = null;
    }

    /// <summary>Back to a fresh start: no output, no source in the mix, no capture, global controls reset.</summary>
    internal static void Reset()
    {
        Shutdown();
        mixer.Clear();
        capture = null;
        AudioListener.Reset();
    }
}
