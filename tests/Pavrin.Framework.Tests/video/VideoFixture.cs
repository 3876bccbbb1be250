using System.Diagnostics;
using Engine;
using Framework;
using Pavrin.Framework.Tests.Resources;
using EngineAudio = Engine.Audio;

namespace Pavrin.Framework.Tests.Video;

/// <summary>
/// Fresh folders, engine and resource manager (see <see cref="ResourceFixture"/>), the UI root and a video
/// manager on one scene object with the scene's audio listener, the mix captured, and the bundle
/// "video.ab" holding clips made by ffmpeg (<see cref="VideoClips"/>): <see cref="Bars"/> (2 s of H.264/AAC),
/// <see cref="BarsVp9"/> (2 s of VP9/Opus), <see cref="ShortBars"/> (0.5 s), <see cref="LongBars"/> (6 s)
/// and <see cref="Broken"/> (bytes that are no video). libVLC plays on the wall clock, so the helpers run
/// frames with short sleeps until a condition holds or a few seconds have passed.
/// </summary>
public abstract class VideoFixture : ResourceFixture
{
    protected const string Bars = "Assets/Res/Video/bars.mp4";
    protected const string BarsVp9 = "Assets/Res/Video/bars.webm";
    protected const string ShortBars = "Assets/Res/Video/short.mp4";
    protected const string LongBars = "Assets/Res/Video/long.mp4";
    protected const string Broken = "Assets/Res/Video/broken.mp4";
    protected const string Missing = "Assets/Res/Video/missing.mp4";

    /// <summary>The clips' tone as decoded: a sine at 1/8 of full scale, made stereo at -3 dB a side.</summary>
    protected const float TonePeak = 0.125f * 0.7071f;

    protected readonly AudioCapture capture = new();
    protected readonly VideoManager video;
    protected readonly List<string> heard = new();

    protected VideoFixture()
    {
        var writer = new BundleWriter();
        writer.Add(Bars, AssetKind.Video, File.ReadAllBytes(VideoClips.H264));
        writer.Add(BarsVp9, AssetKind.Video, File.ReadAllBytes(VideoClips.Vp9));
        writer.Add(ShortBars, AssetKind.Video, File.ReadAllBytes(VideoClips.Short));
        writer.Add(LongBars, AssetKind.Video, File.ReadAllBytes(VideoClips.Long));
        writer.Add(Broken, AssetKind.Video, "this is text, not a video file, whatever its name says"u8.ToArray());
        WriteBundle("video.ab", writer);
        var host = new SceneObject("Starter");
        host.AddComponent<UILayerManager>();
        host.AddComponent<AudioListener>();
        video = host.AddComponent<VideoManager>();
        EngineAudio.capture = capture;
        Frames(1);
    }

    protected Action Heard(string tag) => () => heard.Add(tag);

    /// <summary>Runs frames with short sleeps until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    protected void WaitFor(Func<bool> done, double seconds = 8, string? what = null)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "not done after " + seconds + " s: " + what);
            Frames(1);
            Thread.Sleep(4);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of wall time.</summary>
    protected void RunFor(double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Frames(1);
            Thread.Sleep(4);
        }
    }

    /// <summary>Runs for <paramref name="seconds"/> and returns the largest absolute sample mixed meanwhile.</summary>
    protected float PeakOver(double seconds)
    {
        capture.Clear();
        RunFor(seconds);
        var peak = 0f;
        foreach (var v in capture.samples) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    protected PavVideoPlayer Playing(int index) => video.playingPlayers[index];

    /// <summary>Waits until the player at <paramref name="index"/> has ended its loading (shown two pictures).</summary>
    protected PavVideoPlayer WaitPrepared(int index = 0)
    {
        var player = Playing(index);
        WaitFor(() => !player.IsLoading, what: "prepared");
        return player;
    }
}
