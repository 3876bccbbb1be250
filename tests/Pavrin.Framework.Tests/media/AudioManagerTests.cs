/*
 * Drives the manager frame by frame and judges it by the captured mix, the clips' reference counts
 * and the listener calls collected in _heard. Clips started in the same frame are in phase, so
 * their peaks add up: two at full volume give about twice TonePeak. Preload makes a load complete
 * at once and keeps one reference, which the expected counts include. Theories that take a channel
 * name run the same body for sounds and warnings through AudioChannel.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Media;

/// <summary>The audio manager against the real mixer: clips from a bundle, the mix captured under the manual clock.</summary>
public sealed class AudioManagerTests : AudioFixture
{
    readonly List<string> _heard = new();

    /// <summary>
    /// Each call creates a new delegate that equals no earlier one, so a listener to be removed
    /// later must be kept in a variable.
    /// </summary>
    Action Heard(string tag) => () => _heard.Add(tag);

    /// <summary>
    /// With null the volume is never set, so 0.5 is the manager's default.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    public void BackgroundMusicSoundsAtItsVolumeAndLoops(float? volume, float expected)
    {
        Preload(Tone);
        if (volume is { } v) audio.SetBGMVolume(v);

        audio.PlayBGM(Tone);

        Assert.InRange(PeakOf(10), TonePeak * expected * 0.98f, TonePeak * expected * 1.02f);
        // Twice the clip's length later it still sounds: it loops.
        Frames(20);
        Assert.InRange(PeakOf(5), TonePeak * expected * 0.98f, TonePeak * expected * 1.02f);
    }

    [Fact]
    public void PlayingTheSameBackgroundMusicGoesOnAndAnotherPathReleasesTheOldClip()
    {
        var tone = Preload(Tone);
        var other = Preload(OtherTone);
        audio.PlayBGM(Tone);
        Frames(5);
        // No sound or warning has been played yet, so this is the source of the background music.
        var source = audio.sceneObject.GetComponent<AudioSource>()!;
        var played = source.time;
        // One reference belongs to Preload and one to the playing music.
        Assert.Equal(2, tone.referenceCount);

        audio.PlayBGM(Tone);
        // An unchanged time shows that the second call neither restarted nor rewound the clip.
        Assert.Equal(played, source.time);

        audio.PlayBGM(OtherTone);
        // The old clip is back to Preload's reference, and the new one has gained the player's.
        Assert.Equal((1, 2), (tone.referenceCount, other.referenceCount));
        Assert.Equal(0f, source.time);
        Assert.True(source.isPlaying);

        // Stopping a path that is not the current one must leave the music playing.
        audio.StopBGM(Tone);
        Assert.True(source.isPlaying);
        audio.StopBGM(OtherTone);
        Assert.Equal(0f, PeakOf(3));
        Assert.Equal(1, other.referenceCount);
    }

    [Fact]
    public void DisabledBackgroundMusicIsSilentAndStartsAgainFromTheBeginningWhenEnabled()
    {
        Preload(Tone);
        audio.SetBGMEnalbe(false);
        audio.PlayBGM(Tone);
        Assert.Equal(0f, PeakOf(3));

        // The path given while disabled was remembered, so enabling starts it without another
        // PlayBGM. The three silent frames have not moved its time.
        audio.SetBGMEnalbe(true);
        var source = audio.sceneObject.GetComponent<AudioSource>()!;
        Assert.Equal(0f, source.time);
        // The threshold lies a little below the default volume of 0.5.
        Assert.True(PeakOf(3) > TonePeak * 0.4f);

        audio.SetBGMEnalbe(false);
        Assert.Equal(0f, PeakOf(3));
    }

    [Theory]
    [MemberData(nameof(AudioChannel.Both), MemberType = typeof(AudioChannel))]
    public void AClipEndsWhenItsLengthHasRunAndItsListenersRunOnTheNextTick(string channelName)
    {
        var channel = AudioChannel.Named(channelName);
        var tone = Preload(Tone);

        Assert.Equal(0, channel.playWithListener(audio, Tone, Heard("first"), false));
        Assert.Equal(1, channel.playWithListener(audio, Tone, Heard("second"), false));

        // 15 frames of 1/30 s are the clip's 0.5 s: the last of them mixes its end.
        Assert.True(PeakOf(15) > TonePeak * 1.9f);
        // The clip has ended, but its listeners wait for the next tick, and until then both
        // players keep their references: Preload's one plus two makes three.
        Assert.Empty(_heard);
        Assert.Equal(3, tone.referenceCount);

        Frames(1);
        // Released last started first.
        Assert.Equal(["second", "first"], _heard);
        Assert.Equal(1, tone.referenceCount);
        Assert.Equal(0f, PeakOf(2));

        // Players go back to the pool: a new start reuses a source instead of adding one.
        channel.play(audio, Tone, false);
        // One source for the music and two pooled ones. A third pooled source would mean that the
        // ended players were not reused.
        Assert.Equal(3, SourceCount);
    }

    [Theory]
    [MemberData(nameof(AudioChannel.Both), MemberType = typeof(AudioChannel))]
    public void TheTwentyFirstClipIsRefusedUntilOneHasEnded(string channelName)
    {
        var channel = AudioChannel.Named(channelName);
        Preload(Tone);
        Preload(OtherTone);
        // Nineteen looping clips leave one place free, so the short clip gets the last index, 19,
        // and is the one that can end.
        for (var i = 0; i < AudioManager.MaxSoundCount - 1; i++) Assert.NotNull(channel.play(audio, OtherTone, true));
        Assert.Equal(19, channel.playWithListener(audio, Tone, Heard("short"), false));

        // A refused start returns null without a listener. With one it returns -1 and calls the
        // listener at once, so the caller is still told that nothing will play.
        Assert.Null(channel.play(audio, Tone, false));
        Assert.Equal(-1, channel.playWithListener(audio, Tone, Heard("refused"), false));
        Assert.Equal(["refused"], _heard);
        // The other channel has its own pool.
        Assert.NotNull(channel.Other.play(audio, Tone, false));

        // 15 frames play the clip and the 16th releases its player, which frees index 19 again.
        Frames(16);
        Assert.Equal(["refused", "short"], _heard);
        Assert.Equal(19, channel.playWithListener(audio, Tone, Heard("late"), false));
        // One music source, the full pool of 20 and one player of the other channel make 22.
        Assert.Equal(1 + AudioManager.MaxSoundCount + 1, SourceCount);
        Frames(16);
        Assert.Equal(["refused", "short", "late"], _heard);
    }

    [Theory]
    [MemberData(nameof(AudioChannel.Both), MemberType = typeof(AudioChannel))]
    public void StoppingAPathStopsOnlyThePlayersOfItThatHaveNoListenerLeft(string channelName)
    {
        var channel = AudioChannel.Named(channelName);
        Preload(Tone);
        Preload(OtherTone);
        var kept = Heard("kept");
        channel.playWithListener(audio, Tone, kept, true);
        var plain = channel.play(audio, Tone, true)!;
        var twin = channel.play(audio, Tone, true)!;
        var other = channel.play(audio, OtherTone, true)!;

        // Stopping by path alone spares the first player, which has a listener, and the one that
        // plays another path.
        channel.stop(audio, Tone);
        Assert.False(plain.IsPlaying() || twin.IsPlaying());
        Assert.True(other.IsPlaying());
        Frames(1);
        // A released player has no path. The ?? makes the assertion fail if either of the two
        // still has one.
        Assert.Null(plain.GetAudioPath() ?? twin.GetAudioPath());
        Assert.Empty(_heard);
        // The player with a listener still sounds, at the channel's full volume.
        Assert.True(PeakOf(3) > TonePeak * 1.9f);

        // A listener that was never added matches no player, so both remaining tones still sound.
        channel.stopListener(audio, Tone, Heard("never added"));
        Assert.True(PeakOf(1) > TonePeak * 1.9f);
        // Removing the last listener stops its player without calling it, which leaves a single
        // tone in the mix.
        channel.stopListener(audio, Tone, kept);
        Frames(1);
        Assert.Empty(_heard);
        Assert.InRange(PeakOf(3), TonePeak * 0.98f, TonePeak * 1.02f);

        channel.stop(audio, "Assets/Res/Sound/none.wav");
        Assert.True(other.IsPlaying());
    }

    [Theory]
    [MemberData(nameof(AudioChannel.Both), MemberType = typeof(AudioChannel))]
    public void DisablingAChannelEndsItsPlayersOnTheNextTickAndLaterClipsPlay(string channelName)
    {
        var channel = AudioChannel.Named(channelName);
        Preload(Tone);
        // These clips loop, so they would not end by themselves and the calls below can come only
        // from the disabling.
        channel.playWithListener(audio, Tone, Heard("a"), true);
        channel.playWithListener(audio, Tone, Heard("b"), true);
        channel.Other.playWithListener(audio, Tone, Heard("other"), true);

        channel.enable(audio, false);
        Assert.Empty(_heard);
        Frames(1);
        Assert.Equal(["b", "a"], _heard);
        // The single tone left is the other channel's.
        Assert.InRange(PeakOf(3), TonePeak * 0.98f, TonePeak * 1.02f);

        channel.Other.enable(audio, false);
        // This channel was disabled above and not enabled again, yet it accepts a clip: disabling
        // ends the players of that moment and blocks no later start.
        Assert.Equal(0, channel.playWithListener(audio, Tone, Heard("later"), false));
        Frames(1);
        Assert.Equal(["b", "a", "other"], _heard);
        Assert.InRange(PeakOf(3), TonePeak * 0.98f, TonePeak * 1.02f);
    }

    [Theory]
    [MemberData(nameof(AudioChannel.Both), MemberType = typeof(AudioChannel))]
    public void SinglePlayerVolumesFollowTheIndexUntilTheChannelVolumeChanges(string channelName)
    {
        var channel = AudioChannel.Named(channelName);
        Preload(Tone);
        Preload(OtherTone);
        var first = channel.play(audio, OtherTone, false)!;
        var second = channel.play(audio, Tone, true)!;
        var third = channel.play(audio, Tone, true)!;
        // Reads the sources anew at each call. The first player keeps its source after its
        // release, and the later slices skip its volume.
        float[] Volumes() => [first.audioSource!.volume, second.audioSource!.volume, third.audioSource!.volume];

        channel.singleVolume(audio, 1, 0.5f);
        // With three players the valid indexes are 0 to 2, so 3 and -1 must change nothing.
        channel.singleVolume(audio, 3, 0.1f);
        channel.singleVolume(audio, -1, 0.1f);
        Assert.Equal([1f, 0.5f, 1f], Volumes());

        // The first player ends and is released: index 1 now names the third player.
        first.Stop();
        Frames(1);
        // Had the index still named the second player, its 0.5 would have become 0.25.
        channel.singleVolume(audio, 1, 0.25f);
        Assert.Equal([0.5f, 0.25f], Volumes()[1..]);
        channel.revertVolume(audio, 0);
        Assert.Equal([1f, 0.25f], Volumes()[1..]);

        // The stored value changes nothing; another value replaces every override.
        channel.volume(audio, 1f);
        Assert.Equal([1f, 0.25f], Volumes()[1..]);
        channel.volume(audio, 0.75f);
        Assert.Equal([0.75f, 0.75f], Volumes()[1..]);
        // A player started later takes the channel's volume, not the initial 1.
        Assert.Equal(0.75f, channel.play(audio, Tone, false)!.audioSource!.volume);
        // Reverting goes to the channel's present volume, so neither the old override of 0.25 nor
        // the earlier 1 may return.
        channel.revertVolume(audio, 1);
        Assert.Equal(0.75f, third.audioSource!.volume);
    }

    /// <summary>
    /// Pairs a path with the start of its expected error: one path is in no bundle, the other is in
    /// a bundle but its bytes cannot be decoded.
    /// </summary>
    public static TheoryData<string, string> FailedLoads => new()
    {
        { "Assets/Res/Sound/missing.wav", "can not find bundle name, url: Assets/Res/Sound/missing.wav" },
        { Broken, "can not load asset, url: " + Broken + ", audio clip" },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void AClipThatFailsToLoadCallsItsListenersOnTheNextFrame(string path, string error)
    {
        Preload(Tone);
        // Broken is in a bundle, so it is loaded synchronously first to have its failure within
        // the single frame below. Its reference is given back at once.
        if (path == Broken) Preload(Broken).Release();

        // A clip that will fail still gets an index. The listener reports the failure later, not
        // the return value.
        Assert.Equal(0, audio.PlaySound(path, Heard("failed"), false));
        audio.PlaySound(Tone, Heard("tone"), true);
        Assert.Empty(_heard);
        Frames(1);

        Assert.Equal(["failed"], _heard);
        // The reason is kept on the resource, and the last assertion shows that it is not logged
        // as an error or exception.
        Assert.StartsWith(error, PavResource.Find(path)!.error);
        Assert.InRange(PeakOf(3), TonePeak * 0.98f, TonePeak * 1.02f);
        Assert.DoesNotContain(logged, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void ABackgroundLoadStartsTheClipWhenItCompletesAndAStopCancelsIt()
    {
        // Nothing is preloaded here, so both players get their indexes before their clips are
        // available.
        var started = audio.PlaySound(Tone, Heard("tone"), false);
        var other = Heard("other");
        var stopped = audio.PlaySound(OtherTone, other, false);
        Assert.Equal((0, 1), (started, stopped));
        // Comes before any frame has run, so the stop meets a player that is still waiting for its
        // clip.
        audio.StopSound(OtherTone, other);

        RunUntil(() => PavResource.Find(Tone)!.isDone);
        Assert.True(PeakOf(3) > 0.5f * TonePeak);
        // Without Preload the playing sound holds the only reference.
        Assert.Equal(1, PavResource.Find(Tone)!.referenceCount);
        // The cancelled player no longer waits on its handle, and holds nothing.
        Assert.Equal(0, PavResource.Find(OtherTone)?.referenceCount ?? 0);
        Assert.Empty(_heard);
    }

    [Fact]
    public void ClearStopsEverythingAndCallsNoListener()
    {
        Preload(Tone);
        audio.PlayBGM(Tone);
        for (var i = 0; i < AudioManager.MaxSoundCount; i++)
        {
            audio.PlaySound(Tone, Heard("sound"), true);
            audio.PlayWarn(Tone, Heard("warn"), true);
        }

        audio.Clear();
        // All these clips loop, so silence can come only from Clear.
        Assert.Equal(0f, PeakOf(20));
        Assert.Empty(_heard);
        Assert.Equal(1, PavResource.Find(Tone)!.referenceCount);

        // Every pooled player is free again.
        for (var i = 0; i < AudioManager.MaxSoundCount; i++) Assert.Equal(i, audio.PlaySound(Tone, Heard("again"), false));
        // One music source and two pools of 20 make 41, so the twenty new starts added none.
        Assert.Equal(1 + 2 * AudioManager.MaxSoundCount, SourceCount);
    }

    [Theory]
    [MemberData(nameof(AudioChannel.Both), MemberType = typeof(AudioChannel))]
    public void AClipStartedByAnEndListenerAfterClearPlaysToItsEnd(string channelName)
    {
        var channel = AudioChannel.Named(channelName);
        Preload(Tone);
        // The listener runs while its player is being released, so Clear and the new start happen
        // in the middle of that release.
        channel.playWithListener(audio, Tone, () =>
        {
            _heard.Add("ended");
            // Clear also ends the looping OtherTone, which is why the next clip is expected to
            // sound alone.
            audio.Clear();
            // The pool hands back the player that just ended: the new clip must not be given back with it.
            channel.playWithListener(audio, Tone, Heard("next ended"), false);
        }, false);
        channel.play(audio, OtherTone, true);

        Frames(16);
        Assert.Equal(["ended"], _heard);
        // The new clip started during the 16th frame. 14 more keep it within its 15, and the two
        // after them cover its end and the call.
        Assert.InRange(PeakOf(14), TonePeak * 0.98f, TonePeak * 1.02f);
        Frames(2);
        Assert.Equal(["ended", "next ended"], _heard);
        // Each player went back to its pool once: two more starts take the two free sources.
        channel.play(audio, Tone, false);
        channel.play(audio, Tone, false);
        Assert.Equal(3, SourceCount);
    }

    [Fact]
    public void MuteSilencesEveryPlayerAndThoseStartedLater()
    {
        Preload(Tone);
        audio.PlayBGM(Tone);
        audio.PlaySound(Tone, true);
        audio.PlayWarn(Tone, true);
        // Music at 0.5 and two clips at full volume add up to about 2.5 times the peak. Without
        // the music the sum would be only about 2.
        Assert.True(PeakOf(2) > 2f * TonePeak);

        audio.SetMute(true);
        // Started while muted, so it must take over the manager's mute state.
        audio.PlaySound(Tone, true);
        Assert.Equal(0f, PeakOf(3));

        audio.SetMute(false);
        Assert.All(audio.sceneObject.GetComponents<AudioSource>(), s => Assert.False(s.mute));
        // The sound started while muted is out of phase with the others, so the sum is only bounded below.
        Assert.True(PeakOf(2) > 1.4f * TonePeak);
    }

    [Fact]
    public void PauseHoldsThePlayersWithoutEndingThem()
    {
        Preload(Tone);
        audio.PlaySound(Tone, Heard("tone"), false);
        Frames(5);

        audio.SetIsPause(true);
        Assert.True(AudioListener.pause);
        // 30 frames are twice the clip's length, so the clip would have ended if its time had gone
        // on.
        Assert.Equal(0f, PeakOf(30));
        Assert.Empty(_heard);

        audio.SetIsPause(false);
        Assert.True(PeakOf(5) > 0.9f * TonePeak);
        // 5 frames before the pause, 5 after it and these 6 make 16: the clip's 15 and the tick
        // that calls the listener.
        Frames(6);
        Assert.Equal(["tone"], _heard);
    }

    [Fact]
    public void AClipFromAUrlPlaysAndAFailedDownloadEndsItsPlayer()
    {
        using var server = new Resources.ResourceServer();
        var url = server.Serve("tone.mp3", File.ReadAllBytes(FixturePath(Stereo44Mp3)));
        // This name is not served, so its download fails.
        var missing = server.url + "missing.mp3";

        audio.PlayUrlSound(url, Heard("tone"), false);
        audio.PlayUrlWarn(missing, Heard("missing"), false);
        // The two downloads may finish in either order, so this waits for the good clip's load as
        // well as for the first listener call.
        RunUntil(() => PavResource.Find(url)!.isDone && _heard.Count > 0);

        Assert.Equal(["missing"], _heard);
        Assert.False(string.IsNullOrEmpty(PavResource.Find(missing)!.error));
        // The MP3 carries the encoder's lead-in, so only its being heard is checked.
        Assert.True(PeakOf(3) > 0.5f * TonePeak);
        // Waits for the call instead of counting frames, because the lead-in makes the exact
        // length uncertain.
        RunUntil(() => _heard.Count == 2);
    }
}
