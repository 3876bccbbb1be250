using Engine;
using Pavrin.Player.AppTests;

namespace Pavrin.Player.Tests.AppTests;

/// <summary>The screenshot comparison: a channel difference within the tolerance is no difference, and the
/// share of pixels beyond it decides.</summary>
public sealed class ImageDiffTests
{
    /// <summary>A 10×10 grey image, with <paramref name="changed"/> pixels from the first one on given a red channel of <paramref name="red"/>.</summary>
    static byte[] Png(int changed = 0, float red = 0.5f, int width = 10)
    {
        var image = new Texture2D(width, 10);
        var pixels = Enumerable.Repeat(new Color(0.5f, 0.5f, 0.5f, 1), width * 10).ToArray();
        for (var i = 0; i < changed; i++) pixels[i] = new Color(red, 0.5f, 0.5f, 1);
        image.SetPixels(pixels);
        var png = image.EncodeToPNG();
        EngineObject.DestroyImmediate(image);
        return png;
    }

    [Theory]
    [InlineData(0, 0.5f, 0.02, 0.0, true)]     // the same image
    [InlineData(3, 0.51f, 0.02, 0.0, true)]    // within the tolerance everywhere
    [InlineData(1, 0.6f, 0.02, 0.0, false)]    // one pixel beyond it, none allowed
    [InlineData(1, 0.6f, 0.02, 0.01, true)]    // one pixel of a hundred, 1 % allowed
    [InlineData(2, 0.6f, 0.02, 0.01, false)]   // two of a hundred
    [InlineData(5, 1.0f, 0.6, 0.0, true)]      // a large tolerance takes a large difference
    public void Pixels_beyond_the_tolerance_count_against_the_allowed_share(int changed, float red, double tolerance, double pixels, bool matches)
    {
        using var context = EngineContext.Open();
        var diff = ImageDiff.Compare(Png(), Png(changed, red), tolerance, pixels);
        Assert.True(diff.matches == matches, diff.summary);
    }

    [Fact]
    public void Images_of_different_sizes_or_no_image_never_match_and_say_why()
    {
        using var context = EngineContext.Open();
        var sizes = ImageDiff.Compare(Png(), Png(width: 12), 1, 1);
        Assert.False(sizes.matches);
        Assert.Equal("the sizes differ: 10x10 expected, 12x10 taken", sizes.summary);
        var broken = ImageDiff.Compare("not a png"u8.ToArray(), Png(), 1, 1);
        Assert.Equal((false, "the reference is not a PNG or JPEG image"), (broken.matches, broken.summary));
    }
}
