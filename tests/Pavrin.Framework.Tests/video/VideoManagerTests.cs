/*
 * Plays bundled clips through the video manager and checks its bookkeeping: which players are in
 * playingPlayers, which listeners have run, and what reaches the captured mix. Listeners belong to
 * a path rather than to one player, so several tests play one path more than once. Callbacks
 * append tags to heard, and the fixture's helpers run frames until libVLC, on the wall clock, has
 * got far enough.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Video;

/// <summary>The video manager over real clips decoded by libVLC, headless.</summary>
public sealed class VideoManagerTests : VideoFixture
{
    [Theory]
    [InlineData(Bars)]
    [InlineData(BarsVp9)]
    public void AClipLoadsUntilItsSecondPictureAdvancesWithTimeAndCallsItsListenersAtTheEnd(string path)
    {
        var target = new RenderTexture(160, 120);
        long lastFrame = 0;
        video.PlayTextureVideoFile(path, target, Heard("end"));
        var player = Playing(0);
        // Keeps the highest picture number seen while frames run, because the player has left
        // playingPlayers by the time the end is checked.
        scheduler.AddFrameListener(1, _ => lastFrame = Math.Max(lastFrame, player.GetFrame()), 0);
        Assert.True(player.IsLoading);

        WaitFor(() => player.GetFrame() >= 1);
        Assert.True(player.IsLoading, "a video loads until it has shown two pictures");
        WaitPrepared();
        Assert.True(player.GetFrame() >= 2);
        var earlier = player.GetFrame();
        RunFor(0.5);
        // 30 pictures a second: half a second later about 15 more (fewer on a busy machine, whose loop may
        // skip some; never more).
        Assert.InRange(player.GetFrame() - earlier, 4, 20);
        Assert.Empty(heard);

        WaitFor(() => heard.Count > 0, what: "end of clip");
        Assert.Equal(["end"], heard);
        // Two seconds at 30 pictures a second give about 60; the low bound allows for pictures
        // skipped on a slow machine.
        Assert.InRange(lastFrame, 30, 61);
        Assert.Empty(video.playingPlayers);
        Assert.Equal(0, video.pool.inuseCount);
        // The player is back in the pool already, but its components are looked for only after one
        // more frame.
        Frames(1);
        Assert.Null(video.sceneObject.GetComponent<VideoPlayer>());
        Assert.Null(video.sceneObject.GetComponent<AudioSource>());
    }

    [Fact]
    public void TheEleventhVideoIsRefusedAndItsListenerFormCallsEveryListenerOfThePath()
    {
        video.PlayTextureVideoFile(LongBars, new RenderTexture(16, 16), Heard("waiting"));
        // Starts at 1 because the texture video above holds the first place; with a maximum of 10
        // this adds nine.
        for (var i = 1; i < VideoManager.MaxVideoCount; i++) Assert.True(video.PlaySceneVideoFile(LongBars));

        Assert.False(video.PlayFullScreenVideoFile(LongBars));
        Assert.Empty(heard);
        // Unlike the refused call without a listener, this one adds its listener to the path and
        // calls the path's whole list at once, with no frame run, so "waiting" is heard although
        // its video still plays.
        video.PlaySceneVideoFile(LongBars, Heard("refused"));

        Assert.Equal(["waiting", "refused"], heard);
        Assert.Equal(VideoManager.MaxVideoCount, video.playingPlayers.Count);
    }

    [Fact]
    public void TwoVideosOfOnePathCallThePathsListenersOnceAndAStopEndsOnlyTheFirst()
    {
        video.PlaySceneVideoFile(ShortBars, Heard("a"));
        video.PlaySceneVideoFile(ShortBars, Heard("b"));
        WaitFor(() => heard.Count > 0);
        // The first of the two videos to end calls both listeners. The same list after the second
        // has ended shows that they are not called again.
        Assert.Equal(["a", "b"], heard);
        WaitFor(() => video.playingPlayers.Count == 0);
        Assert.Equal(["a", "b"], heard);

        heard.Clear();
        video.PlaySceneVideoFile(LongBars, Heard("first"));
        video.PlaySceneVideoFile(LongBars);
        var first = Playing(0);
        var second = Playing(1);
        // Without a listener argument the stop takes the earliest player of the path and calls
        // nobody; the stopped player then has no path.
        video.StopVideo(LongBars);
        Frames(1);
        Assert.Equal([second], video.playingPlayers);
        Assert.Null(first.GetVideoPath());
        Assert.True(second.IsPlaying());
        Assert.Empty(heard);
    }

    [Fact]
    public void RemovingAListenerStopsTheVideoOnlyWhenItWasThePathsLast()
    {
        Action one = Heard("one"), two = Heard("two");
        video.PlaySceneVideoFile(LongBars, one);
        video.PlaySceneVideoFile(Bars, two);
        video.PlaySceneVideoFile(Bars, one);

        // Neither stop ends a video: two was never added for LongBars, and removing it from Bars
        // still leaves one there.
        video.StopVideo(LongBars, two);
        video.StopVideo(Bars, two);
        Frames(1);
        Assert.Equal(3, video.playingPlayers.Count);

        // Now each removal empties its path's list, so one video of each path stops. Of the two
        // Bars videos one remains, and the removed listeners are not called.
        video.StopVideo(Bars, one);
        video.StopVideo(LongBars, one);
        Frames(1);
        Assert.Equal([Bars], video.playingPlayers.Select(p => p.GetVideoPath()));
        Assert.Empty(heard);
    }

    [Fact]
    public void ClearEndsEveryVideoAndCallsTheListenersOfEachPathThatStillPlays()
    {
        video.PlaySceneVideoFile(LongBars, Heard("long"));
        video.PlaySceneVideoFile(Bars, Heard("bars"));
        video.PlaySceneVideoFile(Bars);
        WaitPrepared(0);

        video.Clear();

        // "bars" comes first although LongBars started first, and only once although two Bars
        // videos were playing.
        Assert.Equal(["bars", "long"], heard);
        Assert.Empty(video.playingPlayers);
        Assert.Equal(0, video.pool.inuseCount);
    }

    [Fact]
    public void VolumeAndMuteReachTheMixAndLaterVideosTakeThem()
    {
        video.PlaySceneVideoFile(LongBars);
        WaitPrepared();
        // TonePeak is about 0.088, so full volume must peak between roughly 0.071 and 0.106, and
        // half volume below between 0.035 and 0.053.
        Assert.InRange(PeakOver(0.6), TonePeak * 0.8f, TonePeak * 1.2f);

        video.SetVolume(0.5f);
        Assert.InRange(PeakOver(0.6), TonePeak * 0.4f, TonePeak * 0.6f);
        Assert.Equal(0.5f, Playing(0).audioSource!.volume);

        video.SetMute(true);
        Assert.Equal(0f, PeakOver(0.4));
        // Started while muted at half volume, to show that a new player takes both settings from
        // the manager.
        video.PlaySceneVideoFile(Bars);
        Assert.True(Playing(1).audioSource!.mute);
        Assert.Equal(0.5f, Playing(1).audioSource!.volume);

        video.SetMute(false);
        // Two clips may sound together now: one alone at half volume peaks near 0.044, two in step
        // near 0.088, so the range spans both.
        Assert.InRange(PeakOver(0.6), TonePeak * 0.4f, TonePeak * 1.2f);
    }

    [Fact]
    public void APausedVideoHoldsItsPictureAndSoundAndGoesOnWhenLetGo()
    {
        video.PlaySceneVideoFile(Bars, Heard("end"));
        var player = WaitPrepared();

        video.SetIsPause(true);
        // Lets the pause take hold before the picture number is read and the silence measured.
        RunFor(0.2);
        var held = player.GetFrame();
        Assert.Equal(0f, PeakOver(0.6));
        Assert.Equal(held, player.GetFrame());
        // A paused video still counts as playing and keeps its place in the list.
        Assert.True(player.IsPlaying());
        Assert.Single(video.playingPlayers);

        video.SetIsPause(false);
        RunFor(0.5);
        // Half a second is about 15 pictures at full speed; more than 5 proves it moves again
        // without depending on the machine's pace.
        Assert.True(player.GetFrame() > held + 5);
        WaitFor(() => heard.Count > 0);
        Assert.Equal(["end"], heard);
    }

    [Theory]
    [InlineData(Broken, "Assets/Res/Video/broken.mp4")]
    [InlineData(Missing, "Assets/Res/Video/missing.mp4")]
    public void AClipThatCannotPlayLogsItsNameAndEndsAsIfItHadRunOut(string path, string named)
    {
        video.PlaySceneVideoFile(path, Heard("end"));

        WaitFor(() => heard.Count > 0, what: "the failed clip's end");
        Assert.Equal(["end"], heard);
        // Only the file name, such as "broken.mp4", has to appear in a logged error, not the whole
        // asset path.
        Assert.Contains(Errors, e => e.Contains(named.Split('/')[^1]));
        Assert.Empty(video.playingPlayers);
    }
}
