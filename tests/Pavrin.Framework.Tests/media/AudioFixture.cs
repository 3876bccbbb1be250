using Engine;
using Framework;
using Pavrin.Framework.Tests.Resources;
using EngineAudio = Engine.Audio;

namespace Pavrin.Framework.Tests.Media;

/// <summary>
/// Fresh folders, engine and resource manager (see <see cref="ResourceFixture"/>), an audio manager on its
/// own scene object (it brings the scene's audio listener), the mix captured, and the first frame (which has
/// no time step) already run, so every further frame of 1/30 s mixes 1470 frames. The bundle "sound.ab"
/// holds <see cref="Tone"/> (0.5 s of a 440 Hz sine at 1/8 of full scale, 15 frames of the loop),
/// <see cref="OtherTone"/> (the same tone) and <see cref="Broken"/> (bytes that are no sound).
/// </summary>
public abstract class AudioFixture : ResourceFixture
{
    protected const string Tone = "Assets/Res/Sound/tone.wav";
    protected const string OtherTone = "Assets/Res/Sound/other.wav";
    protected const string Broken = "Assets/Res/Sound/broken.wav";
    protected const string Mono44 = "tone440-44k-mono.wav";
    protected const string Stereo44Mp3 = "tone440-44k-stereo.mp3";

    /// <summary>Largest absolute sample of the tone as decoded.</summary>
    protected static readonly float TonePeak = Peak(AudioClip.Decode(File.ReadAllBytes(FixturePath(Mono44)), Mono44).data);

    protected readonly AudioCapture capture = new();
    protected readonly AudioManager audio;

    protected AudioFixture()
    {
        var writer = new BundleWriter();
        writer.Add(Tone, AssetKind.Audio, File.ReadAllBytes(FixturePath(Mono44)));
        writer.Add(OtherTone, AssetKind.Audio, File.ReadAllBytes(FixturePath(Mono44)));
        writer.Add(Broken, AssetKind.Audio, "RIFF....WAVE but nothing a decoder takes"u8.ToArray());
        WriteBundle("sound.ab", writer);
        audio = new SceneObject("Starter").AddComponent<AudioManager>();
        EngineAudio.capture = capture;
        Frames(1);
    }

    protected static string FixturePath(string file) => Path.Combine(AppContext.BaseDirectory, "media", "Fixtures", file);

    /// <summary>Loads <paramref name="path"/> now and keeps it, so that a player's load completes at once.</summary>
    protected static PavResource Preload(string path)
    {
        PavResource? got = null;
        manager.Load(path, ResStorageType.Local, r => got = r, ResLoadType.Synchronize);
        Assert.NotNull(got);
        got.Retain();
        return got;
    }

    /// <summary>Runs <paramref name="frames"/> frames and returns the largest absolute sample they mixed.</summary>
    protected float PeakOf(int frames)
    {
        capture.Clear();
        Frames(frames);
        return Peak(capture.samples);
    }

    protected static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var v in samples) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>Audio sources on the manager's scene object.</summary>
    protected int SourceCount => audio.sceneObject.GetComponents<AudioSource>().Count;
}
