using Engine;
using EngineAudio = Engine.Audio;

namespace Pavrin.Engine.Tests.Audio;

/// <summary>
/// A scene with a listener, the mix captured, and the first frame (which has no time step) already run,
/// so every further frame of 1/30 s mixes exactly 1470 frames. The fixtures are 0.5 s of a 440 Hz sine
/// at 1/8 of full scale, made with ffmpeg: 22050 frames at 44.1 kHz, 15 frames of the loop.
/// </summary>
public abstract class AudioTestBase : EngineFixture
{
    protected const int PerFrame = 1470;
    protected const string Mono44 = "tone440-44k-mono.wav";
    protected const string Mono22 = "tone440-22k-mono.wav";
    protected const string Stereo44Mp3 = "tone440-44k-stereo.mp3";

    protected readonly AudioCapture capture = new();
    protected readonly AudioListener listener;

    protected AudioTestBase()
    {
        listener = new SceneObject("listener").AddComponent<AudioListener>();
        EngineAudio.capture = capture;
        Frames(1);
    }

    protected static string FixturePath(string file) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", file);

    protected static AudioClip Load(string file) => AudioClip.Decode(File.ReadAllBytes(FixturePath(file)), file);

    /// <summary>A source on its own object, with the clip, not yet playing.</summary>
    protected static AudioSource SourceOf(AudioClip clip, float volume = 1f, bool loop = false)
    {
        var source = new SceneObject("source " + clip.name).AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.loop = loop;
        return source;
    }

    /// <summary>Runs <paramref name="frames"/> frames and returns what they mixed (interleaved stereo).</summary>
    protected float[] Record(int frames)
    {
        capture.Clear();
        Frames(frames);
        return capture.samples.ToArray();
    }

    protected static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var v in samples) sum += (double)v * v;
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    protected static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var v in samples) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>Sign changes of every <paramref name="stride"/>-th value from <paramref name="offset"/>, values
    /// within 0.01 of zero skipped (so codec noise in silence does not count): a 440 Hz sine crosses zero 880
    /// times a second.</summary>
    protected static int ZeroCrossings(ReadOnlySpan<float> samples, int stride = 1, int offset = 0)
    {
        var count = 0;
        var previous = 0f;
        for (var i = offset; i < samples.Length; i += stride)
        {
            var v = samples[i];
            if (Math.Abs(v) < 0.01f) continue;
            if (previous != 0f && (v > 0) != (previous > 0)) count++;
            previous = v;
        }
        return count;
    }
}
