using Engine;
using static Pavrin.Testing.VirtualScreen;

namespace Pavrin.Player.Tests.Cli;

/// <summary>The app's scene file: the demo's scene and the splash made from its template, an app without a
/// scene file, and a scene file that does not read.</summary>
public sealed class SceneFileRunTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-scene-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    PlayerProcess.Result Run(string? app = null, params string[] extra)
    {
        var args = new List<string> { "run" };
        if (app != null) args.AddRange(["--app", app]);
        args.AddRange(["--dt", "0.0333", "--data", DemoApp.AgreedData(Path.Combine(_root, "data"))]);
        args.AddRange(extra);
        return PlayerProcess.Run(args, needsDisplay: !extra.Contains("--headless"));
    }

    [Fact]
    public void The_demo_shows_the_splash_made_from_its_scene_template_in_the_first_frame()
    {
        var shot = Path.Combine(_root, "splash.png");
        var r = Run(null, "--frames", "2", "--screenshot", shot + "@1");

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        Assert.DoesNotContain("is not resolved", r.stdout);
        // Decoding the picture needs an engine context of its own in this test process.
        using var context = EngineContext.Open();
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(shot)), "no screenshot");
        // The splash picture fills the 720 px height: sky at the top, the sun upper right, hills below.
        AssertPixel(image, 100, 700, Color.FromBytes(122, 201, 254));
        AssertPixel(image, 940, 500, Color.FromBytes(255, 214, 90));
        AssertPixel(image, 640, 20, Color.FromBytes(80, 170, 90));
    }

    [Fact]
    public void An_app_without_a_scene_file_runs_the_built_in_scene_without_a_splash()
    {
        var app = DemoApp.Copy(Path.Combine(_root, "app"));
        File.Delete(Path.Combine(app, "engine", "Resources", "scene.json"));

        var r = Run(app, "--headless", "--frames", "400");

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        Assert.Contains("handing over to the scripts", r.stdout);
        Assert.Contains("[info] demo home shown", DemoApp.Lines(r.stdout));
        Assert.DoesNotContain("Splash(Clone)", r.stdout);
    }

    // A window run reads and parses its scene on a worker thread while the window opens, a headless one in
    // turn: either way a fault of the parse or of the build ends the run the same way.
    [Theory]
    [InlineData("""[{"name": "Starter", "components": [{"type": "Starterr"}]}]""", true, "object Starter: unknown component type \"Starterr\"")]
    [InlineData("""[{"name": "Starter", "components": [{"type": "Starterr"}]}]""", false, "object Starter: unknown component type \"Starterr\"")]
    [InlineData("""[{"name": "Starter" """, true, "")]
    [InlineData("""[{"name": "Starter" """, false, "")]
    public void A_scene_file_that_does_not_read_ends_the_run_with_1_naming_it(string text, bool headless, string fault)
    {
        var app = DemoApp.Copy(Path.Combine(_root, "app"));
        var scene = Path.Combine(app, "engine", "Resources", "scene.json");
        File.WriteAllText(scene, text);

        var r = headless ? Run(app, "--headless", "--frames", "5") : Run(app, "--frames", "5");

        Assert.Equal(1, r.exitCode);
        Assert.Contains("pavrin: scene " + Path.GetFullPath(scene) + ": " + fault, r.stderr);
        Assert.DoesNotContain("run ended", r.stdout);
    }
}
