using Engine;

namespace Pavrin.Player.Tests.Cli;

/// <summary>samples/gallery-src, the widget gallery, built with `pavrin build`: its tour drags the date
/// picker's month wheel and swipes the slider with the simulated mouse at fixed frames; headless it checks
/// what happened, in a window the screenshots show the settled picker and the slider mid-glide.</summary>
public sealed class GallerySampleTests : IDisposable
{
    readonly SampleBuild _sample = new("gallery-src");

    public void Dispose() => _sample.Dispose();

    [Fact]
    public void The_gallery_passes_its_own_headless_tour_of_the_picker_and_the_slider()
    {
        var app = _sample.Build();

        var r = PlayerProcess.Run(["run", "--app", app, "--headless", "--frames", "420", "--dt", "0.0333",
            "--data", _sample.data, "--strict"]);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        var lines = SampleBuild.CleanLines(r);
        Assert.Contains("[info] gallery: tour done on 2023-04-30, page 2", lines);
        Assert.Contains("[info] gallery test: pass", lines);
    }

    [Fact]
    public void In_a_window_the_picker_shows_its_date_and_the_slider_glides_between_two_pages()
    {
        var app = _sample.Build();
        var settled = Path.Combine(_sample.root, "picker.png");
        var gliding = Path.Combine(_sample.root, "glide.png");

        // Frame 386: the picker has settled on 2023-04-30, the slider rests on its first page. Frame 397: the
        // swipe of frame 390 has been released and the strip is on its way to the second page.
        var r = PlayerProcess.Run(["run", "--app", app, "--frames", "400", "--dt", "0.0333", "--size", "1280x720",
            "--data", _sample.data, "--screenshot", settled + "@386", "--screenshot", gliding + "@397"], needsDisplay: true);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        // Points counted from the top of the window.
        SampleBuild.WithScreenshot(settled, image =>
        {
            AssertColour(image, 640, 200, 0.2f, 0.24f, 0.34f);     // a free area's panel
            AssertColour(image, 40, 215, 0.3f, 0.34f, 0.43f);      // the picker's middle band over its panel
            AssertColour(image, 400, 420, 0.95f, 0.55f, 0.25f);    // the first page's card in the middle
            AssertColour(image, 1200, 420, 0.13f, 0.16f, 0.24f);   // nothing right of it yet
        });
        SampleBuild.WithScreenshot(gliding, image =>
        {
            AssertColour(image, 200, 620, 0.95f, 0.55f, 0.25f);    // the first card, leaving to the left
            AssertColour(image, 640, 420, 0.13f, 0.16f, 0.24f);    // the gap between the cards
            AssertColour(image, 1200, 420, 0.3f, 0.7f, 0.45f);     // the second card, coming in from the right
        });
    }

    static void AssertColour(Texture2D image, int x, int yFromTop, float r, float g, float b)
    {
        var c = image.GetPixel(x, yFromTop);
        Assert.True(Math.Abs(c.r - r) < 0.04f && Math.Abs(c.g - g) < 0.04f && Math.Abs(c.b - b) < 0.04f,
            $"pixel {x},{yFromTop} from the top: expected ({r}, {g}, {b}), got {c}");
    }
}
