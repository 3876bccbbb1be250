/*
 * Runs a full build in the constructor and then lets each test change the source tree and call
 * Update on the same IncrementalBuild. That object carries the state of the last good pass, so
 * what Update reports depends on the changes since then. Tests compare the report with the files
 * on disk: Mark gives an output file an old time before the pass, and Untouched tells afterwards
 * whether it was written. Marks have to be set between the full build and the pass they watch.
 */
using Engine;
using Framework;
using Pavrin.Tools.Build;

namespace Pavrin.Tools.Tests.Build;

/// <summary>The build a watched run keeps current: after the full build, a pass writes only what changed
/// (the changed bundle, not its neighbours; the changed script; the catalogs when assets move), matches a
/// full build of the same tree, and a pass with a fault writes nothing and keeps its state.</summary>
public sealed class IncrementalBuildTests : SourceTreeFixture
{
    readonly IncrementalBuild _build;

    /// <summary>
    /// Two bundles with a folder each and a second script give every test a neighbour that must
    /// stay as it is. BuildAll runs before any Update, so the first pass has a finished output to
    /// compare with.
    /// </summary>
    public IncrementalBuildTests()
    {
        MinimalTree();
        Write("Lua/Game/Counter.lua", "return { count = 0 }");
        Write("bundles.json", """{"art/a.ab": ["Assets/A"], "art/b.ab": ["Assets/B"]}""");
        WriteBytes("Assets/A/a.png", Png(4));
        Write("Assets/A/a.txt", "beside a.png");
        WriteBytes("Assets/B/b.png", Png(8));
        _build = new IncrementalBuild(src, output);
        _build.BuildAll();
    }

    string Out(string relative) => output + "/" + relative;

    static readonly DateTime Marked = new(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);

    /// <summary>Gives a file of the output a time of change no write of the pass can give it.</summary>
    string Mark(string relative)
    {
        File.SetLastWriteTimeUtc(Out(relative), Marked);
        return relative;
    }

    /// <summary>
    /// Compares times, not content, so even a rewrite with the same bytes counts as a touch.
    /// </summary>
    bool Untouched(string relative) => File.GetLastWriteTimeUtc(Out(relative)) == Marked;

    [Fact]
    public void A_pass_without_changes_writes_nothing()
    {
        var before = Files(output);
        var changes = _build.Update();

        Assert.True(changes.isEmpty);
        Assert.Equal(before, Files(output));
    }

    [Fact]
    public void A_changed_texture_rewrites_its_bundle_only()
    {
        var other = Mark("package/Res/art/b.ab");
        var catalog = Mark("package/Res/assetPathData.bytes");
        var changed = Mark("package/Res/art/a.ab");
        // The side grows from 4 to 16, which the width read back from the bundle below confirms.
        WriteBytes("Assets/A/a.png", Png(16));

        var changes = _build.Update();

        Assert.Equal(["art/a.ab"], changes.bundles);
        Assert.Empty(changes.scripts);
        // The asset keeps its path and its bundle, so no catalog has anything new to say.
        Assert.Empty(changes.catalogs);
        Assert.Equal(["Assets/A/a.png"], changes.labels);
        Assert.True(Untouched(other));
        Assert.True(Untouched(catalog));
        Assert.False(Untouched(changed));
        using var bundle = new BundleScope(Out("package/Res/art/a.ab"));
        Assert.Equal(16, bundle.bundle.LoadAsset<Texture2D>("Assets/A/a.png")!.width);
    }

    [Fact]
    public void A_changed_script_is_copied_alone_and_named_by_its_place_below_the_script_folder()
    {
        var main = Mark("engine/Resources/64/Lua/Main.lua");
        Write("Lua/Game/Counter.lua", "return { count = 1 }");

        var changes = _build.Update();

        // Scripts are reported without the leading "Lua/", while labels carry the path from the
        // root of the source tree.
        Assert.Equal(["Game/Counter.lua"], changes.scripts);
        Assert.Empty(changes.bundles);
        Assert.Equal(["Lua/Game/Counter.lua"], changes.labels);
        Assert.Equal("return { count = 1 }", File.ReadAllText(Out("engine/Resources/64/Lua/Game/Counter.lua")));
        Assert.True(Untouched(main));
    }

