namespace Pavrin.Player.Tests.Cli;

/// <summary>samples/hello-src built with `pavrin build` and run headless: its script loads a text and a
/// template (whose bundle depends on another) through the resource manager, shows the template on the
/// View layer, plays a sound from a bundle as
/// background music and as a sound with an end listener, and hears the end.</summary>
public sealed class SampleAudioRunTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-sample-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    static string Sample()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx"))) return Path.Combine(dir.FullName, "samples", "hello-src");
        throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_built_sample_plays_its_sound_from_a_bundle_and_hears_its_end_listener()
    {
        var app = Path.Combine(_root, "app");
        var build = PlayerProcess.Run(["build", Sample(), app]);
        Assert.True(build.exitCode == 0, build.stderr + build.stdout);

        var r = PlayerProcess.Run(["run", "--app", app, "--headless", "--frames", "500", "--dt", "0.0333",
            "--data", DemoApp.AgreedData(Path.Combine(_root, "data"))]);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        var lines = r.stdout.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        // Main gets the fraction the loading bar shows when the sequence hands over: above 0 once the bar runs.
        var main = lines.FindIndex(l => l.StartsWith("[info] hello Main: loading at ", StringComparison.Ordinal));
        Assert.True(main >= 0, r.stdout);
        Assert.InRange(double.Parse(lines[main]["[info] hello Main: loading at ".Length..], System.Globalization.CultureInfo.InvariantCulture), 0.02, 1);
        Assert.Contains("[info] hello greeting: Hello from the hello app!", lines);
        Assert.Contains("[info] hello template: Hello", lines);
        Assert.Contains("[info] hello shown: Hello(Clone) on View", lines);
        Assert.Equal(1, lines.Count(l => l == "[info] hello sound ended: Assets/Hello/Sound/ding.wav"));
        Assert.True(lines.IndexOf("[info] hello sound ended: Assets/Hello/Sound/ding.wav") > main, r.stdout);
        // The demo apps have no loading screen yet: the splash step names the missing template and the start
        // goes on without it; nothing else may fail.
        Assert.DoesNotContain((r.stdout + r.stderr).Split('\n'), l => l.StartsWith("[error]") && !l.Contains("Assets/Pavrin/Res/Open/Open.prefab"));
        Assert.DoesNotContain("[exception]", r.stdout + r.stderr);
    }
}
