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

        Assert.Equal((0, ""), (code, error));
        Assert.StartsWith("\rbuilding   0% (0/10)\rbuilding  10% (1/10)\rbuilding  20% (2/10)", stdout);
        Assert.Contains("\rbuilding 100% (10/10)\nbuilt 1 bundles (1 assets), 1 scripts and 0 add-on packages from " + root + "/src into " + root + "/out\n", stdout);
        Assert.True(File.Exists(output + "/package/Res/a.ab"));
    }

    [Fact]
    public void AFaultInTheTreeExitsWithOneAndKeepsThePreviousBuild()
    {
        MinimalTree();
        Assert.Equal(0, Pavrin("build", "ROOT/src", "ROOT/out").code);
        var before = Files(output);
        Write("bundles.json", """{"a.ab": ["Assets/Missing"]}""");

        var (code, stdout, error) = Pavrin("build", "ROOT/src", "ROOT/out");

        Assert.Equal(1, code);
        Assert.Equal("pavrin build: bundles.json: bundle \"a.ab\": entry \"Assets/Missing\" is neither a file nor a folder of Assets/\n", error);
        Assert.DoesNotContain("built", stdout);
        Assert.Equal(before, Files(output));
    }

    [Fact]
    public void OutMayLieInTheSourceTreeOutsideTheFoldersTheBuildReads()
    {
        MinimalTree();

        Assert.Equal(0, Pavrin("build", "ROOT/src", "ROOT/src/out").code);
        Assert.Equal(0, Pavrin("build", "ROOT/src", "ROOT/src/out").code);

        Assert.True(File.Exists(src + "/out/package/version.txt"));
    }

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
        Directory.CreateDirectory(root + "/docs/package");
        File.WriteAllText(root + "/docs/notes.txt", "keep me");
        var before = Files(root);

        var (code, _, error) = Pavrin(args);

        Assert.Equal(2, code);
        if (message.Length > 0) Assert.Equal(message.Replace("ROOT", root) + "\nusage: pavrin build SOURCE OUT\n", error);
        Assert.Equal(before, Files(root));
        Assert.Equal(["docs", "file.txt", "src"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
