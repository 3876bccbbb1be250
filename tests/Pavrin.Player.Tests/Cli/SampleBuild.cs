using Engine;

namespace Pavrin.Player.Tests.Cli;

/// <summary>A sample source tree of the repository (`samples/NAME`) built with `pavrin build` into a folder of
/// its own, removed with it; and the checks its runs share.</summary>
internal sealed class SampleBuild : IDisposable
{
    readonly string _sample;

    public SampleBuild(string sample)
    {
        _sample = sample;
        root = Directory.CreateTempSubdirectory("pavrin-" + sample + "-").FullName;
    }

    public string root { get; }

    /// <summary>The data folder of the sample's runs.</summary>
    public string data => Path.Combine(root, "data");

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>Builds the sample (once) and returns the built app's folder.</summary>
    public string Build()
    {
        var app = Path.Combine(root, "app");
        if (Directory.Exists(app)) return app;
        var source = Path.Combine(Path.GetDirectoryName(DemoApp.Source)!, _sample);
        var build = PlayerProcess.Run(["build", source, app]);
        Assert.True(build.exitCode == 0, build.stderr + build.stdout);
        return app;
    }

    /// <summary>Runs the sample's own tests with `pavrin test` (JUnit into <see cref="junit"/>), checks that the
    /// run passed and ended "N passed, 0 failed", and returns its non-empty output lines.</summary>
    public List<string> RunOwnTests(bool needsDisplay = false)
    {
        var source = Path.Combine(Path.GetDirectoryName(DemoApp.Source)!, _sample);
        var r = PlayerProcess.Run(["test", source, "--junit", junit], needsDisplay: needsDisplay, timeoutSeconds: 300);
        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        var lines = DemoApp.Lines(r.stdout).Where(l => l.Length > 0).ToList();
        Assert.Matches(@"^\d+ passed, 0 failed$", lines[^1]);
        return lines;
    }

    /// <summary>Where <see cref="RunOwnTests"/> writes its JUnit report.</summary>
    public string junit => Path.Combine(root, "junit.xml");

    /// <summary>Checks the pixel at (<paramref name="x"/>, <paramref name="yFromTop"/>) against a colour, each
    /// channel within 0.04.</summary>
    public static void AssertColour(Texture2D image, int x, int yFromTop, float r, float g, float b)
    {
        var c = image.GetPixel(x, yFromTop);
        Assert.True(Math.Abs(c.r - r) < 0.04f && Math.Abs(c.g - g) < 0.04f && Math.Abs(c.b - b) < 0.04f,
            $"pixel {x},{yFromTop} from the top: expected ({r}, {g}, {b}), got {c}");
    }

    /// <summary>The lines of both streams of a run, checked to hold no error or exception.</summary>
    public static List<string> CleanLines(PlayerProcess.Result r)
    {
        var lines = DemoApp.Lines(r.stdout).Concat(DemoApp.Lines(r.stderr)).ToList();
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[exception]", StringComparison.Ordinal));
        return lines;
    }

    /// <summary>Decodes a screenshot (in an engine context of this test process) for pixel checks.</summary>
    public static void WithScreenshot(string shot, Action<Texture2D> check)
    {
        using var context = EngineContext.Open();
        var image = new Texture2D(2, 2);
        Assert.True(image.LoadImage(File.ReadAllBytes(shot)), "not a PNG: " + shot);
        check(image);
        EngineObject.DestroyImmediate(image);
    }
}
