using Engine;

namespace Pavrin.Player.Tests.Cli;

/// <summary>samples/first-screen-src, the walkthrough of docs/scripting.md, built with `pavrin build`: run
/// headless it tests itself (its Lua test clicks Play twice through the simulated mouse and logs the
/// outcome); run in a window it shows its screen from the bundle.</summary>
public sealed class FirstScreenSampleTests : IDisposable
{
    readonly SampleBuild _sample = new("first-screen-src");

    public void Dispose() => _sample.Dispose();

    [Fact]
    public void The_sample_passes_its_own_headless_test_with_simulated_clicks_and_logs_no_error()
    {
        var app = _sample.Build();

        // --strict: a script error anywhere in the run fails it, as in an app's own CI.
        var r = PlayerProcess.Run(["run", "--app", app, "--headless", "--frames", "240", "--dt", "0.0333",
            "--data", _sample.data, "--strict"]);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        var lines = SampleBuild.CleanLines(r);
        Assert.Contains("[info] first-screen test: pass", lines);
        Assert.Equal(["[info] first-screen: stars 1", "[info] first-screen: stars 2"],
            lines.Where(l => l.StartsWith("[info] first-screen: stars", StringComparison.Ordinal)));
    }

    [Fact]
    public void In_a_window_the_screen_from_the_bundle_shows_its_star_and_its_play_button()
    {
        var app = _sample.Build();
        var shot = Path.Combine(_sample.root, "screen.png");

        var r = PlayerProcess.Run(["run", "--app", app, "--frames", "302", "--dt", "0.0333", "--size", "1280x720",
            "--data", _sample.data, "--screenshot", shot + "@300"], needsDisplay: true);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        // Points counted from the top of the window (the screenshot's first row): the background, the star's
        // centre, the button's face.
        SampleBuild.WithScreenshot(shot, image =>
        {
            AssertColour(image, 100, 400, 0.16f, 0.22f, 0.42f);
            AssertColour(image, 640, 330, 1f, 0.81f, 0.16f);
            AssertColour(image, 520, 590, 0.3f, 0.78f, 0.4f);
        });
    }

    static void AssertColour(Texture2D image, int x, int yFromTop, float r, float g, float b)
    {
        var c = image.GetPixel(x, yFromTop);
        Assert.True(Math.Abs(c.r - r) < 0.04f && Math.Abs(c.g - g) < 0.04f && Math.Abs(c.b - b) < 0.04f,
            $"pixel {x},{yFromTop} from the top: expected ({r}, {g}, {b}), got {c}");
    }
}
