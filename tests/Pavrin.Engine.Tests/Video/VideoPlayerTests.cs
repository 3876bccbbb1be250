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
}

