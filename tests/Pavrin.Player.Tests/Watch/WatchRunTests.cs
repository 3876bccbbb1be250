using System.Globalization;

namespace Pavrin.Player.Tests.Watch;

/// <summary>`pavrin run --watch SOURCE`, the real player on a real source tree: a changed module is reloaded
/// into the running app, which keeps the counter it held and whose beat listener, registered with the old
/// function, runs the new one; a change that does not compile is reported with file and line while the app
/// runs on the old code; a changed texture is what the window draws afterwards, and the handle of a changed
/// text gives the new one.</summary>
public sealed class WatchRunTests : IDisposable
{
    readonly WatchedApp _app = new();

    public void Dispose() => _app.Dispose();

    static int Tick(string line, string version) => int.Parse(line[("[info] tick " + version + " ").Length..], CultureInfo.InvariantCulture);

    static Func<string, bool> TickOf(string version) => l => l.StartsWith("[info] tick " + version + " ", StringComparison.Ordinal);

    [Fact]
    public void A_tree_that_does_not_build_at_the_start_ends_the_run_with_1_and_the_fault()
    {
        File.Delete(Path.Combine(_app.source, "Lua", "Main.lua"));
        var err = new StringWriter();

        var code = Pavrin.Player.Cli.CommandLine.Run(["run", "--watch", _app.source, "--headless", "--data", _app.data], new StringWriter(), err);

        Assert.Equal(1, code);
        Assert.Contains("does not build: Lua/Main.lua is missing from the source tree", err.ToString());
    }

    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public void A_signal_during_the_first_build_ends_the_run_with_its_code_and_removes_the_work_folder(string signal, int expected)
    {
        // Enough scripts for the first build to take a while, so that the signal comes in the middle of it.
        for (var i = 0; i < 400; i++)
            _app.Write($"Lua/Filler/M{i}.lua", $"local M = {{}}\nfunction M.value() return {i} end\nreturn M\n");
        var temp = Directory.CreateDirectory(Path.Combine(_app.root, "tmp")).FullName;
        using var run = PlayerProcess.Start(["run", "--watch", _app.source, "--headless", "--data", _app.data],
            environment: new Dictionary<string, string?> { ["TMPDIR"] = temp });
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!Directory.EnumerateDirectories(temp, "pavrin-watch-*").Any() && DateTime.UtcNow < until) Thread.Sleep(1);

        run.Signal(signal);
        var r = run.WaitForExit();

        Assert.Equal(expected, r.exitCode);
        Assert.Empty(Directory.EnumerateDirectories(temp, "pavrin-watch-*"));
        Assert.DoesNotContain("[error]", r.stderr + r.stdout);
    }

    [Fact]
    public void A_changed_module_runs_with_the_state_it_had_and_a_change_that_does_not_compile_keeps_the_old_code()
    {
        using var run = PlayerProcess.Start(["run", "--watch", _app.source, "--headless", "--data", _app.data]);
        run.WaitForLine("[info] tick v1 2", 90);

        _app.Write("Lua/Counter.lua", WatchedApp.Counter("v2"));
        var reloaded = run.WaitForLine(l => l.StartsWith("[info] live reload: reloaded Lua/Counter.lua in ", StringComparison.Ordinal), "the reload line");
        var first = Tick(run.WaitForLine(TickOf("v2"), "a tick of the new code"), "v2");
        Assert.InRange(first, 3, 4);

        // Line 11 does not compile: the old code runs on.
        _app.Write("Lua/Counter.lua", WatchedApp.Counter("v3").Replace("self.count = self.count + 1", "self.count = = 1"));
        var still = Tick(run.WaitForLine(l => TickOf("v2")(l) && Tick(l, "v2") >= first + 2, "two more ticks of the old code"), "v2");

        _app.Write("Lua/Counter.lua", WatchedApp.Counter("v4"));
        var mended = Tick(run.WaitForLine(TickOf("v4"), "a tick of the mended code"), "v4");
        Assert.InRange(mended, still + 1, still + 3);

        run.Signal("INT");
        var r = run.WaitForExit();
        Assert.Equal(130, r.exitCode);
        Assert.Matches(@"\[info\] live reload: reloaded Lua/Counter\.lua in \d+ ms", reloaded);
        Assert.DoesNotContain("tick v3", r.stdout);
        var failures = DemoApp.Lines(r.stderr).Where(l => l.Contains("live reload: reload failed", StringComparison.Ordinal)).ToList();
        var failure = Assert.Single(failures);
        Assert.StartsWith("[error] live reload: reload failed: Lua/Counter.lua:11: unexpected symbol near '='", failure);
    }

    [Fact]
    public void A_fault_undone_by_putting_the_file_back_clears_the_failure()
    {
        using var run = PlayerProcess.Start(["run", "--watch", _app.source, "--headless", "--data", _app.data]);
        run.WaitForLine("[info] tick v1 1", 90);

        _app.Write("Lua/Counter.lua", WatchedApp.Counter("v1").Replace("self.count = self.count + 1", "self.count = = 1"));
        // Errors go to standard error: two more ticks leave the watcher time to see the change.
        run.WaitForLine("[info] tick v1 3", 30);
        _app.Write("Lua/Counter.lua", WatchedApp.Counter("v1"));
        run.WaitForLine("[info] live reload: the tree builds again; the app already runs it");

        run.Signal("TERM");
        var r = run.WaitForExit();
        Assert.Equal(143, r.exitCode);
        var failure = Assert.Single(DemoApp.Lines(r.stderr), l => l.Contains("live reload: reload failed", StringComparison.Ordinal));
        Assert.Contains("Lua/Counter.lua:11:", failure);
    }

    [Fact]
    public void A_changed_texture_is_drawn_in_the_window_after_the_reload_and_a_changed_text_reaches_its_handle()
    {
        var shot = Path.Combine(_app.root, "after.png");
        const int lastFrame = 450;
        using var run = PlayerProcess.Start(["run", "--watch", _app.source, "--data", _app.data, "--size", "640x360",
            "--frames", lastFrame.ToString(CultureInfo.InvariantCulture), "--screenshot", shot + "@" + (lastFrame - 2)], needsDisplay: true);
        var shown = run.WaitForLine(l => l.StartsWith("[info] watch: shown at frame ", StringComparison.Ordinal), "the tile", 90);

        _app.Tile(WatchedApp.Blue);
        run.WaitForLine(l => l.StartsWith("[info] live reload: reloaded " + WatchedApp.TilePath + " in ", StringComparison.Ordinal), "the reload line");
        // Another kind of asset: the handle the module holds gives the new text.
        _app.Write("Assets/Watch/greeting.txt", "hello again");
        run.WaitForLine("[info] greeting hello again");
        var r = run.WaitForExit(120);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        var shownAt = int.Parse(shown[("[info] watch: shown at frame ").Length..], CultureInfo.InvariantCulture);
        Assert.True(shownAt < lastFrame - 200, "the tile was shown at frame " + shownAt + ", too late for the screenshot to follow the change");
        Cli.SampleBuild.WithScreenshot(shot, image =>
        {
            foreach (var (x, y) in new[] { (320, 180), (40, 300), (600, 340) })
            {
                var c = image.GetPixel(x, y);
                Assert.True(Math.Abs(c.r - WatchedApp.Blue.r) < 0.05f && Math.Abs(c.b - WatchedApp.Blue.b) < 0.05f,
                    $"pixel {x},{y}: expected the new blue tile, got {c}");
            }
        });
    }
}
