/*
 * Checks where each presentation sends its pictures and what is left once the video stops or ends.
 * The URL and material tests go through the fixture's manager, while the last two drive a
 * PavVideoPlayer directly and so must do the manager's part: Retain on a scene object, set the
 * mode, Play, then Stop and Release. URL clips come over loopback HTTP, so no outside network is
 * needed.
 */
using System.Net;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Video;

/// <summary>Where the players' pictures go, URL videos from a loopback server, and what a play does twice.</summary>
public sealed class VideoPresentationTests : VideoFixture
{
    [Fact]
    public void AUrlVideoPlaysOverTheSceneLayerInATextureOfTheStreamsSizeAndCleansUpAtTheEnd()
    {
        using var server = new HttpListener();
        var baseUrl = Loopback.Start(server);
        var bytes = File.ReadAllBytes(VideoClips.Short);
        // Answers each request in turn with the whole clip. Disposing the listener at the end of
        // the test makes the pending GetContextAsync throw, which ends the loop.
        _ = Task.Run(async () =>
        {
            while (server.IsListening)
            {
                HttpListenerContext c;
                try { c = await server.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                c.Response.ContentType = "video/mp4";
                c.Response.ContentLength64 = bytes.Length;
                // A player may drop its connection before the clip is fully sent; the failed write
                // is swallowed so that the loop can serve the next request.
                try { await c.Response.OutputStream.WriteAsync(bytes); c.Response.Close(); }
                catch (Exception e) when (e is HttpListenerException or IOException) { }
            }
        });
        var url = baseUrl + "clip.mp4";

        Assert.True(video.PlaySceneVideoUrl(url));
        // A second video of the same URL, this time with a listener. Listeners go by path, so
        // "end" can be heard when the first finishes, and the test waits separately for both
        // players to go.
        video.PlaySceneVideoUrl(url, Heard("end"));
        var player = Playing(0);
        var layer = UILayerManager.instance!.GetLayer(UILayerName.SceneMovie).GetTransform();
        var quad = layer.Find(PavVideoSceneMovieMode.ObjectName);
        Assert.NotNull(quad);
        WaitPrepared();

        var image = quad.sceneObject.GetComponent<RawImage>()!;
        // The texture's size comes from the stream, so it is read only after loading has ended.
        Assert.Equal((160, 120), (image.texture!.width, image.texture.height));
        Assert.Same(image.texture, player.videoPlayer!.targetTexture);
        WaitFor(() => heard.Count > 0, what: "the URL video's end");
        WaitFor(() => video.playingPlayers.Count == 0, what: "the second URL video's end");
        Frames(1);
        Assert.Null(layer.Find(PavVideoSceneMovieMode.ObjectName));
    }

    [Fact]
    public void AUrlThatFailsLogsItAndEndsTheVideo()
    {
        // Nothing listens on this free port, so the connection fails.
        var url = "http://127.0.0.1:" + Loopback.FreePort() + "/nothing.mp4";
        video.PlayFullScreenVideoUrl(url, Heard("end"));

        WaitFor(() => heard.Count > 0, what: "the failed URL's end");
        Assert.Contains(Errors, e => e.Contains(url));
    }

    [Fact]
    public void AMaterialIsTransparentUntilTheSecondPictureThenWhiteAndStoppingLeavesItSo()
    {
        var target = new RenderTexture(64, 48);
        var material = new Material(Shader.DefaultName) { mainTexture = target, color = Color.red };
        video.PlayMaterialVideoFile(LongBars, material);
        var player = Playing(0);
        // Playing replaces the material's red at once, before a picture has arrived.
        Assert.Equal(PavVideoMaterialMode.PreparedColor, material.color);
        Assert.Same(target, player.videoPlayer!.targetTexture);

        WaitFor(() => player.GetFrame() >= 1);
        Frames(1);
        // The frame just run may already have brought the second picture, so the colour is checked
        // only if it has not.
        if (player.GetFrame() < 2) Assert.Equal(PavVideoMaterialMode.PreparedColor, material.color);
        WaitPrepared();
        Assert.Equal(Color.white, material.color);

        video.StopVideo(LongBars);
        Frames(1);
        Assert.Equal(Color.white, material.color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EachPresentationSetsItsTargetAndTakesItBackWhenStopped(int mode)
    {
        // Deliberately not the clip's 160 × 120: mode 0 must use this very texture, while mode 1
        // must ignore it and make one of the clip's size. Mode 2 draws to the camera instead.
        var texture = new RenderTexture(32, 24);
        var camera = new SceneObject("Main").AddComponent<Camera>();
        var player = new PavVideoPlayer();
        player.Retain(video.sceneObject);
        player.SetRenderMode((PavVideoRenderMode)mode);
        player.Play(LongBars, [mode == 2 ? camera : texture]);
        var vp = player.videoPlayer!;

        (object? target, VideoRenderMode kind) Target() => mode == 2 ? (vp.targetCamera, VideoRenderMode.CameraNearPlane) : (vp.targetTexture, VideoRenderMode.RenderTexture);
        Assert.Equal(mode == 2 ? VideoRenderMode.CameraNearPlane : VideoRenderMode.RenderTexture, vp.renderMode);
        if (mode != 1) Assert.Same(mode == 2 ? camera : texture, Target().target);
        else Assert.Equal((160, 120), (vp.targetTexture!.width, vp.targetTexture.height));

        // The target is read again through vp between Stop and Release, so it is Stop itself that
        // must have cleared it.
        player.Stop();
        Assert.Null(Target().target);
        player.Release();
    }

    [Fact]
    public void PlayingThePathAlreadyPlayingChangesNothing()
    {
        var player = new PavVideoPlayer();
        player.Retain(video.sceneObject);
        player.SetRenderMode(PavVideoRenderMode.SceneMovie);
        player.Play(LongBars, []);
        // Gets at least three pictures in, so that a restart by the second Play would show as a
        // lower picture number.
        WaitFor(() => player.GetFrame() >= 3);
        var renderer = player.renderer;

        player.SetRenderMode(PavVideoRenderMode.Overlay);
        player.SetIsUrl(true);
        player.Play(LongBars, [null]);

        // The new mode and the URL flag have no effect, because Play with the path already playing
        // keeps the renderer, the clip source and the position.
        Assert.Same(renderer, player.renderer);
        Assert.Equal(VideoSource.VideoClip, player.videoPlayer!.source);
        Assert.True(player.GetFrame() >= 3);
        player.Stop();
        player.Release();
    }
}
