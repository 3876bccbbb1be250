using Engine;

namespace Pavrin.Engine.Tests.PlatformBackends;

/// <summary>A headless backend made to draw frames runs the drawing step into a GPU that only counts:
/// how a frame would be batched can be checked without a window.</summary>
public sealed class CountingHeadlessTests : global::Pavrin.Engine.Tests.UI.UITestScene
{
    readonly HeadlessPlatform _platform = new(320, 240, drawFrames: true);

    public CountingHeadlessTests() => Platform.Use(_platform);

    public override void Dispose()
    {
        _platform.Dispose();
        base.Dispose();
    }

    // The texture of each image in hierarchy order ('-': none, the white texture); draw calls expected.
    [Theory]
    [InlineData("---", 1)]
    [InlineData("-g-", 3)]
    [InlineData("--gg", 2)]
    [InlineData("gbg", 3)]
    public void ImagesSharingATextureInARowAreOneDrawCall(string textures, int calls)
    {
        var canvas = OverlayCanvas();
        var byName = new Dictionary<char, Texture2D> { ['g'] = new Texture2D(2, 2), ['b'] = new Texture2D(2, 2) };
        for (var i = 0; i < textures.Length; i++)
        {
            var image = ImageAt("I" + i, canvas.transform, 10 * i, 10, 8, 8);
            if (textures[i] != '-') image.sprite = Sprite.Create(byName[textures[i]]);
        }
        Frames(1);
        var before = (_platform.graphics.drawCalls, _platform.graphics.quadsDrawn);
        Frames(1);

        Assert.Equal(calls, QuadBatch.lastFrameDrawCalls);
        Assert.Equal((calls, (long)textures.Length),
            (_platform.graphics.drawCalls - before.drawCalls, _platform.graphics.quadsDrawn - before.quadsDrawn));
    }

    [Fact]
    public void TheDefaultHeadlessBackendRunsNoDrawingStep()
    {
        Platform.Use(Platform.headless);
        ImageAt("I", OverlayCanvas().transform, 10, 10, 8, 8);
        Frames(2);
        Assert.Equal(0, Platform.headless.graphics.drawCalls);
        Assert.False(Graphic.whiteTexture.isUploaded);
    }
}
