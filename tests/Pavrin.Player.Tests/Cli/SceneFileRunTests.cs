namespace Pavrin.Player.Tests.Cli;

/// <summary>The app's scene file, run headless: the demo's scene and the splash made from its template, an
/// app without a scene file, and a scene file that does not read.</summary>
public sealed class SceneFileRunTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-scene-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    static List<string> Lines(string stdout) => stdout.Split('\n').Select(l => l.TrimEnd('\r')).ToList();

    /// <summary>A copy of the demo that ships beside the player, to change.</summary>
    string DemoCopy()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "demo");
        var to = Path.Combine(_root, "app");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    PlayerProcess.Result Run(string? app = null)
    {
        var args = new List<string> { "run" };
        if (app != null) args.AddRange(["--app", app]);
        args.AddRange(["--headless", "--frames", "400", "--dt", "0.0333", "--data", Path.Combine(_root, "data")]);
        return PlayerProcess.Run(args);
    }

    [Fact]
    public void The_demo_shows_the_splash_made_from_its_scene_template()
    {
        var r = Run();

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        var lines = Lines(r.stdout);
        Assert.Contains("[info] demo splash: Splash(Clone), picture shown", lines);
        Assert.True(lines.IndexOf("[info] demo splash: Splash(Clone), picture shown") > lines.IndexOf("[info] StartMain"), r.stdout);
        // The demo apps have no loading screen yet: the splash step names the missing template and the start
        // goes on without it; nothing else may fail.
        Assert.DoesNotContain((r.stdout + r.stderr).Split('\n'), l => l.StartsWith("[error]") && !l.Contains("Assets/Pavrin/Res/Open/Open.prefab"));
        Assert.DoesNotContain("is not resolved", r.stdout);
    }

    [Fact]
    public void An_app_without_a_scene_file_runs_the_built_in_scene_without_a_splash()
    {
        var app = DemoCopy();
        File.Delete(Path.Combine(app, "engine", "Resources", "scene.json"));

        var r = Run(app);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        Assert.Contains("[info] demo splash: none", Lines(r.stdout));
        Assert.Contains("handing over to the scripts", r.stdout);
    }

    [Fact]
    public void A_scene_file_that_does_not_read_ends_the_run_with_1_naming_it()
    {
        var app = DemoCopy();
        var scene = Path.Combine(app, "engine", "Resources", "scene.json");
        File.WriteAllText(scene, """[{"name": "Starter", "components": [{"type": "Starterr"}]}]""");

        var r = Run(app);

        Assert.Equal(1, r.exitCode);
        Assert.Contains("pavrin: scene " + Path.GetFullPath(scene) + ": object Starter: unknown component type \"Starterr\"", r.stderr);
    }
}
