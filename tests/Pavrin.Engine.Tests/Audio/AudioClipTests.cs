/*
 * Checks how encoded bytes become an AudioClip and how a clip's life is tied to the bundle asset
 * it came from. Fixture files are decoded through Load and measured with the base class's Peak and
 * ZeroCrossings, so a wrong rate, channel order or sample format shows up as a number out of
 * range. Bad bytes go through both Decode and TryDecode, which must give the same message. The
 * bundle test also plays its clip, to see that unloading stops the source and empties the mixer.
 */
using System.Text;
using Engine;
using EngineAudio = Engine.Audio;

namespace Pavrin.Engine.Tests.Audio;

public sealed class AudioClipTests : AudioTestBase
{
    public static TheoryData<string, int, int, int, float> Decodable => new()
    {
        // file, channels, frequency, exact frames (0: MP3, whose decoder keeps the encoder's delay and padding), length
        { Mono44, 1, 44100, 22050, 0.5f },
        { Mono22, 1, 22050, 11025, 0.5f },
        { Stereo44Mp3, 2, 44100, 0, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Decodable))]
    public void A_file_decodes_to_its_rate_channels_length_and_a_440_Hz_tone(string file, int channels, int frequency, int frames, float length)
    {
        var clip = Load(file);

        Assert.Equal((file, channels, frequency), (clip.name, clip.channels, clip.frequency));
        if (frames > 0) Assert.Equal(frames, clip.samples);
        // MP3 frames are 1152 samples; the encoder's delay and padding add at most about 0.1 s.
        Assert.InRange(clip.length, length - 0.001f, length + 0.1f);
        // The data is interleaved, so clip.samples counts frames: 22050 frames of mono are 22050
        // values, and stereo has two values a frame.
        Assert.Equal(clip.samples * channels, clip.data.Length);
        Assert.Equal((float)clip.samples / frequency, clip.length);
        // 1/8 of full scale, as made: a wrong sample format would be far off (or 256 times louder).
        Assert.InRange(Peak(clip.data), 0.07f, 0.126f);
        // Half a second of 440 Hz crosses zero about 440 times. Stride and offset pick out one
        // channel, so each side of a stereo file must carry the tone by itself.
        for (var ch = 0; ch < channels; ch++)
            Assert.InRange(ZeroCrossings(clip.data, channels, ch), 440 - 6, 440 + 6);
    }

    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "text", Encoding.UTF8.GetBytes("this is a note, not a sound") },
        { "empty", [] },
        { "a JPEG image", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Graphics", "Fixtures", "red-over-blue.jpg")) },
        { "a WAV header and nothing else", [.. "RIFF"u8, 36, 0, 0, 0, .. "WAVEfmt "u8, 16, 0, 0, 0, 1, 0, 1, 0] },
        { "MPEG frame sync then noise", [0xFF, 0xFB, 0x90, 0x64, .. Enumerable.Range(0, 600).Select(i => (byte)(i * 37))] },
        { "a WAV file cut after its header", File.ReadAllBytes(FixturePath(Mono44))[..44] },
        { "a WAV file cut in its data", File.ReadAllBytes(FixturePath(Mono44))[..1000] },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Bytes_that_do_not_decode_fail_with_the_clip_named(string what, byte[] bytes)
    {
        // The name ends in .mp3 whatever the bytes are, so for the WAV and JPEG cases the
        // extension contradicts the content, as in Sound/a_JPEG_image.mp3.
        var name = "Sound/" + what.Replace(' ', '_') + ".mp3";

        var e = Assert.Throws<AudioDecodeException>(() => AudioClip.Decode(bytes, name));
        Assert.Equal(name, e.clipName);
        Assert.StartsWith("audio clip \"" + name + "\": ", e.Message);

        // The path that does not throw must leave the clip null and hand back the very text the
        // exception carried.
        Assert.False(AudioClip.TryDecode(bytes, name, AudioFormat.Unknown, out var clip, out var error));
        Assert.Null(clip);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void A_bundle_asset_decodes_once_and_its_clip_goes_when_the_bundle_unloads_its_objects()
    {
        var writer = new BundleWriter();
        writer.Add("Assets/Res/Sound/jingle.mp3", AssetKind.Audio, File.ReadAllBytes(FixturePath(Stereo44Mp3)),
            new Dictionary<string, string> { ["format"] = "mp3" });
        var bundle = Bundle.LoadFromMemory(writer.ToArray(), "sounds");
        var data = bundle.LoadAsset<AudioClipData>("Assets/Res/Sound/jingle.mp3")!;

        var clip = AudioClip.FromData(data);
        Assert.Equal(("jingle", 2, 44100), (clip.name, clip.channels, clip.frequency));
        // A second request for the same data returns the same instance, so the asset is not
        // decoded again.
        Assert.Same(clip, AudioClip.FromData(data));

        var source = SourceOf(clip);
        source.Play();
        Frames(2);
        Assert.True(source.isPlaying);

        // The clip is destroyed within this call, before any frame runs: its samples are gone and
        // the source reports that it stopped. The mixer lets go of the source only when it next
        // mixes, hence the one frame before the count.
        bundle.Unload(true);
        Assert.True(clip.isDestroyed);
        Assert.True(clip.data.IsEmpty);
        Assert.False(source.isPlaying);
        Frames(1);
        Assert.Equal(0, EngineAudio.mixer.sourceCount);
        Assert.Throws<ObjectDisposedException>(() => AudioClip.FromData(data));
    }

    [Fact]
    public void An_asset_that_does_not_decode_fails_with_its_name()
    {
        var data = new AudioClipData("click", Encoding.UTF8.GetBytes("not a sound"), AudioFormat.Wav);

        var e = Assert.Throws<AudioDecodeException>(() => AudioClip.FromData(data));

        Assert.Equal("audio clip \"click\": the bytes are not a RIFF WAVE file", e.Message);
    }

    [Theory]
    [InlineData(0, 44100, 4)]
    [InlineData(1, 0, 4)]
    [InlineData(2, 44100, 3)]
    public void Create_refuses_a_shape_that_is_not_whole_frames(int channels, int frequency, int values)
    {
        // Two channels with 3 values would be one and a half frames; the other rows have no
        // channels or no rate.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[values], channels, frequency));
    }
}
