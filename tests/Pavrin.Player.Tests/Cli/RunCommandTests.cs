/*
 * Checks how the arguments of `pavrin run` become run options and how the started player then
 * behaves. Arguments have two readers: RunArguments.TryRead takes the plain forms and returns null
 * for what it leaves alone, and the parser behind CommandLine.Run takes the rest, so the tests
 * hold the two to the same result. Those tests run in-process; the later ones start a player
 * through PlayerProcess and judge its exit code and log. xUnit builds a new instance for each
 * case, so cases share no folder.
 */
using Pavrin.Player.Cli;
using Pavrin.Player.Hosting;

namespace Pavrin.Player.Tests.Cli;

public sealed class RunCommandTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-player-").FullName;
    readonly string _data;

    /// <summary>
    /// The folder starts with the privacy terms agreed, so runs get past that page to the scripts;
    /// the first-run test undoes this.
    /// </summary>
    public RunCommandTests() => _data = DemoApp.AgreedData(Path.Combine(_root, "data"));

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// `0x720` and `shot.png@0` have the right form and fail on the zero alone; the bare InlineData
    /// is an empty command line.
    /// </summary>
    [Theory]
    [InlineData("run", "--frames", "0")]
    [InlineData("run", "--frames", "x")]
    [InlineData("run", "--dt", "-1")]
    [InlineData("run", "--size", "1280")]
    [InlineData("run", "--size", "0x720")]
    [InlineData("run", "--screenshot", "shot.png")]
    [InlineData("run", "--screenshot", "shot.png@0")]
    [InlineData("run", "--no-such-option")]
    [InlineData("run", "--watch", "/no/such/source")]
    [InlineData("run", "--watch", ".", "--app", ".")]
    [InlineData("frobnicate")]
    [InlineData]
    public void Bad_arguments_exit_2_with_the_usage(params string[] args)
    {
        var err = new StringWriter();
        var code = CommandLine.Run(args, new StringWriter(), err);
        Assert.Equal(2, code);
        Assert.Contains("usage: pavrin run", err.ToString());
    }

    public static TheoryData<string[]> PlainRuns => new()
    {
        new[] { "run" },
        new[] { "run", "--headless", "--frames", "30", "--dt", "0.0333" },
        new[] { "run", "--dt", "1e-3", "--strict", "--size", "640X480", "--log", "run.log", "--data", "some/data" },
        new[] { "run", "--frames", "10", "--screenshot", "a.png@10", "--screenshot", "odd@name.png@3", "--headless=false" },
        new[] { "run", "--screenshot", "a.png@2", "--strict" },
        new[] { "run", "--app", "APP", "--headless" },
    };

    // Whatever the quick reading accepts, it reads as the parser does; what it is unsure of it leaves to the parser.
    [Theory]
    [MemberData(nameof(PlainRuns))]
    public void A_plain_run_reads_as_the_parser_reads_it(string[] args)
    {
        // The rows are static and cannot know this instance's folder, so APP stands in for it; the
        // folder must exist, as TryRead refuses a missing one.
        args = args.Select(a => a == "APP" ? _root : a).ToArray();
        RunOptions? parsed = null;
        // The callback takes the place of the run: it keeps the parsed options and returns 0, so
        // no player starts. `quick: false` makes the parser do the reading.
        Assert.Equal(0, CommandLine.Run(args, new StringWriter(), new StringWriter(), false, o => { parsed = o; return 0; }, quick: false));
        var quick = Pavrin.Player.Cli.RunArguments.TryRead(args);
        // The parser accepts this row, but the quick reader must decline it, so there is nothing
        // to compare.
        if (args.Contains("--headless=false"))
        {
            Assert.Null(quick);
            return;
        }
        Assert.NotNull(quick);
        // Emptying the screenshots on both sides leaves the other members to record equality; the
        // next assertion compares the shots item by item, in order.
        Assert.Equal(parsed! with { Screenshots = [] }, quick with { Screenshots = [] });
        Assert.Equal(parsed!.Screenshots, quick.Screenshots);
    }

    /// <summary>
    /// Null is no verdict on the arguments: `--frames 0` is an error, while `--help` is merely left
    /// alone. With `--frames 10`, a shot at 11 is declined though one at 10 is read.
    /// </summary>
    [Theory]
    [InlineData("run", "--frames", "0")]
    [InlineData("run", "--frames", "+3")]
    [InlineData("run", "--frames", "1", "--frames", "2")]
    [InlineData("run", "--dt", "-1")]
    [InlineData("run", "--dt", "1,5")]
    [InlineData("run", "--size", "1280")]
    [InlineData("run", "--headless", "true")]
    [InlineData("run", "--headless", "--screenshot", "a.png@2")]
    [InlineData("run", "--frames", "10", "--screenshot", "a.png@11")]
    [InlineData("run", "--app", "MISSING")]
    [InlineData("run", "--app")]
    [InlineData("run", "--frames=3")]
    [InlineData("run", "@args.rsp")]
    [InlineData("run", "--help")]
    [InlineData("run", "extra")]
    [InlineData("pack", "a", "b")]
    public void Anything_else_is_left_to_the_parser(params string[] args) =>
        Assert.Null(Pavrin.Player.Cli.RunArguments.TryRead(args));

    [Theory]
    [InlineData("shots/a.png@10", "shots/a.png", 10)]
    [InlineData("odd@name.png@3", "odd@name.png", 3)]
    public void Screenshot_arguments_split_at_the_last_at_sign(string arg, string path, int frame) =>
        Assert.Equal((path, frame), RunCommand.ParseShot(arg));

    [Fact]
    public void A_headless_run_with_the_manual_clock_exits_0_after_its_frames()
    {
        var r = PlayerProcess.Run(["run", "--headless", "--frames", "400", "--dt", "0.0333", "--data", _data]);
        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        Assert.Contains("handing over to the scripts", r.stdout);
    }

    [Fact]
    public void The_demo_hands_over_to_its_Main_script_and_hears_the_quit()
    {
        var r = PlayerProcess.Run(["run", "--headless", "--frames", "400", "--dt", "0.0333", "--data", _data]);
        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        var lines = DemoApp.Lines(r.stdout);
        var main = lines.FindIndex(l => l.StartsWith("[info] demo Main: loading at ", StringComparison.Ordinal));
        // IndexOf gives -1 for a missing line, which any found index exceeds, so StartMain's
        // presence is checked separately.
        Assert.True(main > lines.IndexOf("[info] StartMain") && lines.IndexOf("[info] StartMain") >= 0, r.stdout);
        Assert.True(lines.IndexOf("[info] demo home shown") > main, r.stdout);
        Assert.True(lines.IndexOf("[info] demo OnApplicationQuit") > main, r.stdout);
        Assert.DoesNotContain("[error]", r.stdout + r.stderr);
        Assert.DoesNotContain("[exception]", r.stdout + r.stderr);
    }

    [Fact]
    public void A_first_run_shows_the_privacy_page_and_starts_nothing_until_the_user_agrees()
    {
        // Replaces the agreement the constructor stored, and must do so before the player starts.
        File.WriteAllText(Path.Combine(_data, PrivacyAgreement.File), "{}");
        var r = PlayerProcess.Run(["run", "--headless", "--frames", "30", "--dt", "0.0333", "--data", _data]);
        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        Assert.Contains("privacy terms: ", r.stdout);
        Assert.DoesNotContain("handing over to the scripts", r.stdout);
        Assert.DoesNotContain("StartMain", r.stdout);
        // Passes when no preferences were written or when they record no agreement; the file is
        // read only if it exists.
        Assert.False(File.Exists(Path.Combine(_data, "preferences.json")) &&
            File.ReadAllText(Path.Combine(_data, "preferences.json")).Contains("\"IsAgreePrivacy\": 1"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_ends_the_run_with_1_naming_it()
    {
        // No directory can be created beneath a regular file, whatever the user's permissions.
        var file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "");
        var bad = Path.Combine(file, "data");
        var r = PlayerProcess.Run(["run", "--headless", "--frames", "1", "--data", bad]);
        Assert.Equal(1, r.exitCode);
        Assert.Contains(bad, r.stderr);
    }
}
