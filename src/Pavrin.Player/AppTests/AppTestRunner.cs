// `pavrin test`: builds an app's source tree, finds its tests (Lua files under "tests/", each returning a
// table of test functions), and runs every test in a process of its own: a fresh start of the app, headless
// (or in a window when its file asks and there is a display) under the manual clock, as strict as
// `pavrin run --strict`. A process per test keeps one test's state, crash or endless loop away from the
// next, and lets the runner stop one at a wall-clock limit. Prints each test with its time, a failure with
// its message, Lua traceback and the last lines of its log, and ends with "N passed, N failed".
using System.Diagnostics;
using System.Runtime.InteropServices;
using Pavrin.Tools.Build;

namespace Pavrin.Player.AppTests;

internal sealed partial class AppTestRunner(TextWriter output, TextWriter error)
{
    /// <summary>The folder of the source tree that holds the test files.</summary>
    public const string TestsFolder = "tests";

    /// <summary>The manual clock of every test run: 30 frames a second.</summary>
    public const double SecondsPerFrame = 1.0 / 30;

    /// <summary>App time a test may take (and the startup before it).</summary>
    public const double DefaultTimeoutSeconds = 60;

    /// <summary>Log entries shown with a failure.</summary>
    public const int LogTail = 15;

    /// <summary>Runs the tests; returns the exit code: 0 when all passed (or were skipped), 1 when any failed or
    /// the tests could not run at all.</summary>
    public int Run(string source, string? filter, string? junitFile, double timeoutSeconds = DefaultTimeoutSeconds)
    {
        var testsDir = Path.Combine(source, TestsFolder);
        var files = Directory.Exists(testsDir)
            ? Directory.EnumerateFiles(testsDir, "*.lua", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(source, f).Replace('\\', '/'))
                .Where(f => !f.Split('/').Any(s => s.StartsWith('.')))
                .Order(StringComparer.Ordinal).ToList()
            : [];
        if (files.Count == 0) return Fail("no tests: " + Path.Combine(source, TestsFolder) + " holds no .lua file");

        // SIGINT or SIGTERM stops the test process that runs, ends the run with 130 or 143 and removes its folder.
        using var stop = new CancellationTokenSource();
        var stoppedBy = 0;
        void Stop(PosixSignalContext c, int code)
        {
            c.Cancel = true;
            if (Interlocked.CompareExchange(ref stoppedBy, code, 0) == 0) stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Stop(c, Hosting.StopSignals.InterruptExitCode));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Stop(c, Hosting.StopSignals.TerminateExitCode));
        _stop = stop.Token;
        var work = Directory.CreateTempSubdirectory("pavrin-test-").FullName;
        var keep = false;
        try
        {
            var app = Path.Combine(work, "app");
            var clock = Stopwatch.StartNew();
            try { ContentBuild.Run(source, app); }
            catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException)
            {
                return Fail("the build failed: " + e.Message);
            }
            output.WriteLine($"built {source} ({clock.Elapsed.TotalSeconds:0.0} s)");
            if (stop.IsCancellationRequested) return Stopped(stoppedBy);

            var (tests, loadFailures) = List(source, app, work, files, timeoutSeconds);
            if (stop.IsCancellationRequested) return Stopped(stoppedBy);
            var outcomes = new List<TestOutcome>(loadFailures);
            foreach (var f in loadFailures) Report(f);
            if (tests != null)
            {
                var chosen = filter == null ? tests
                    : tests.Where(t => t.fullName.Contains(filter, StringComparison.OrdinalIgnoreCase)).ToList();
                if (chosen.Count == 0 && loadFailures.Count == 0)
                    return Fail(filter == null ? "no tests: the files under " + TestsFolder + "/ return no test functions"
                        : "no test matches --filter " + filter);
                string? lastFile = null;
                for (var i = 0; i < chosen.Count; i++)
                {
                    var test = chosen[i];
                    if (test.file != lastFile) output.WriteLine(lastFile = test.file);
                    var outcome = RunOne(source, app, Path.Combine(work, "run-" + (i + 1)), test, timeoutSeconds);
                    if (stop.IsCancellationRequested) return Stopped(stoppedBy);
                    outcomes.Add(outcome);
                    Report(outcome);
                }
            }

