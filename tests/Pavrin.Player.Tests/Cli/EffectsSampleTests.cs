using static Pavrin.Player.Tests.Cli.SampleBuild;

namespace Pavrin.Player.Tests.Cli;

/// <summary>samples/effects-src: its own tests under tests/ pass under `pavrin test` (the filters' colours,
/// the rich text's sprite place, its link clicked with the simulated mouse); built with `pavrin build` and run
/// in a window it shows the star as it is, grey, in one colour and multiplied, and the inline star of its rich
/// text.</summary>
public sealed class EffectsSampleTests : IDisposable
{
    readonly SampleBuild _sample = new("effects-src");

    public void Dispose() => _sample.Dispose();

    [Fact]
    public void The_sample_passes_its_own_tests_of_the_filters_and_the_link()
    {
        var lines = _sample.RunOwnTests();
        Assert.Contains("  PASS  a click on the link greys the first star, a second gives its colours back", string.Join("\n", lines));
        Assert.DoesNotContain("[error]", System.Xml.Linq.XDocument.Load(_sample.junit).ToString());
    }

    [Fact]
    public void In_a_window_each_star_shows_its_effect_and_the_rich_text_its_inline_star()
    {
        var app = _sample.Build();
        var shot = Path.Combine(_sample.root, "screen.png");

        var r = PlayerProcess.Run(["run", "--app", app, "--frames", "302", "--dt", "0.0333", "--size", "1280x720",
            "--data", _sample.data, "--screenshot", shot + "@300"], needsDisplay: true);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        // Points counted from the top of the window: the four stars' centres, then the star inside the text.
        SampleBuild.WithScreenshot(shot, image =>
        {
            AssertColour(image, 190, 200, 1f, 0.81f, 0.16f);   // as it is
            AssertColour(image, 490, 200, 0.79f, 0.79f, 0.79f); // its luminance
            AssertColour(image, 790, 200, 1f, 0.8f, 0f);       // gold, in the star's shape
            AssertColour(image, 1090, 200, 1f, 0.41f, 0.08f);  // times (1, 0.5, 0.5)
            AssertColour(image, 607, 492, 1f, 0.81f, 0.16f);
        });
    }
}
