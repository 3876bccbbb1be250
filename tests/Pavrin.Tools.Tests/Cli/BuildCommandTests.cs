/*
 * Runs `pavrin build` on a small source tree under a temporary root and checks the exit code, both
 * output streams and the files left behind. The inherited fixture supplies the tree, the command
 * runner and the captured log. Each test lays down the tree first, then adds or spoils single
 * files, then runs the command with ROOT in its arguments. Tests of a failing build list the files
 * before and after the run and compare the lists. Exit code 1 stands for a fault in the tree, 2
 * for arguments that are refused before anything is written.
 */
using Pavrin.Tools.Tests.Build;

namespace Pavrin.Tools.Tests.Cli;

/// <summary>`pavrin build` through a root command as the player's command line builds it: exit codes,
/// messages on standard error, and what is left on disk.</summary>
public sealed class BuildCommandTests : SourceTreeFixture
{
    [Fact]
    public void ABuildShowsItsProgressAndExitsWithZero()
    {
        MinimalTree();
        Write("Assets/a.txt", "a");
        Write("bundles.json", """{"a.ab": ["Assets"]}""");

        var (code, stdout, error) = Pavrin("build", "ROOT/src", "ROOT/out");

        // Comparing the error text as well as the code means that a successful build has to leave
        // standard error empty.
        Assert.Equal((0, ""), (code, error));
        // A step starts with a carriage return and no newline, so on a terminal it overwrites the
        // one before. With one asset the total is 10 units, so one unit moves the display by 10%.
        Assert.StartsWith("\rbuilding   0% (0/10)\rbuilding  10% (1/10)\rbuilding  20% (2/10)", stdout);
        Assert.Contains("\rbuilding 100% (10/10)\nbuilt 1 bundles (1 assets), 1 scripts and 0 add-on packages from " + root + "/src into " + root + "/out\n", stdout);
        Assert.True(File.Exists(output + "/package/Res/a.ab"));
    }

    [Fact]
    public void AFaultInTheTreeExitsWithOneAndKeepsThePreviousBuild()
    {
        MinimalTree();
        Assert.Equal(0, Pavrin("build", "ROOT/src", "ROOT/out").code);
        // Taken after a good build, so the comparison at the end shows that the failed build
        // neither removed nor altered what was there.
        var before = Files(output);
        Write("bundles.json", """{"a.ab": ["Assets/Missing"]}""");

        var (code, stdout, error) = Pavrin("build", "ROOT/src", "ROOT/out");

        Assert.Equal(1, code);
        Assert.Equal("pavrin build: bundles.json: bundle \"a.ab\": entry \"Assets/Missing\" is neither a file nor a folder of Assets/\n", error);
        Assert.DoesNotContain("built", stdout);
        Assert.Equal(before, Files(output));
    }

    [Fact]
    public void AnUpdateKeyGoesIntoThePackageAndAPrivateKeyIsRefused()
    {
        MinimalTree();
        Assert.Equal(0, Pavrin("keygen", "ROOT/keys/update").code);

        Assert.Equal(0, Pavrin("build", "ROOT/src", "ROOT/out", "--update-key", "ROOT/keys/update.pub").code);
        // The public key is copied under a fixed name, whatever the name of the file given on the
        // command line.
        Assert.Equal(File.ReadAllText(root + "/keys/update.pub"), File.ReadAllText(output + "/package/update-key.pem"));

        // A fresh OUT is used here, so its absence afterwards proves that the key is checked
        // before the output folder is created.
        var (code, _, error) = Pavrin("build", "ROOT/src", "ROOT/out2", "--update-key", "ROOT/keys/update");
        Assert.Equal(2, code);
        Assert.Contains("the private key must not go into the package", error);
        Assert.False(Directory.Exists(root + "/out2"));
    }

    [Fact]
    public void OutMayLieInTheSourceTreeOutsideTheFoldersTheBuildReads()
    {
        MinimalTree();

        Assert.Equal(0, Pavrin("build", "ROOT/src", "ROOT/src/out").code);
        // The second run meets the first run's output inside the source tree. It must accept that
        // folder as replaceable and still succeed, which one run alone would not show.
        Assert.Equal(0, Pavrin("build", "ROOT/src", "ROOT/src/out").code);

        Assert.True(File.Exists(src + "/out/package/version.txt"));
    }

