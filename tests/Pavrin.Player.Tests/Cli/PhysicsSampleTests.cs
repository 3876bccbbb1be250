using Engine;

namespace Pavrin.Player.Tests.Cli;

/// <summary>samples/physics-src built with `pavrin build`: headless it checks itself (every dropped thing lands,
/// none leaves the box, some enter the trigger zone); in a window its bodies are drawn with the physics
/// debug view over them.</summary>
public sealed class PhysicsSampleTests : IDisposable
{
    readonly SampleBuild _sample = new("physics-src");

    public void Dispose() => _sample.Dispose();

    [Fact]
    public void The_sample_passes_its_own_headless_check_and_logs_no_error()
    {
        var app = _sample.Build();

        var r = PlayerProcess.Run(["run", "--app", app, "--headless", "--frames", "700", "--dt", "0.0333",
            "--data", _sample.data, "--strict"]);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        Assert.Contains("[info] physics sample: pass", SampleBuild.CleanLines(r));
    }

    [Fact]
    public void In_a_window_the_bodies_show_under_the_debug_view()
    {
        var app = _sample.Build();
        var shot = Path.Combine(_sample.root, "screen.png");

        var r = PlayerProcess.Run(["run", "--app", app, "--frames", "200", "--dt", "0.0333", "--size", "1280x720",
            "--data", _sample.data, "--screenshot", shot + "@190"], needsDisplay: true);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        // From the top of the window, 100 pixels a world unit about the middle: the background, the bouncer's
        // sprite at (0.6, -1.2), the zone's debug outline (yellow) along its top at y = -1.6, the floor's
        // outline (blue) along its top at y = -3.1.
        SampleBuild.WithScreenshot(shot, image =>
        {
            AssertNear(image, 100, 150, 0.19f, 0.29f, 0.45f);
            AssertNear(image, 700, 480, 0.95f, 0.45f, 0.3f);
            AssertNear(image, 1060, 520, 1f, 0.86f, 0.16f);
            AssertNear(image, 300, 670, 0.31f, 0.55f, 1f);
        });
    }

    /// <summary>The colour within two pixels of the point (lines are two pixels wide).</summary>
    static void AssertNear(Texture2D image, int x, int yFromTop, float r, float g, float b)
    {
        var seen = new List<Color>();
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                var c = image.GetPixel(x + dx, yFromTop + dy);
                if (Math.Abs(c.r - r) < 0.05f && Math.Abs(c.g - g) < 0.05f && Math.Abs(c.b - b) < 0.05f) return;
                seen.Add(c);
            }
        Assert.Fail($"no ({r}, {g}, {b}) near {x},{yFromTop} from the top; the middle is {seen[12]}");
    }
}
