/*
 * Checks when a source plays, where it stands in its clip, and what makes it stop, hold or leave
 * the mix. Tests advance a manual clock through Frames and Record, and by default each step mixes
 * 1470 frames, so a 22050-frame clip lasts 15 steps. Most ends are pinned from both sides: still
 * playing after the second-last step, stopped after the last. State set through a property or a
 * call is often checked before the next frame, while the mixer's source count is read only after a
 * frame has run.
 */
using Engine;
using EngineAudio = Engine.Audio;

namespace Pavrin.Engine.Tests.Audio;

public sealed class AudioSourceTests : AudioTestBase
{
    /// <summary>
    /// The step count is the clip's 0.5 s divided by the step, rounded up: 0.5 / 0.015 is 33.3, so
    /// 34.
    /// </summary>
    [Theory]
    [InlineData(Mono44, 1 / 30.0, 15)]
    [InlineData(Mono44, 1 / 60.0, 30)]
    [InlineData(Mono44, 0.015, 34)] // 661.5 frames a step: fractions carry, the end falls in step 34
    [InlineData(Mono22, 1 / 30.0, 15)]
    public void A_clip_plays_until_its_length_has_run_under_the_manual_clock_and_not_before(string file, double step, int steps)
    {
        clock.SecondsPerFrame = step;
        // The new step length runs once before the source exists, so this frame adds nothing to
        // its time.
        Frames(1);
        var source = SourceOf(Load(file));
        source.Play();

        Frames(steps - 1);
        Assert.True(source.isPlaying);
        // The tolerance is two sample frames, since a step of 661.5 frames cannot be mixed
        // exactly.
        Assert.Equal((float)((steps - 1) * step), source.time, 1f / 44100 * 2);
        Assert.True(Peak(Record(1)) > 0.05f, "the last step still sounds");

        // Reaching the end stops the source and rewinds it, just as Stop does.
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.Equal(0f, Peak(Record(2)));
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_without_a_gap()
    {
        var clip = Load(Mono44);
        var source = SourceOf(clip, loop: true);
        source.Play();

        var heard = Record(40);

        Assert.True(source.isPlaying);
        // 40 steps are 58800 frames; less two passes of 22050 that leaves 14700, or 1/3 s into the
        // clip.
        Assert.Equal(40 * PerFrame % clip.samples / 44100f, source.time, 1e-5f);
        for (var f = 0; f < heard.Length / 2; f++) Assert.Equal(clip.data[f % clip.samples], heard[2 * f]);

        // 14700 frames into the third pass: the pass under way ends, 7350 frames (5 steps) later.
        source.loop = false;
        Frames(4);
        Assert.True(source.isPlaying);
        Frames(1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void The_global_pause_freezes_time_and_output_and_keeps_sources_playing()
    {
        var source = SourceOf(Load(Mono44));
        source.Play();
        Frames(5);

        // Unlike a pause of the source itself, the global pause leaves isPlaying true, and
        // full-length silent frames still reach the capture.
        AudioListener.pause = true;
        var paused = Record(10);
        Assert.Equal(0f, Peak(paused));
        Assert.Equal(10 * PerFrame * 2, paused.Length);
        Assert.True(source.isPlaying);
        Assert.Equal(5f / 30, source.time, 1e-5f);

        AudioListener.pause = false;
        Frames(9);
        Assert.True(source.isPlaying);
        Frames(1);
        Assert.False(source.isPlaying);
    }

    public static TheoryData<string> Holds => new() { "disabled", "inactive object", "paused" };

    /// <summary>
    /// Applies or lifts one of the three holds; the two flags are inverted because holding means
    /// switching them off. Any other name, which here is "paused", falls to the default branch.
    /// </summary>
    static void Hold(AudioSource source, string how, bool hold)
    {
        switch (how)
        {
            case "disabled": source.enabled = !hold; break;
            case "inactive object": source.sceneObject.SetActive(!hold); break;
            default:
                if (hold) source.Pause();
                else source.UnPause();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_source_is_silent_keeps_its_place_and_goes_on_when_let_go(string how)
    {
        var source = SourceOf(Load(Mono44));
        source.Play();
        Frames(5);

        Hold(source, how, true);
        var held = Record(10);
        Assert.Equal(0f, Peak(held));
        // A held source does not count as playing, although its position is kept.
        Assert.False(source.isPlaying);
        Assert.Equal(5f / 30, source.time, 1e-5f);

        Hold(source, how, false);
        // Letting go restores isPlaying at once, before any frame. 5 steps ran before the hold, so
        // 10 remain.
        Assert.True(source.isPlaying);
        Frames(9);
        Assert.True(source.isPlaying);
        Frames(1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_starts_again_from_the_beginning_and_Stop_silences_and_rewinds()
    {
        var clip = Load(Mono44);
        var source = SourceOf(clip);
        source.Play();
        Frames(5);

        // Calling Play on a source that is already playing restarts it instead of being ignored.
        source.Play();
        Assert.Equal(0f, source.time);
        var again = Record(1);
        for (var f = 0; f < PerFrame; f++) Assert.Equal(clip.data[f], again[2 * f]);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.Equal(0f, Peak(Record(3)));
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Time_can_be_set_to_jump_within_the_clip()
    {
        var clip = Load(Mono44);
        var source = SourceOf(clip);
        source.Play();

        // 0.25 s is clip frame 11025, so the next recording must start exactly there.
        source.time = 0.25f;
        var heard = Record(1);

        for (var f = 0; f < PerFrame; f++) Assert.Equal(clip.data[11025 + f], heard[2 * f]);
        // The second half of the clip takes 7.5 steps.
        Frames(6);
        // One recorded step and six more make 7 of the 7.5, so the source ends within the eighth.
        Assert.True(source.isPlaying);
        Frames(1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_disabled_source_does_not_start_and_says_why_while_a_missing_clip_is_quietly_nothing()
    {
        var source = SourceOf(Load(Mono44));
        source.enabled = false;

        // The refused call is not remembered: enabling the source afterwards does not start it.
        source.Play();
        source.enabled = true;
        Frames(2);

        Assert.False(source.isPlaying);
        Assert.Contains(logged, l => l.type == LogType.Warning && l.text.Contains("cannot play while it is disabled"));
        var empty = new SceneObject("empty").AddComponent<AudioSource>();
        // Counts every logged line, so a message of any type from Play without a clip would fail
        // the test.
        var warnings = logged.Count;
        empty.Play();
        Assert.False(empty.isPlaying);
        Assert.Equal(warnings, logged.Count);
    }

    [Fact]
    public void Another_clip_stops_the_source_and_a_destroyed_clip_stops_it_at_the_next_mix()
    {
        AudioClip first = Load(Mono44), second = Load(Mono22);
        var source = SourceOf(first);
        source.Play();
        Frames(3);

        // Assigning another clip stops playback, and the new one stays silent until Play is
        // called.
        source.clip = second;
        Assert.False(source.isPlaying);
        Assert.Equal(0f, Peak(Record(1)));

        source.Play();
        Frames(2);
        // The source reports that it stopped as soon as its clip is gone, but it leaves the
        // mixer's list only once a frame has been mixed.
        EngineObject.DestroyImmediate(second);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, Peak(Record(1)));
        Assert.Equal(0, EngineAudio.mixer.sourceCount);
    }

    [Fact]
    public void Copies_keep_the_settings_but_not_the_playing_state()
    {
        var clip = Load(Mono44);
        var source = SourceOf(clip, volume: 0.3f, loop: true);
        source.mute = true;
        source.Play();
        Frames(2);

        // The copy is taken while the original plays, so a copied position or playing flag would
        // show.
        var copy = EngineObject.Instantiate(source);

        Assert.Equal((clip, 0.3f, true, true), (copy.clip, copy.volume, copy.mute, copy.loop));
        Assert.False(copy.isPlaying);
        Assert.Equal(0f, copy.time);
    }

    [Fact]
    public void A_destroyed_source_falls_silent_and_leaves_the_mix()
    {
        var source = SourceOf(Load(Mono44));
        source.Play();
        Frames(2);

        // Destroying the object rather than the component must also end the sound; one frame runs
        // before the checks.
        EngineObject.Destroy(source.sceneObject);
        Frames(1);

        Assert.False(source.isPlaying);
        Assert.Equal(0f, Peak(Record(1)));
        Assert.Equal(0, EngineAudio.mixer.sourceCount);
    }
}
