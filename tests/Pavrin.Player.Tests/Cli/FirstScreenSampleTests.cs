using static Pavrin.Player.Tests.Cli.SampleBuild;

namespace Pavrin.Player.Tests.Cli;

/// <summary>samples/first-screen-src, the walkthrough of docs/scripting.md: its own tests under tests/ pass
/// under `pavrin test` (clicks on Play through the simulated mouse, and in a window the screen against its
/// reference image); built with `pavrin build` and run in a window it shows its screen from the bundle.</summary>
public sealed class FirstScreenSampleTests : IDisposable
{
    readonly SampleBuild _sample = new("first-screen-src");

    public void Dispose() => _sample.Dispose();

    [Fact]
    public void The_sample_passes_its_own_tests_with_simulated_clicks_and_its_screen_matches_its_reference()
    {
        // The screenshot check needs a window: on a display (the suite runs on a virtual one) it runs.
        var lines = _sample.RunOwnTests(needsDisplay: true);
        Assert.Equal("3 passed, 0 failed", lines[^1]);
        Assert.Contains("  PASS  the screen looks as its reference image", string.Join("\n", lines));
        // What the clicks did, as the app logged it in the run of that test.
        var log = (string?)System.Xml.Linq.XDocument.Load(_sample.junit).Descendants("testcase")
            .Single(c => (string?)c.Attribute("name") == "two clicks on Play catch two stars and pop two sounds").Element("system-out");
        Assert.Equal(["[info] first-screen: stars 1", "[info] first-screen: stars 2"],
            DemoApp.Lines(log!).Select(l => l[(l.IndexOf('[') is var i && i >= 0 ? i : 0)..]).Where(l => l.StartsWith("[info] first-screen: stars", StringComparison.Ordinal)));
        Assert.DoesNotContain("[error]", log);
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
}
