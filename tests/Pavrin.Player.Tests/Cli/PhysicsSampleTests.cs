using Engine;

namespace Pavrin.Player.Tests.Cli;

/// <summary>samples/physics-src built with `pavrin build`: headless it checks itself (every dropped thing lands,
/// none leaves the box, some enter the trigger zone); in a window its bodies are drawn with the physics
/// debug view over them.</summary>
public sealed class PhysicsSampleTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-physics-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    static string Sample()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx"))) return Path.Combine(dir.FullName, "samples", "physics-src");
        throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
    }

    string Build()
    {
        var app = Path.Combine(_root, "app");
        var build = PlayerProcess.Run(["build", Sample(), app]);
        Assert.True(build.exitCode == 0, build.stderr + build.stdout);
        return app;
    }

    static string[] Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();

    [Fact]
    public void The_sample_passes_its_own_headless_check_and_logs_no_error()
    {
        var app = Build();

        var r = PlayerProcess.Run(["run", "--app", app, "--headless", "--frames", "700", "--dt", "0.0333",
            "--data", Path.Combine(_root, "data")]);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        var lines = Lines(r.stdout).Concat(Lines(r.stderr)).ToArray();
        Assert.Contains("[info] physics sample: pass", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[exception]", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_window_the_bodies_show_under_the_debug_view()
    {
        var app = Build();
        var shot = Path.Combine(_root, "screen.png");

        var r = PlayerProcess.Run(["run", "--app", app, "--frames", "200", "--dt", "0.0333", "--size", "1280x720",
            "--data", Path.Combine(_root, "data"), "--screenshot", shot + "@190"], needsDisplay: true);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        // Decoding the picture needs an engine context of its own in this test process.
        using var context = EngineContext.Open();
        var image = new Texture2D(2, 2);
        Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
        // From the top of the window, 100 pixels a world unit about the middle: the background, the bouncer's
        // sprite at (0.6, -1.2), the zone's debug outline (yellow) along its top at y = -1.6, the floor's
        // outline (blue) along its top at y = -3.1.
        AssertNear(image, 100, 150, 0.19f, 0.29f, 0.45f);
        AssertNear(image, 700, 480, 0.95f, 0.45f, 0.3f);
        AssertNear(image, 1060, 520, 1f, 0.86f, 0.16f);
        AssertNear(image, 300, 670, 0.31f, 0.55f, 1f);
        EngineObject.DestroyImmediate(image);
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
