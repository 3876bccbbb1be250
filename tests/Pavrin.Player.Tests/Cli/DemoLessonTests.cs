using Engine;
using Pavrin.Player.Tests.Startup;

namespace Pavrin.Player.Tests.Cli;

/// <summary>The demo's lesson, taken through by the demo's own tests (`pavrin test`, headless): Start on the
/// home screen, a wrong picture and then the right one in the first round, the right one in the others, and the
/// home screen back once the lesson has closed. In a window, real clicks open the lesson and answer its first round.</summary>
public sealed class DemoLessonTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-lesson-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void The_demos_own_tests_pass_and_take_the_lesson_through_round_by_round()
    {
        var junit = Path.Combine(_root, "junit.xml");

        var r = PlayerProcess.Run(["test", DemoApp.Source, "--junit", junit], timeoutSeconds: 300);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        Assert.EndsWith(" passed, 0 failed", r.stdout.TrimEnd());
        var log = (string?)System.Xml.Linq.XDocument.Load(junit).Descendants("testcase")
            .Single(c => ((string?)c.Attribute("name"))!.StartsWith("a wrong pick, then the right one", StringComparison.Ordinal))
            .Element("system-out");
        var lines = DemoApp.Lines(log!).Select(l => l.IndexOf(" [", StringComparison.Ordinal) is var i and >= 0 ? l[(i + 1)..] : l).ToList();
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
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
        ], lines.Where(l => l.StartsWith("[info] demo home", StringComparison.Ordinal) || l.StartsWith("[info] demo lesson", StringComparison.Ordinal)));
    }

    static readonly string HomeTemplate = Path.Combine(DemoApp.Source, "Assets/Demo/Home/Home.prefab");

    [Fact]
    public void In_a_window_Start_opens_the_question_with_its_pictures_and_a_click_on_the_apple_is_right()
    {
        using var display = PrivateDisplay.Start();
        var args = new List<string> { "--dt", "0.0333", "--frames", "6000", "--size", "1280x720" };
        for (var frame = 30; frame <= 6000; frame += 30)
            args.AddRange(["--screenshot", Path.Combine(_root, "shot-" + frame + ".png") + "@" + frame]);
        using var run = new PlayerRun(DemoApp.Built, DemoApp.AgreedData(Path.Combine(_root, "data")),
            Path.Combine(_root, "run.log"), display.name, args);
        var window = display.WindowOf(run.pid, TimeSpan.FromSeconds(30));

        run.WaitForLog("[info] demo home shown");
        ClickUntil(run, display, window, TemplateLayout.CentreOf(HomeTemplate, "Card/Btn_Start"), "[info] demo lesson round 1: apple");

        // The second screenshot after the round began shows the question settled. The pictures' cards lie in
        // one row 20 pixels below the middle, 270 apart, in the round's order: banana, apple, orange, grapes.
        run.WaitUntil(() => ShotsAfter(run, "demo lesson round 1: apple").Count >= 2, "two screenshots of the question");
        var shot = ShotsAfter(run, "demo lesson round 1: apple")[1];
        try { File.Copy(shot, Path.Combine(Path.GetTempPath(), "pavrin-demo-lesson.png"), overwrite: true); }
        catch (IOException) { }
        SampleBuild.WithScreenshot(shot, image =>
        {
            AssertColour(image, 300, 560, (0.86f, 0.95f, 0.99f), "the lesson's background");
            AssertColour(image, 135, 300, (1f, 1f, 1f), "the first picture's card");
            AssertColour(image, 505, 410, (220 / 255f, 40 / 255f, 40 / 255f), "the apple, second");
            AssertColour(image, 800, 410, (250 / 255f, 150 / 255f, 30 / 255f), "the orange, third");
        });

        ClickUntil(run, display, window, (505, 380), "[info] demo lesson: right (apple)");
        Assert.DoesNotContain("demo lesson: try again", run.Log());
        run.Kill();
    }

    static void ClickUntil(PlayerRun run, PrivateDisplay display, string window, (int x, int y) at, string line)
    {
        var next = DateTime.UtcNow;
        run.WaitUntil(() => run.Log().Contains(line, StringComparison.Ordinal), "the log line \"" + line + "\"", 30, () =>
        {
            if (DateTime.UtcNow < next) return;
            display.Click(window, at.x, at.y);
            next = DateTime.UtcNow.AddSeconds(1);
        });
    }

    static List<string> ShotsAfter(PlayerRun run, string after)
    {
        var log = run.Log();
        var from = log.IndexOf(after, StringComparison.Ordinal);
        const string Saved = "[info] screenshot saved: ";
        return from < 0 ? [] : DemoApp.Lines(log[from..]).Where(l => l.Contains(Saved, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(Saved, StringComparison.Ordinal) + Saved.Length)..]).ToList();
    }

    static void AssertColour(Texture2D image, int x, int yFromTop, (float r, float g, float b) want, string what)
    {
        var c = image.GetPixel(x, yFromTop);
        Assert.True(Math.Abs(c.r - want.r) < 0.05f && Math.Abs(c.g - want.g) < 0.05f && Math.Abs(c.b - want.b) < 0.05f,
            $"{what} at {x},{yFromTop} from the top: expected {want}, got {c}");
    }
}