    /// <summary>
    /// An empty message marks the rows with a wrong number of arguments: only the exit code and the
    /// untouched disk are checked for them. The other rows give the full first line of the error,
    /// with ROOT still to be filled in.
    /// </summary>
    [Theory]
    [InlineData(new[] { "build" }, "")]
    [InlineData(new[] { "build", "ROOT/src" }, "")]
    [InlineData(new[] { "build", "ROOT/src", "ROOT/out", "ROOT/extra" }, "")]
    [InlineData(new[] { "build", "ROOT/missing", "ROOT/out" }, "pavrin build: no such folder: ROOT/missing")]
    [InlineData(new[] { "build", "ROOT/src", "ROOT/file.txt" }, "pavrin build: OUT is a file: ROOT/file.txt")]
    [InlineData(new[] { "build", "ROOT/src", "ROOT/src" }, "pavrin build: OUT must not be the source tree or hold it: ROOT/src")]
    [InlineData(new[] { "build", "ROOT/src", "ROOT" }, "pavrin build: OUT must not be the source tree or hold it: ROOT")]
    [InlineData(new[] { "build", "ROOT/src", "ROOT/src/Assets/out" }, "pavrin build: OUT must not lie inside the source tree's Assets/ folder: ROOT/src/Assets/out")]
    [InlineData(new[] { "build", "ROOT/src", "ROOT/src/Lua" }, "pavrin build: OUT must not lie inside the source tree's Lua/ folder: ROOT/src/Lua")]
    [InlineData(new[] { "build", "ROOT/src", "ROOT/docs" },
        "pavrin build: OUT exists and is not a build output (it holds notes.txt); a build replaces OUT whole, so give an empty or new folder: ROOT/docs")]
    public void BadArgumentsExitWithTwoAndTouchNothing(string[] args, string message)
    {
        MinimalTree();
        File.WriteAllText(root + "/file.txt", "x");
        // The folder holds a `package` subfolder like a real output, so the refusal has to come
        // from the foreign notes.txt beside it.
        Directory.CreateDirectory(root + "/docs/package");
        File.WriteAllText(root + "/docs/notes.txt", "keep me");
        var before = Files(root);

        var (code, _, error) = Pavrin(args);

        Assert.Equal(2, code);
        if (message.Length > 0) Assert.Equal(message.Replace("ROOT", root) + "\nusage: pavrin build SOURCE OUT [--update-key PUBLIC]\n", error);
        Assert.Equal(before, Files(root));
        // The top level is listed as well, so a newly created folder such as `out` is noticed.
        Assert.Equal(["docs", "file.txt", "src"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void OffATerminalEachTenthOfTheProgressIsALineOfItsOwn()
    {
        MinimalTree();
        for (var i = 0; i < 30; i++) Write($"Assets/a{i:D2}.txt", "a");
        Write("bundles.json", """{"a.ab": ["Assets"]}""");
        // Must be set before the command runs, as it selects line output instead of carriage
        // returns.
        terminal = false;

        var (code, stdout, _) = Pavrin("build", "ROOT/src", "ROOT/out");

        Assert.Equal(0, code);
        Assert.DoesNotContain("\r", stdout);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("building   0% (0/68)", lines[0]);
        // The last line is the summary, so the final progress line is the second from the end.
        Assert.Equal("building 100% (68/68)", lines[^2]);
        Assert.StartsWith("built 1 bundles (30 assets)", lines[^1]);
        // At most one line per tenth reached (the bundle's write counts 30 units at once).
        var tenths = lines[..^1].Select(l => int.Parse(l["building".Length..l.IndexOf('%')].Trim()) / 10).ToList();
        // Equality with the sorted, distinct list demands that tenths rise and none repeats. Gaps
        // are allowed: 30 of 68 units is 44%, so the bundle's write alone can skip several tenths,
        // and only five lines are required.
        Assert.Equal(tenths.Order().Distinct(), tenths);
        Assert.True(tenths.Count >= 5, stdout);
    }

    public static TheoryData<string, string, string> BrokenScripts => new()
    {
        { "Lua/Main.lua", "function Main()\n  print('x'\nend", "Lua/Main.lua:3: ')' expected (to close '(' at line 2) near 'end'" },
        { "Lua/ui/Screen.lua", "local t = {\n", "Lua/ui/Screen.lua:2: unexpected symbol near '<eof>'" },
        { "Assets/Scripts/level.lua", "return 1 +", "Assets/Scripts/level.lua:1: unexpected symbol near '<eof>'" },
    };

    [Theory]
    [MemberData(nameof(BrokenScripts))]
    public void AScriptThatDoesNotCompileFailsTheBuildNamingFileAndLineAndWritesNothing(string file, string code, string message)
    {
        MinimalTree();
        // Gives the bundle's entry an existing folder with a valid script, so the first build
        // passes and only the file written later can fail the second.
        Write("Assets/Scripts/ok.lua", "return 1");
        Write("bundles.json", """{"scripts.ab": ["Assets/Scripts"]}""");
        Assert.Equal(0, Pavrin("build", "ROOT/src", "ROOT/out").code);
        var before = Files(output);
        Write(file, code);

        var (exit, stdout, error) = Pavrin("build", "ROOT/src", "ROOT/out");

        Assert.Equal(1, exit);
        Assert.Equal("pavrin build: " + message + "\n", error);
        Assert.DoesNotContain("built", stdout);
        Assert.Equal(before, Files(output));
    }

    [Fact]
    public void EveryScriptThatDoesNotCompileIsNamedAndNoneIsRun()
    {
        MinimalTree();
        // This script compiles but raises an error when run, so its text in the log would reveal
        // that the build executed it.
        Write("Lua/Main.lua", "error('a build must not run scripts')");
        Write("Lua/a.lua", "x =");
        Write("Lua/b.lua", "y = = 2");

        var (exit, _, error) = Pavrin("build", "ROOT/src", "ROOT/out");

        Assert.Equal(1, exit);
        // Both faults arrive in one run, in file order, with the command's prefix on the first
        // line only.
        Assert.Equal(
            "pavrin build: Lua/a.lua:1: unexpected symbol near '<eof>'\nLua/b.lua:1: unexpected symbol near '='\n", error);
        Assert.DoesNotContain(logged, l => l.text.Contains("must not run"));
    }
}
