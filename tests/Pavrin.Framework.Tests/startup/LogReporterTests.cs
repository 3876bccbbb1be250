/*
 * Checks the log viewer by writing through Log, stepping frames by hand and reading back its rows.
 * Lines logged on the test's own thread enter the viewer's lines at once, while a worker's lines
 * and the visible rows wait for a frame, so a Frames call comes before each look at visibleTexts.
 * The last test goes through Starter instead and counts the live viewers in the scene.
 */
using Core;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.startup;

/// <summary>The log viewer over the demo app's template: what it shows of the engine's log, scrolling back,
/// and the Starter opening it once.</summary>
public sealed class LogReporterTests : StartupViewFixture
{
    const string Template = "Assets/Pavrin/LogReporter/LogReporter.prefab";

    static LogReporter Open()
    {
        var reporter = DemoTemplate(Template).Instantiate().GetComponent<LogReporter>()!;
        return reporter;
    }

    [Fact]
    public void It_shows_the_newest_lines_at_the_bottom_and_stays_on_what_it_shows_when_scrolled_back()
    {
        var reporter = Open();
        for (var i = 1; i <= 40; i++) Log.Info("line " + i);
        // The 41st line. A row holds only the first line of a message, with " …" for the rest.
        Log.Warning("careful\nsecond line of it");
        Frames(1);
        var shown = reporter.visibleTexts.ToList();
        Assert.True(shown.Count >= 10, "only " + shown.Count + " rows fit");
        Assert.Equal("careful …", shown[^1]);
        Assert.Equal("line 40", shown[^2]);
        var rows = shown.Count;

        reporter.Scroll(5);
        Frames(1);
        Assert.Equal("line 36", reporter.visibleTexts.Last());
        Log.Error("while scrolled back");
        Frames(1);
        Assert.Equal("line 36", reporter.visibleTexts.Last());
        Assert.Equal(6, reporter.scroll);

        // Both ends clamp: -100 lands on the newest line, and 1000 stops where the oldest line is
        // the top row and the rows are still full.
        reporter.Scroll(-100);
        Frames(1);
        Assert.Equal("while scrolled back", reporter.visibleTexts.Last());
        reporter.Scroll(1000);
        Frames(1);
        Assert.StartsWith("line 1", reporter.visibleTexts.First()); // the oldest line kept is the top row
        Assert.Equal(rows, reporter.visibleTexts.Count());

        reporter.Clear();
        Frames(1);
        Assert.Empty(reporter.visibleTexts);
    }

    [Fact]
    public void Lines_logged_on_another_thread_arrive_with_the_next_frame_and_the_ring_keeps_the_last_ones()
    {
        var reporter = Open();
        var worker = new Thread(() => Log.Info("from a worker"));
        worker.Start();
        // The log call has returned by now, so the missing line is waiting for a frame and not for
        // the worker.
        worker.Join();
        Assert.DoesNotContain(reporter.lines, l => l.text == "from a worker");
        Frames(1);
        Assert.Equal("from a worker", reporter.visibleTexts.Last());

        // Logs n0 to n(Capacity + 9). The worker's line and n0 to n9 drop out, which leaves n10 as
        // the oldest.
        for (var i = 0; i < LogReporter.Capacity + 10; i++) Log.Info("n" + i);
        Assert.Equal(LogReporter.Capacity, reporter.lines.Count);
        Assert.Equal("n10", reporter.lines[0].text);
    }

    [Fact]
    public void Folding_hides_the_rows_and_the_fold_button_opens_them_again()
    {
        var reporter = Open();
        Log.Info("hello");
        Frames(1);
        reporter.ToggleFold();
        Assert.True(reporter.isFolded);
        Log.Info("while folded");
        Frames(1);
        reporter.ToggleFold();
        Frames(1);
        Assert.False(reporter.isFolded);
        Assert.Equal("while folded", reporter.visibleTexts.Last());
    }

    [Fact]
    public void The_starter_opens_the_viewer_from_the_preference_and_the_environment_never_twice()
    {
        Preferences.SetInt(Starter.IsAgreePrivacyKey, 1);
        Preferences.SetInt(Starter.OpenLogReporterKey, 1);
        new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var starterObject = new SceneObject("Starter");
        // Kept inactive until logReporter is set, so that the template is there when activation
        // opens the viewer.
        starterObject.SetActive(false);
        var starter = starterObject.AddComponent<Starter>();
        starter.logReporter = DemoTemplate(Template).root;
        starterObject.SetActive(true);
        Assert.Single(Viewers());

        Config.Env = "test";
        starter.TryStartupLogReporter();
        starter.ToggleLogReporterOpenState(); // off: the open viewer stays
        starter.ToggleLogReporterOpenState(); // on again: one is open already
        starter.TryStartupLogReporter();
        Frames(2);
        Assert.Single(Viewers());
    }

    static List<LogReporter> Viewers() =>
        global::Engine.Scene.roots.Select(r => r.GetComponent<LogReporter>()).OfType<LogReporter>().Where(EngineObject.IsAlive).ToList();
}
