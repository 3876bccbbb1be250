/*
 * Runs the player's `test` command as a separate process and judges it from outside, by its
 * output, exit code and JUnit XML. Tests that need an app build an AppTree from a map of relative
 * paths to file contents, start the command through it and dispose of it at the end. The exit
 * codes checked are 0 when all chosen tests pass, 1 for a failure or nothing to run, 2 for bad
 * arguments, and 130 or 143 after a signal. The signal test starts the process without waiting for
 * its end, because it has to act while a script is still running.
 */
using System.Xml.Linq;

namespace Pavrin.Player.Tests.AppTests;

/// <summary>`pavrin test` on small app trees: what it prints, its exit code, its JUnit file, and the ways it
/// refuses to run.</summary>
public sealed class TestCommandTests
{
    const string PassAndFail = """
        local FirstScreen = require("FirstScreen")
        local tests = {}
        tests["the screen comes up"] = function(t)
            t:waitUntil(function() return FirstScreen.ready end, 5, "the screen")
        end
        tests["the counter starts at three"] = function(t)
            t:waitUntil(function() return FirstScreen.ready end, 5, "the screen")
            print("reading the counter")
            t:equal(t:text("Welcome(Clone)/Count"), "Stars: 3", "the counter")
        end
        return tests
        """;

    [Fact]
    public void One_passing_and_one_failing_test_are_both_reported_the_run_exits_1_and_the_JUnit_file_says_so()
    {
        using var tree = new AppTree(new Dictionary<string, string> { ["tests/screen.lua"] = PassAndFail });

        var r = tree.Test("--junit", tree.junit);

        Assert.True(r.exitCode == 1, r.stdout + r.stderr);
        var lines = AppTree.Lines(r.stdout);
        Assert.Equal("1 passed, 1 failed", lines[^1]);
        // The duration varies from run to run, so only the text on either side of it is compared.
        Assert.Contains(lines, l => l.StartsWith("  PASS  the screen comes up (", StringComparison.Ordinal) && l.EndsWith(" s)", StringComparison.Ordinal));
        var fail = lines.FindIndex(l => l.StartsWith("  FAIL  the counter starts at three (", StringComparison.Ordinal));
        Assert.True(fail >= 0, r.stdout);
        // Under it: the message with the test's line, the Lua traceback, the run's last log lines.
        var details = lines.Skip(fail + 1).TakeWhile(l => l.StartsWith("        ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
        // The lines under FAIL are taken while they keep their eight-space indent, so the next
        // result or the totals end the block; the message has to be the first of them.
        Assert.Equal("tests/screen.lua:9: the counter: expected \"Stars: 3\", got \"Stars: 0\"", details[0]);
        Assert.Contains("stack traceback:", details);
        Assert.Contains(details, l => l.StartsWith("tests/screen.lua:9: in function", StringComparison.Ordinal));
        Assert.DoesNotContain(details, l => l.Contains("harness", StringComparison.Ordinal));
        // IndexOf gives -1 when the heading is missing, and index 0 is the message, so a valid
        // position is above 0.
        var log = details.IndexOf("last log lines:");
        Assert.True(log > 0, string.Join("\n", details));
        Assert.Contains(details.Skip(log), l => l.EndsWith("[info] reading the counter", StringComparison.Ordinal));

        var xml = XDocument.Load(tree.junit);
        var suites = xml.Root!;
        Assert.Equal("testsuites", suites.Name.LocalName);
        Assert.Equal(("2", "1", "0"), ((string?)suites.Attribute("tests"), (string?)suites.Attribute("failures"), (string?)suites.Attribute("skipped")));
        var suite = Assert.Single(suites.Elements("testsuite"));
        Assert.Equal("tests/screen.lua", (string?)suite.Attribute("name"));
        var cases = suite.Elements("testcase").ToDictionary(c => (string)c.Attribute("name")!);
        Assert.Equal(["the counter starts at three", "the screen comes up"], cases.Keys.Order(StringComparer.Ordinal));
        // The class name is the file's path without its extension and with dots for slashes:
        // tests/screen.lua gives tests.screen.
        Assert.All(cases.Values, c => Assert.Equal("tests.screen", (string?)c.Attribute("classname")));
        // Parsing with the invariant culture keeps the decimal point readable whatever the
        // machine's locale.
        Assert.All(cases.Values, c => Assert.True(double.Parse((string)c.Attribute("time")!, System.Globalization.CultureInfo.InvariantCulture) > 0));
        Assert.Null(cases["the screen comes up"].Element("failure"));
        var failure = cases["the counter starts at three"].Element("failure")!;
        Assert.Equal("tests/screen.lua:9: the counter: expected \"Stars: 3\", got \"Stars: 0\"", (string?)failure.Attribute("message"));
        Assert.Contains("stack traceback:", failure.Value);
        Assert.Contains("[info] reading the counter", (string?)cases["the counter starts at three"].Element("system-out"));
    }

    [Fact]
    public void A_filter_runs_only_the_tests_it_names_and_all_of_them_passing_exits_0()
    {
        using var tree = new AppTree(new Dictionary<string, string> { ["tests/screen.lua"] = PassAndFail });

        // Capitals on purpose: the filter has to find "the screen comes up" by a part of its name,
        // whatever the case.
        var r = tree.Test("--filter", "COMES UP");

        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        var lines = AppTree.Lines(r.stdout);
        Assert.Equal("1 passed, 0 failed", lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains("counter", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row passes no arguments, so the command line is just `test`. The timeout rows give
    /// "." as an existing source, which leaves the timeout as the only fault. NaN has its own row
    /// because it parses as a number and a plain "&lt;= 0" check is false for it.
    /// </summary>
    [Theory]
    [InlineData("pavrin: Required argument missing for command: 'test'.")]
    [InlineData("pavrin: source folder not found: /no/such/folder", "/no/such/folder")]
    [InlineData("pavrin: --timeout must be a number of seconds above 0", ".", "--timeout", "0")]
    [InlineData("pavrin: --timeout must be a number of seconds above 0", ".", "--timeout", "NaN")]
    public void Bad_arguments_exit_2_with_the_fault_and_the_usage(string fault, params string[] args)
    {
        var r = PlayerProcess.Run(["test", .. args]);

        Assert.Equal(2, r.exitCode);
        var lines = AppTree.Lines(r.stderr);
        Assert.Equal(fault, lines[0]);
        Assert.Contains("       pavrin test SOURCE [--filter NAME] [--junit FILE] [--timeout SECONDS]", lines);
    }

    /// <summary>
    /// Each row holds a label, the files added to the tree, the extra arguments and the start of
    /// the expected message. "local = 1" is a Lua syntax error in the app, not in a test, so the
    /// build stops the run although tests exist.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>, string[], string> Refusals => new()
    {
        { "no tests folder", new(), [], "pavrin: no tests: " },
        { "a filter that matches nothing", new() { ["tests/screen.lua"] = PassAndFail }, ["--filter", "nothing like it"], "pavrin: no test matches --filter nothing like it" },
        { "a file that returns no tests", new() { ["tests/empty.lua"] = "return {}" }, [], "pavrin: no tests: the files under tests/ return no test functions" },
        { "a script of the app that does not compile", new() { ["tests/screen.lua"] = PassAndFail, ["Lua/Broken.lua"] = "local = 1" }, [], "pavrin: the build failed: " },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Without_tests_to_run_it_exits_1_with_a_reason_and_no_count(string why, Dictionary<string, string> files, string[] args, string message)
    {
        using var tree = new AppTree(files);
        // Makes sure the tree brings no tests folder of its own; otherwise this row would check a
        // different refusal.
        if (why == "no tests folder") Assert.False(Directory.Exists(Path.Combine(tree.source, "tests")));

        var r = tree.Test(args);

        Assert.True(r.exitCode == 1, why + ": " + r.stdout + r.stderr);
        Assert.StartsWith(message, r.stderr.Trim());
        Assert.DoesNotContain(" passed, ", r.stdout);
    }

    [Fact]
    public void A_test_file_that_does_not_load_is_a_failure_of_its_own_beside_the_tests_that_run()
    {
        // The doubled comma is on the second line of broken.lua, hence the "tests/broken.lua:2:"
        // expected below.
        using var tree = new AppTree(new Dictionary<string, string>
        {
            ["tests/broken.lua"] = "return {\n  [\"a test\"] = function(t) end,,\n}",
            ["tests/screen.lua"] = PassAndFail,
        });

        // The filter picks one test of screen.lua and matches nothing in broken.lua, yet the load
        // failure still counts: 1 passed, 1 failed.
        var r = tree.Test("--filter", "comes up");

        Assert.Equal(1, r.exitCode);
        var lines = AppTree.Lines(r.stdout);
        Assert.Contains(lines, l => l.StartsWith("  FAIL  tests/broken.lua: (loading the file)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Trim().StartsWith("tests/broken.lua:2:", StringComparison.Ordinal));
        Assert.Equal("1 passed, 1 failed", lines[^1]);
    }

    [Fact]
    public void An_app_that_does_not_start_fails_the_run_once_with_the_reason_also_in_the_JUnit_file()
    {
        // Main raises an error when called, so the tests can't even be listed: the two in
        // screen.lua yield a single failure, not one each.
        using var tree = new AppTree(new Dictionary<string, string>
        {
            ["tests/screen.lua"] = PassAndFail,
            ["Lua/Main.lua"] = "function Main()\n  error(\"no screen today\")\nend\n",
        });

        var r = tree.Test("--junit", tree.junit);

        Assert.Equal(1, r.exitCode);
        var lines = AppTree.Lines(r.stdout);
        var fail = lines.FindIndex(l => l.StartsWith("  FAIL  tests: (listing the tests)", StringComparison.Ordinal));
        Assert.True(fail >= 0, r.stdout);
        Assert.StartsWith("the app did not start: ", lines[fail + 1].Trim());
        Assert.Contains("no screen today", lines[fail + 1]);
        Assert.Equal("0 passed, 1 failed", lines[^1]);
        var failure = Assert.Single(XDocument.Load(tree.junit).Descendants("failure"));
        Assert.Contains("no screen today", (string?)failure.Attribute("message"));
    }

    /// <summary>
    /// The codes follow the shell convention of 128 plus the signal's number: 15 for TERM gives
    /// 143, 2 for INT gives 130.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public void A_signal_stops_the_test_process_that_runs_and_ends_the_run_with_its_code_leaving_nothing_behind(string signal, int expected)
    {
        // The loop never returns or yields, so the test can't finish by itself before the signal
        // arrives.
        using var tree = new AppTree(new Dictionary<string, string>
        {
            ["tests/spin.lua"] = "return { [\"never yields\"] = function(t) while true do end end }",
        });
        // A temp folder private to this run serves two checks: leftover files can be looked for in
        // it, and its path in a command line identifies the run's processes.
        var temp = Directory.CreateDirectory(Path.Combine(tree.root, "tmp")).FullName;
        using var run = PlayerProcess.Start(["test", tree.source], environment: new Dictionary<string, string?> { ["TMPDIR"] = temp });
        run.WaitForLine("tests/spin.lua", 120);
        // The test's process is up and spinning in the script once its log says the test started.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!Directory.EnumerateFiles(temp, "run.log", SearchOption.AllDirectories)
                   .Any(f => File.ReadAllText(f).Contains("test start: tests/spin.lua")) && DateTime.UtcNow < until)
            Thread.Sleep(20);

        run.Signal(signal);
        var r = run.WaitForExit(60);

        Assert.Equal(expected, r.exitCode);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp, "pavrin-*"));
        // Numeric folders under /proc are processes. One may exit between being listed and being
        // read, or refuse access; either way it is not counted as left over.
        var left = Directory.EnumerateDirectories("/proc").Where(d => int.TryParse(Path.GetFileName(d), out _))
            .Where(d => { try { return File.ReadAllText(Path.Combine(d, "cmdline")).Contains(temp); } catch (IOException) { return false; } catch (UnauthorizedAccessException) { return false; } })
            .ToList();
        Assert.True(left.Count == 0, "test processes left running: " + string.Join(", ", left));
    }
}
