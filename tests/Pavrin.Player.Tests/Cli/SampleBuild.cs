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
