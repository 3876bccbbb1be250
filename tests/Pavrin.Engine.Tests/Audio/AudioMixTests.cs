/*
 * Checks the samples that reach the output: gain, channel layout, summing, clamping, resampling,
 * and the sinks that take the mix. Each test starts sources made by SourceOf and takes the
 * captured output from Record, which clears the capture first, so a recording holds only its own
 * frames. Expected values come from the clip's data or from an earlier recording of the same
 * source. That works because Stop rewinds, so two recordings begin at the same clip frame and can
 * be compared value by value.
 */
using Engine;
using EngineAudio = Engine.Audio;

namespace Pavrin.Engine.Tests.Audio;

public sealed class AudioMixTests : AudioTestBase
{
    [Theory]
    [InlineData(1f, 1f, false, 1f)]
    [InlineData(0.5f, 1f, false, 0.5f)]
    [InlineData(1f, 0.5f, false, 0.5f)]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.5f, 1f, true, 0f)]
    public void Source_volume_master_volume_and_mute_scale_the_clip(float volume, float master, bool mute, float gain)
    {
        var source = SourceOf(Load(Mono44));
        source.Play();
        var reference = Record(10);
        // Stopping rewinds the source, so the second recording covers the same clip frames as the
        // reference.
        source.Stop();

        source.volume = volume;
        source.mute = mute;
        AudioListener.volume = master;
        source.Play();
        var heard = Record(10);

        // A sine with a peak of 1/8 has an RMS of 0.125 / √2, about 0.088. This guards the ratio
        // below against a silent reference.
        Assert.InRange(Rms(reference), 0.08, 0.09);
        Assert.Equal(gain, Rms(heard) / Rms(reference), 1e-5);
        for (var i = 0; i < heard.Length; i++) Assert.Equal(reference[i] * gain, heard[i], 1e-6f);
        Assert.True(source.isPlaying);
        // Time advances by the frames mixed, not by what is heard, so the muted row also reaches
        // 10/30 s.
        Assert.Equal(10f / 30, source.time, 1e-4f);
    }

    [Theory]
    [InlineData(Mono44)]
    [InlineData(Stereo44Mp3)]
    public void Mono_is_heard_on_both_sides_and_stereo_left_and_right(string file)
    {
        var clip = Load(file);
        SourceOf(clip).Play();

        var heard = Record(5);

        Assert.Equal(5 * PerFrame * 2, heard.Length);
        var data = clip.data;
        // The comparison is exact because both files have the output's rate and the gain is 1, so
        // nothing is interpolated or scaled. Mono frame f appears at 2f and 2f + 1.
        for (var f = 0; f < 5 * PerFrame; f++)
        {
            var (left, right) = clip.channels == 1 ? (data[f], data[f]) : (data[2 * f], data[2 * f + 1]);
            Assert.Equal(left, heard[2 * f]);
            Assert.Equal(right, heard[2 * f + 1]);
        }
    }

    [Fact]
    public void Two_sources_sum()
    {
        AudioSource a = SourceOf(Load(Mono44)), b = SourceOf(Load(Stereo44Mp3), volume: 0.7f);
        a.Play();
        var onlyA = Record(6);
        a.Stop();
        b.Play();
        var onlyB = Record(6);
        b.Stop();

        a.Play();
        b.Play();
        var both = Record(6);

        Assert.True(Peak(onlyB) > 0.05f);
        // The second source plays at volume 0.7, so the sum also shows that each source's gain is
        // applied before adding.
        for (var i = 0; i < both.Length; i++) Assert.Equal(onlyA[i] + onlyB[i], both[i], 1e-6f);
    }

    [Fact]
    public void The_sum_is_clamped_to_full_scale()
    {
        var clip = Load(Mono44);
        // ToList makes the twelve sources once; a lazy query would make new ones each time it was
        // enumerated. Twelve peaks of 1/8 add up to 1.5, well past full scale.
        var sources = Enumerable.Range(0, 12).Select(_ => SourceOf(clip)).ToList();
        sources.ForEach(s => s.Play());

        var heard = Record(3);

        Assert.Equal(1f, Peak(heard));
        for (var f = 0; f < heard.Length / 2; f++)
            Assert.Equal(Math.Clamp(clip.data[f] * 12, -1f, 1f), heard[2 * f], 1e-5f);
    }

    [Fact]
    public void A_22_kHz_clip_is_resampled_to_the_same_duration_pitch_and_shape()
    {
        var low = Load(Mono22);
        var reference = SourceOf(Load(Mono44));
        reference.Play();
        var at44 = Record(15);
        reference.Stop();

        var source = SourceOf(low);
        source.Play();
        // 11025 frames at 22050 Hz last 0.5 s, which is 15 steps, so the source must still play
        // after 14 and be done after the next.
        Frames(14);
        Assert.True(source.isPlaying);
        Assert.Equal(14f / 30, source.time, 1e-4f);
        capture.Clear();
        Frames(1);
        Assert.False(source.isPlaying);
        Frames(1);

        // Played from the start again to hear it whole: every second output frame is a clip sample, the
        // ones between lie halfway, and pitch and loudness are those of the 44.1 kHz file of the same tone.
        source.Play();
        // One step more than the clip lasts, so the recording ends in 1470 frames that must be
        // silent.
        var at22 = Record(16);
        Assert.Equal(at44.Length + PerFrame * 2, at22.Length);
        // Each clip frame spans two output frames of two values, so clip frame f lands at index 4f
        // and the interpolated one at 4f + 2.
        for (var f = 0; f < low.samples; f++) Assert.Equal(low.data[f], at22[4 * f]);
        for (var f = 0; f < low.samples - 1; f++) Assert.Equal((low.data[f] + low.data[f + 1]) / 2, at22[4 * f + 2], 1e-6f);
        Assert.Equal(Rms(at44), Rms(at22.AsSpan(0, at44.Length)), 0.002);
        Assert.InRange(ZeroCrossings(at22, 2), 440 - 3, 440 + 3);
        Assert.Equal(0f, Peak(at22.AsSpan(at44.Length)));
    }

    [Fact]
    public void Without_a_listener_sources_play_on_unheard_and_a_warning_says_so_once()
    {
        listener.enabled = false;
        var source = SourceOf(Load(Mono44));
        source.Play();

        var heard = Record(8);

        Assert.Equal(0f, Peak(heard));
        Assert.Equal(8f / 30, source.time, 1e-4f);
        // Eight frames were mixed without a listener, yet only one warning may be logged.
        Assert.Single(logged, l => l.type == LogType.Warning && l.text.Contains("no audio listener"));

        listener.enabled = true;
        Assert.True(Peak(Record(1)) > 0.1f);
    }

    [Fact]
    public void A_captured_mix_written_as_WAV_decodes_to_the_same_samples()
    {
        SourceOf(Load(Stereo44Mp3)).Play();
        var heard = Record(10);
        // A fresh GUID in the name keeps test runs that share the temp folder from writing to the
        // same file.
        var path = Path.Combine(Path.GetTempPath(), "pavrin-capture-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            capture.WriteWav(path);
            var back = AudioClip.Decode(File.ReadAllBytes(path), "capture.wav");

            Assert.Equal((2, 44100, 10 * PerFrame), (back.channels, back.frequency, back.samples));
            // The file need not keep exact floats, so each value may differ by up to 1/16384.
            for (var i = 0; i < heard.Length; i++) Assert.Equal(heard[i], back.data[i], 1f / 16384);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Headless_runs_mix_into_the_silent_sink_which_consumes_the_frame_time()
    {
        var output = Assert.IsType<SilentAudioOutput>(EngineAudio.output);
        var before = output.framesWritten;

        Frames(30);

        // 30 frames of 1470 are 44100, one second. The count is taken as a difference because the
        // base constructor has already run a frame.
        Assert.Equal(44100, output.framesWritten - before);
    }
}
