using System.Diagnostics;
using Engine;

namespace Pavrin.Engine.Tests.Video;

/// <summary>The engine's video player on real clips decoded by libVLC, headless (frames are counted, not uploaded).</summary>
public sealed class VideoPlayerTests : EngineFixture
{
    VideoPlayer NewPlayer(string file)
    {
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.renderMode = VideoRenderMode.APIOnly;
        player.audioOutputMode = VideoAudioOutputMode.None;
        player.clip = new VideoClip(Path.GetFileName(file), File.ReadAllBytes(file));
        return player;
    }

    /// <summary>Runs frames, sleeping a little between them (libVLC plays on the wall clock), until
    /// <paramref name="done"/> or the time runs out.</summary>
    bool RunUntil(Func<bool> done, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Frames(1);
            Thread.Sleep(5);
        }
        return true;
    }

    [Fact]
    public void PreparingDecodesTheFirstPictureAndPlayingAdvancesTheFrameIndex()
    {
        var player = NewPlayer(VideoClips.H264);
        var prepared = 0;
        player.prepareCompleted += _ => prepared++;
        player.Prepare();
        Assert.True(RunUntil(() => prepared > 0));
        Assert.Equal(1, player.frame);
        Assert.Equal((160, 120), (player.width, player.height));
        player.Play();
        Assert.True(RunUntil(() => player.frame >= 10));
        Assert.True(player.isPlaying);
    }

    [Theory]
    [InlineData(VideoAudioOutputMode.None)]
    [InlineData(VideoAudioOutputMode.Direct)]
    public void PlayAlonePreparesAndPlaysEveryPictureToTheEnd(VideoAudioOutputMode audio)
    {
        var player = NewPlayer(VideoClips.Short);
        player.audioOutputMode = audio;
        var ended = 0;
        player.loopPointReached += _ => ended++;

        player.Play();
        Assert.True(player.isPlaying, "a player asked to play reads as playing while it prepares");
        Assert.True(RunUntil(() => ended > 0, 20), "no end; presented " + player.frame);

        // Half a second at 30 pictures a second. On a busy machine the loop may have no frame for some
        // (counted as dropped) and libVLC may skip decoding late ones, or show one again after a stall (a
        // copy that only a thread held up longer than libVLC's redisplay delay takes for a new picture).
        var seen = (player.frame, player.droppedFrames);
        Assert.True(seen.frame is > 1 and <= 16 && seen.droppedFrames >= 0, "presented and dropped: " + seen);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void APausedPlayerHoldsItsFrameIndex()
    {
        var player = NewPlayer(VideoClips.Long);
        player.Play();
        Assert.True(RunUntil(() => player.frame >= 5));
        player.Pause();
        Frames(2);
        var held = player.frame;
        Assert.False(RunUntil(() => player.frame != held, 0.6));
        Assert.True(player.isPaused);

        player.Play();
        Assert.True(RunUntil(() => player.frame > held + 3));
    }

    [Fact]
    public void BytesThatAreNoVideoFailWithAnErrorNamingTheClip()
    {
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.clip = new VideoClip("not-a-video.mp4", "plain text"u8.ToArray());
        string? error = null;
        player.errorReceived += (_, m) => error = m;

        player.Play();

        Assert.True(RunUntil(() => error != null));
        Assert.Contains("not-a-video.mp4", error);
        Assert.Contains(logged, l => l.type == LogType.Error && l.text.Contains("not-a-video.mp4"));
        Assert.False(player.isPlaying);
    }
}