            var passed = outcomes.Count(o => o.result.status == CaseResult.Pass);
            var failed = outcomes.Count(o => o.result.status == CaseResult.Fail);
            var skipped = outcomes.Count(o => o.result.status == CaseResult.Skip);
            if (junitFile != null)
            {
                try { JUnitReport.Write(junitFile, outcomes); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine("pavrin: the JUnit file could not be written: " + e.Message);
                    failed++;
                }
            }
            keep = failed > 0;
            if (keep) output.WriteLine("the runs' logs and screenshots are kept in " + work);
            if (skipped > 0) output.WriteLine(skipped + " skipped");
            output.WriteLine($"{passed} passed, {failed} failed");
            return failed > 0 ? 1 : 0;
        }
        finally
        {
            if (!keep)
            {
                try { Directory.Delete(work, true); }
                catch (IOException) { }
            }
        }
    }

    CancellationToken _stop;

    int Stopped(int code)
    {
        error.WriteLine("pavrin: the tests were stopped by " + (code == Hosting.StopSignals.InterruptExitCode ? "SIGINT" : "SIGTERM"));
        return code;
    }

    int Fail(string message)
    {
        error.WriteLine("pavrin: " + message);
        return 1;
    }

    /// <summary>One run of the app that loads every test file and names their tests. A file that does not load
    /// is a failure of its own; when the app did not get that far the tests are null and the one failure is
    /// the listing's (it shows why: the app did not start, its startup failed under --strict…).</summary>
    (List<TestCase>? tests, List<TestOutcome> loadFailures) List(string source, string app, string work, List<string> files, double timeout)
    {
        var dir = Path.Combine(work, "list");
        Directory.CreateDirectory(dir);
        var options = Options(source, app, dir, timeout) with { ListFiles = files };
        var clock = Stopwatch.StartNew();
        var result = RunProcess(options, timeout, out var log, out var crash);
        if (result?.files == null)
        {
            var failure = result ?? new CaseResult { status = CaseResult.Fail, message = crash };
            output.WriteLine("the tests could not be listed: the app did not reach them");
            return (null, [new TestOutcome(new TestCase(TestsFolder, "(listing the tests)", false), failure, clock.Elapsed, log)]);
        }
        var tests = new List<TestCase>();
        var failures = new List<TestOutcome>();
        foreach (var f in result.files)
        {
            if (f.error != null)
                failures.Add(new TestOutcome(new TestCase(f.file, "(loading the file)", f.window),
                    new CaseResult { status = CaseResult.Fail, message = f.error }, TimeSpan.Zero, []));
            else tests.AddRange(f.names.Select(n => new TestCase(f.file, n, f.window)));
        }
        return (tests, failures);
    }

    TestOutcome RunOne(string source, string app, string dir, TestCase test, double timeout)
    {
        Directory.CreateDirectory(dir);
        var options = Options(source, app, dir, timeout) with { TestFile = test.file, TestName = test.name, Window = test.window };
        var clock = Stopwatch.StartNew();
        var result = RunProcess(options, timeout, out var log, out var crash)
            ?? new CaseResult { status = CaseResult.Fail, message = crash };
        return new TestOutcome(test, result, clock.Elapsed, log);
    }

    static CaseOptions Options(string source, string app, string dir, double timeout) => new()
    {
        Source = Path.GetFullPath(source),
        AppDir = app,
        DataDir = Path.Combine(dir, "data"),
        ResultFile = Path.Combine(dir, "result.json"),
        LogFile = Path.Combine(dir, "run.log"),
        TimeoutSeconds = timeout,
    };

    /// <summary>Runs one test process; the result it wrote, or null with <paramref name="crash"/> saying why there is none.</summary>
    CaseResult? RunProcess(CaseOptions o, double timeout, out List<string> log, out string crash)
    {
        var args = new List<string> { "test", o.Source, "--app", o.AppDir, "--data", o.DataDir, "--result", o.ResultFile,
            "--log", o.LogFile, "--timeout", timeout.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var f in o.ListFiles) args.AddRange(["--list", f]);
        if (o.TestFile != null) args.AddRange(["--case", o.TestFile, "--name", o.TestName!]);
        if (o.Window) args.Add("--window");
        // App time runs far faster than the wall clock under the manual clock; the limit is for a hung process.
        var limit = TimeSpan.FromSeconds(Math.Max(120, 4 * (CaseSession.StartupSeconds + timeout)));
        var (code, stderr) = TestProcess.Run(args, limit, Path.Combine(Path.GetDirectoryName(o.ResultFile)!, "tmp"), _stop);
        log = File.Exists(o.LogFile) ? File.ReadAllLines(o.LogFile).ToList() : [];
        var result = CaseResult.Read(o.ResultFile);
        crash = code == null ? $"the test process did not end within {limit.TotalSeconds:0} s and was stopped"
            : $"the test process ended with exit code {code} and no result" + (stderr.Count > 0 ? ": " + string.Join("\n", stderr) : "");
        return result;
    }

    void Report(TestOutcome o)
    {
        var word = o.result.status switch { CaseResult.Pass => "PASS", CaseResult.Skip => "SKIP", _ => "FAIL" };
        var time = o.time > TimeSpan.Zero ? $" ({o.time.TotalSeconds:0.0} s)" : "";
        var name = o.test.name.StartsWith('(') ? o.test.fullName : o.test.name;
        if (o.result.status == CaseResult.Skip)
        {
            output.WriteLine($"  {word}  {name}{time}: {o.result.message}");
            return;
        }
        output.WriteLine($"  {word}  {name}{time}");
        if (o.result.status != CaseResult.Fail) return;
        foreach (var line in FailureText(o)) output.WriteLine("        " + line);
    }

    /// <summary>A failure's message, its traceback (when it adds to the message) and the last lines of its log.</summary>
    internal static List<string> FailureText(TestOutcome o)
    {
        var lines = new List<string>();
        var message = o.result.message ?? "failed";
        lines.AddRange(message.Split('\n'));
        if (o.result.traceback is { } tb)
        {
            var trace = tb.StartsWith(message, StringComparison.Ordinal) ? tb[message.Length..].TrimStart('\n') : tb;
            lines.AddRange(trace.Split('\n').Where(l => l.Length > 0));
        }
        if (o.log.Count > 0)
        {
            lines.Add("last log lines:");
            lines.AddRange(Tail(o.log).Select(l => "  " + l));
        }
        return lines;
    }

    /// <summary>The last <see cref="LogTail"/> entries of a log: an entry is a line with its time and level and
    /// the lines after it (a traceback, a text over several lines), of which the first
    /// <see cref="EntryLines"/> are kept.</summary>
    internal static List<string> Tail(IReadOnlyList<string> log)
    {
        var entries = new List<List<string>>();
        foreach (var line in log)
        {
            if (entries.Count == 0 || EntryStart().IsMatch(line)) entries.Add([]);
            entries[^1].Add(line);
        }
        var tail = new List<string>();
        foreach (var entry in entries.TakeLast(LogTail))
        {
            tail.AddRange(entry.Take(EntryLines).Where(l => l.Trim().Length > 0));
            if (entry.Count > EntryLines) tail.Add("  … " + (entry.Count - EntryLines) + " more lines");
        }
        return tail;
    }

    /// <summary>Lines kept of one log entry in a failure's report.</summary>
    public const int EntryLines = 12;

    [System.Text.RegularExpressions.GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d{3} \[")]
    private static partial System.Text.RegularExpressions.Regex EntryStart();
}