    [Fact]
    public void Added_and_removed_files_reach_the_bundles_the_catalogs_and_the_scripts()
    {
        // The map entry of art/b.ab stays the same; the new file alone, found below its folder,
        // must cause the rewrite.
        WriteBytes("Assets/B/c.png", Png(2));
        File.Delete(src + "/Lua/Game/Counter.lua");
        Write("bundles.json", """{"art/a.ab": ["Assets/A"], "art/b.ab": ["Assets/B"], "art/c.ab": ["Assets/C"]}""");
        WriteBytes("Assets/C/d.png", Png(2));

        var changes = _build.Update();

        // Sorted before comparing, so the order in which a pass reports bundles is left open.
        Assert.Equal(["art/b.ab", "art/c.ab"], changes.bundles.Order(StringComparer.Ordinal));
        Assert.Equal(["Game/Counter.lua"], changes.removedScripts);
        Assert.Contains("Res/assetPathData.bytes", changes.catalogs);
        Assert.False(File.Exists(Out("engine/Resources/64/Lua/Game/Counter.lua")));
        var paths = new ResPathData();
        paths.Decode(File.ReadAllBytes(Out("package/Res/assetPathData.bytes")));
        Assert.Equal("art/b.ab", paths.GetBundleName("Assets/B/c.png"));
        Assert.Equal("art/c.ab", paths.GetBundleName("Assets/C/d.png"));

        // Dropping a bundle from the map deletes its file.
        Write("bundles.json", """{"art/a.ab": ["Assets/A"], "art/b.ab": ["Assets/B"]}""");
        Assert.Equal(["art/c.ab"], _build.Update().removedBundles);
        Assert.False(File.Exists(Out("package/Res/art/c.ab")));
    }

    [Fact]
    public void After_changes_the_output_is_what_a_full_build_of_the_tree_makes()
    {
        WriteBytes("Assets/A/a.png", Png(16));
        Write("Lua/Game/Counter.lua", "return { count = 2 }");
        WriteBytes("Assets/B/new.png", Png(2));
        _build.Update();

        // The full build goes to a folder of its own beside the output, so both results exist for
        // the comparison of names and bytes.
        var full = root + "/full";
        ContentBuild.Run(src, full);
        Assert.Equal(Files(full), Files(output));
    }

    [Theory]
    [InlineData("Lua/Game/Counter.lua", "return {", "Lua/Game/Counter.lua:1:")]
    [InlineData("bundles.json", "{", "bundles.json")]
    [InlineData("Assets/A/a.png", "not a picture", "Assets/A/a.png")]
    public void A_pass_that_meets_a_fault_writes_nothing_names_the_file_and_keeps_its_state(string file, string content, string named)
    {
        var before = Files(output);
        Write(file, content);

        var fault = Assert.Throws<BuildException>(() => _build.Update()).Message;

        Assert.StartsWith(named, fault);
        Assert.Equal(before, Files(output));
        // The fault mended, the next pass takes every change made meanwhile.
        Write("Lua/Game/Counter.lua", "return { count = 3 }");
        // Puts back what the last good pass had seen, so the script is the one real change left.
        // In the script row the write above is itself the mend.
        if (file == "bundles.json") Write(file, """{"art/a.ab": ["Assets/A"], "art/b.ab": ["Assets/B"]}""");
        if (file.EndsWith(".png", StringComparison.Ordinal)) WriteBytes(file, Png(4));
        var changes = _build.Update();
        Assert.Equal(["Game/Counter.lua"], changes.scripts);
    }

    [Fact]
    public void A_changed_package_file_is_written_and_reported_as_read_only_at_start()
    {
        Write("config.txt", ConfigText.Replace("\"dev\"", "\"test\""));

        var changes = _build.Update();

        // Package files are named from the output folder, with "package/" in front, unlike bundles
        // and scripts.
        Assert.Equal(["package/config.txt"], changes.restartOnly);
        Assert.Contains("\"test\"", File.ReadAllText(Out("package/config.txt")));
    }

    /// <summary>
    /// Opens the bundle on construction and unloads it with its assets at the end of the using
    /// scope, also when an assertion throws.
    /// </summary>
    sealed class BundleScope(string path) : System.IDisposable
    {
        public readonly Bundle bundle = Bundle.OpenFile(path);

        public void Dispose() => bundle.Unload(true);
    }
}
