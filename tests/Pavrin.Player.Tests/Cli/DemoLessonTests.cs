namespace Pavrin.Player.Tests.Cli;

/// <summary>The demo's lesson, taken through by the demo's own Lua test in a headless run: Start on the home
/// screen, a wrong picture and then the right one in the first round, the right one in the others, and the home
/// screen back once the lesson has closed.</summary>
public sealed class DemoLessonTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-lesson-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void A_strict_headless_run_of_the_built_demo_passes_its_lesson_test_round_by_round()
    {
        // The startup takes about 200 frames before Main; the lesson about 250 more.
        var r = PlayerProcess.Run(["run", "--app", DemoApp.Built, "--headless", "--frames", "900", "--dt", "0.0333",
            "--data", DemoApp.AgreedData(Path.Combine(_root, "data")), "--strict"]);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        var lines = SampleBuild.CleanLines(r);
        Assert.Contains("[info] demo lesson test: pass", lines);
        // What the child did, in order: from the home screen into the lesson, one wrong pick that keeps the
        // round, three right ones, and back home.
        Assert.Equal([
            "[info] demo home shown",
            "[info] demo lesson shown",
            "[info] demo lesson round 1: apple",
            "[info] demo lesson: try again (banana)",
            "[info] demo lesson: right (apple)",
            "[info] demo lesson round 2: banana",
            "[info] demo lesson: right (banana)",
            "[info] demo lesson round 3: grapes",
            "[info] demo lesson: right (grapes)",
            "[info] demo lesson done: 3 right, 1 wrong",
            "[info] demo lesson closed",
            "[info] demo home again",
            "[info] demo lesson test: pass",
        ], lines.Where(l => l.StartsWith("[info] demo home", StringComparison.Ordinal) || l.StartsWith("[info] demo lesson", StringComparison.Ordinal)));
    }
}
