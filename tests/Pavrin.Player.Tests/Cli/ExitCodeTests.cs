using Pavrin.Player.Cli;

namespace Pavrin.Player.Tests.Cli;

/// <summary>
/// What a `pavrin run` process tells its caller, row by row of the README's exit-code table: 0 a run that
/// ended well, 1 an app that could not start or (with --strict) logged a script error, or a window run
/// without a display, 2 arguments that cannot make a run, 130 and 143 a run stopped by SIGINT or SIGTERM;
/// and the split of the log between standard output and standard error.
/// </summary>
public sealed class ExitCodeTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-exit-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    string Data => Path.Combine(_root, "data");

    static List<string> Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();

    /// <summary>A copy of the demo app with its Main.lua replaced (or removed, for null).</summary>
    string App(string? main)
    {
        var to = DemoApp.Copy(Path.Combine(_root, "app"));
        var mainFile = Path.Combine(to, "engine", "Resources", "64", "Lua", "Main.lua");
        if (main == null) File.Delete(mainFile);
        else File.WriteAllText(mainFile, main);
        return to;
    }

    PlayerProcess.Result RunHeadless(string app, params string[] more) =>
        PlayerProcess.Run(["run", "--app", app, "--headless", "--frames", Frames, "--dt", "0.0333", "--data", Data, .. more]);

    // Enough frames for the whole startup sequence (its loading-screen and animation waits) and a little of the app.
    const string Frames = "400";

    [Fact]
    public void Row_0_a_run_that_ends_after_its_frames_exits_0_with_information_on_stdout_only()
    {
        var r = PlayerProcess.Run(["run", "--headless", "--frames", Frames, "--dt", "0.0333", "--data", Data]);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        Assert.All(Lines(r.stdout), l => Assert.StartsWith("[info] ", l));
        Assert.DoesNotContain("[info]", r.stderr);
        Assert.DoesNotContain("[error]", r.stderr);
        var lines = Lines(r.stdout);
        Assert.True(lines.IndexOf("[info] demo OnApplicationQuit") < lines.FindIndex(l => l.StartsWith("[info] run ended after " + Frames + " frames")), r.stdout);
        // The end of the run saves the preferences (nothing else in the demo writes them).
        Assert.True(File.Exists(Path.Combine(Data, "preferences.json")));
    }

    const string QuitLine = "\nfunction OnApplicationQuit() print('quit heard') end";

    public static TheoryData<string?, string, bool> AppsThatCannotStart => new()
    {
        { null, "cannot find script 'Main.lua'", false },
        { "function Main(\n  print('x')\nend" + QuitLine, "Main.lua:2: ')' expected near '('", false },
        { "-- no Main here" + QuitLine, "Lua function Main does not exist", true },
        { "local function deeper(t) return t.missing.field end\nfunction Main() deeper({}) end" + QuitLine,
            "Main.lua:1: attempt to index field 'missing' (a nil value)", true },
        { "error('the app refuses to start')" + QuitLine, "Main.lua:1: the app refuses to start", false },
    };

    [Theory]
    [MemberData(nameof(AppsThatCannotStart))]
    public void Row_1_an_app_that_cannot_start_exits_1_with_the_reason_last_on_stderr(string? main, string reason, bool quitDefined)
    {
        var r = RunHeadless(App(main));

        Assert.True(r.exitCode == 1, r.stderr + r.stdout);
        var errors = Lines(r.stderr);
        Assert.Equal("pavrin: the app did not start: " + reason, errors[^1]);
        // The log's own error line comes first, once, and nothing after it contradicts it.
        Assert.Single(errors, l => l.StartsWith("[error] "));
        Assert.Contains("[error] " + reason, errors);
        // No line is said twice (the lines that begin entries: the warnings quote files over several lines).
        var entries = errors.Where(l => l.StartsWith('[') || l.StartsWith("pavrin:", StringComparison.Ordinal)).ToList();
        Assert.Equal(entries.Count, entries.Distinct().Count());
        if (reason.Contains("attempt to index") || reason.Contains("refuses"))
            Assert.Contains("stack traceback:", r.stderr);
        if (reason.Contains("attempt to index")) Assert.Contains("Main.lua:1: in function 'deeper'", r.stderr);
        // The run still ends as runs end: the quit notification (where the script got to define it), the closing line.
        var lines = Lines(r.stdout);
        Assert.Equal(quitDefined, lines.Contains("[info] quit heard"));
        Assert.Contains(lines, l => l.StartsWith("[info] run ended after "));
        Assert.DoesNotContain("[error]", r.stdout);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Row_1_with_strict_a_script_error_logged_during_the_run_exits_1(bool strict, int exitCode)
    {
        var app = App("""
            function Main()
                local fired = false
                UpdateBeat:Add(function() if not fired then fired = true; local t = nil; t.x = 1 end end)
            end
            """);

        var r = strict ? RunHeadless(app, "--strict") : RunHeadless(app);

        Assert.True(r.exitCode == exitCode, r.stderr + r.stdout);
        Assert.Contains("attempt to index local 't' (a nil value)", r.stderr);
        var last = Lines(r.stderr)[^1];
        if (strict) Assert.Equal("pavrin: 1 script error was logged during the run (--strict)", last);
        else Assert.DoesNotContain("--strict", r.stderr);
    }

    [Fact]
    public void Row_1_strict_passes_a_run_without_script_errors()
    {
        var r = PlayerProcess.Run(["run", "--headless", "--frames", Frames, "--dt", "0.0333", "--data", Data, "--strict"]);
        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
    }

    [Theory]
    [InlineData(null, "(DISPLAY and WAYLAND_DISPLAY are not set)")]
    [InlineData(":971", "(the X display :971 does not answer)")]
    public void Row_1_a_window_run_without_a_display_exits_1_and_names_the_way_out(string? display, string detail)
    {
        var r = PlayerProcess.Run(["run", "--frames", "3", "--data", Data],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, r.exitCode);
        Assert.Equal("pavrin: no display: use --headless or run under xvfb-run " + detail + "\n", r.stderr);
        Assert.DoesNotContain("[info] StartMain", r.stdout);
    }

    [Theory]
    [InlineData(new[] { "run", "--app", "MISSING" }, "pavrin: app folder not found: MISSING")]
    [InlineData(new[] { "run", "--headless", "--screenshot", "a.png@2" }, "pavrin: --screenshot needs a window: it cannot be used with --headless")]
    [InlineData(new[] { "run", "--frames", "10", "--screenshot", "a.png@10", "--screenshot", "b.png@11" },
        "pavrin: --screenshot b.png@11: frame 11 comes after the last frame of the run (--frames 10)")]
    [InlineData(new[] { "run", "--frames", "ten" }, "pavrin: --frames must be a whole number, not 'ten'")]
    [InlineData(new[] { "run", "--dt", "fast" }, "pavrin: --dt must be a number, not 'fast'")]
    [InlineData(new[] { "run", "--touch-keyboard", "-5" }, "pavrin: --touch-keyboard must be a whole number of pixels from 0 to 16384")]
    [InlineData(new[] { "run", "--touch-keyboard", "tall" }, "pavrin: --touch-keyboard must be a whole number, not 'tall'")]
    [InlineData(new[] { "build" }, "pavrin: Required argument missing for command: 'build'.")]
    [InlineData(new[] { "pack", "only-one" }, "pavrin: Required argument missing for command: 'pack'.")]
    public void Row_2_arguments_that_cannot_make_a_run_exit_2_with_one_plain_line_and_the_usage(string[] args, string message)
    {
        var missing = Path.Combine(_root, "no-such-app");
        var r = PlayerProcess.Run(args.Select(a => a.Replace("MISSING", missing)));

        Assert.Equal(2, r.exitCode);
        var lines = Lines(r.stderr);
        Assert.Equal(message.Replace("MISSING", missing), lines[0]);
        Assert.StartsWith("usage: pavrin run", lines[1]);
        Assert.DoesNotContain("System.", r.stderr);
        Assert.Equal("", r.stdout);
    }

    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    public void Rows_130_and_143_a_stop_signal_ends_the_run_as_the_end_of_its_frames_does(string signal, int exitCode)
    {
        // No --frames: the run goes on until it is stopped.
        using var run = PlayerProcess.Start(["run", "--headless", "--data", Data]);
        run.WaitForLine("[info] demo home shown");

        run.Signal(signal);
        var r = run.WaitForExit();

        Assert.True(r.exitCode == exitCode, r.stderr + r.stdout);
        var lines = Lines(r.stdout);
        var quit = lines.IndexOf("[info] demo OnApplicationQuit");
        Assert.True(quit >= 0 && quit < lines.FindIndex(l => l.StartsWith("[info] run ended after ")), r.stdout);
        Assert.True(File.Exists(Path.Combine(Data, "preferences.json")));
        Assert.DoesNotContain("[error]", r.stderr);
    }

    [Fact]
    public void The_version_is_one_line_on_stdout()
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, CommandLine.Run(["--version"], output, error));
        Assert.Matches(@"^pavrin \d+\.\d+\.\d+\S*\n$", output.ToString());
        Assert.Equal("", error.ToString());
    }
}
