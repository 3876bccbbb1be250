using System.Numerics;
using Engine;
using Framework;
using static Pavrin.Testing.VirtualScreen;

namespace Pavrin.Framework.Tests.Video;

/// <summary>
/// The four presentations drawn in a real window (480 × 240), read back from screenshots: the clip's seven
/// colour bars must stand where each presentation puts the picture. Under a display (the suite runs under
/// xvfb-run) the window opens in this process; without one the test runs itself again on a virtual screen.
/// With PAVRIN_SHOT_DIR set the screenshots are kept there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class VideoWindowTests : VideoFixture
{
    const int W = 480, H = 240;

    /// <summary>A raw image filling the View layer.</summary>
    static RawImage FullScreenImage()
    {
        var shown = new SceneObject("Shown", new RectTransform());
        UILayerManager.instance!.GetLayer(UILayerName.View).AddChild(shown.transform, false);
        var rt = (RectTransform)shown.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        return shown.AddComponent<RawImage>();
    }

    /// <summary>Asserts the seven bars across [<paramref name="left"/>, <paramref name="right"/>) at height
    /// <paramref name="y"/> (screen pixels, y up), within the clip's compression error.</summary>
    static void AssertBars(Texture2D shot, float left, float right, int y)
    {
        for (var i = 0; i < VideoClips.Bars.Length; i++)
        {
            var x = (int)(left + (i + 0.5f) * (right - left) / VideoClips.Bars.Length);
            var got = PixelAt(shot, x, y).ToBytes();
            var want = VideoClips.Bars[i];
            var ok = Math.Abs(got.r - want.r) <= 24 && Math.Abs(got.g - want.g) <= 24 && Math.Abs(got.b - want.b) <= 24;
            Assert.True(ok, $"bar {i} at {x},{y}: expected {want}, got {got}");
        }
    }

    static void AssertColour(Texture2D shot, int x, int y, (byte r, byte g, byte b) want)
    {
        var got = PixelAt(shot, x, y).ToBytes();
        Assert.True(Math.Abs(got.r - want.r) <= 8 && Math.Abs(got.g - want.g) <= 8 && Math.Abs(got.b - want.b) <= 8,
            $"pixel {x},{y}: expected {want}, got {got}");
    }

    [Theory]
    [InlineData("Overlay")]
    [InlineData("SceneMovie")]
    [InlineData("RenderTexture")]
    [InlineData("Material")]
    public void ThePresentationShowsTheBarsWhereItPutsThePicture(string mode)
    {
        if (!HasDisplayOrRunUnderIt(typeof(VideoWindowTests), nameof(ThePresentationShowsTheBarsWhereItPutsThePicture))) return;
        Window.Open(W, H, "video test", paced: false);
        try
        {
            Window.ClearColor = Color.green;
            UILayerManager.instance!.SetPreferResolution(1.3333334f, 2.2222223f);
            var main = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            main.backgroundColor = Color.green;
            // Under the UI camera, as the scene's main camera is.
            main.depth = -1;
            Material? material = null;
            switch (mode)
            {
                case "Overlay":
                    Assert.True(video.PlayFullScreenVideoFile(LongBars));
                    break;
                case "SceneMovie":
                    Assert.True(video.PlaySceneVideoFile(LongBars));
                    break;
                case "RenderTexture":
                    // Twice as wide as the clip's aspect: the picture fills its height, centred, black beside it.
                    var target = new RenderTexture(320, 120);
                    FullScreenImage().texture = target;
                    Assert.True(video.PlayTextureVideoFile(LongBars, target));
                    break;
                case "Material":
                    var texture = new RenderTexture(160, 120);
                    material = new Material(Shader.DefaultName) { mainTexture = texture };
                    var image = FullScreenImage();
                    image.texture = texture;
                    image.material = material;
                    Assert.True(video.PlayMaterialVideoFile(LongBars, material));
                    break;
            }
            WaitPrepared();
            RunFor(0.3);
            var shot = Shoot(loop, "video-" + mode, 2);
            Assert.Equal((W, H), (shot.width, shot.height));
            // The bars fill the top two thirds of the picture; y = 200 lies in them.
            switch (mode)
            {
                case "Overlay":
                    // Fitted by height on the main camera: 320 pixels wide, centred, the camera's green beside it.
                    AssertBars(shot, 80, 400, 200);
                    AssertColour(shot, 40, 120, (0, 255, 0));
                    AssertColour(shot, 440, 120, (0, 255, 0));
                    break;
                case "SceneMovie":
                case "Material":
                    AssertBars(shot, 0, W, 200);
                    break;
                case "RenderTexture":
                    AssertBars(shot, 120, 360, 200);
                    AssertColour(shot, 60, 120, (0, 0, 0));
                    AssertColour(shot, 420, 120, (0, 0, 0));
                    break;
            }
            if (material != null) Assert.Equal(Color.white, material.color);
        }
        finally
        {
            video.Clear();
            Frames(1);
            Window.Close();
        }
    }
}
