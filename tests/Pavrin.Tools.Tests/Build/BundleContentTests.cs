/*
 * Builds small source trees made in a temp folder and reads the results back through the engine's
 * bundle reader and the framework's catalog tables. The constructor writes the smallest tree that
 * builds; a test then adds assets, replaces the bundle map through Map, calls Build, and looks
 * below package/Res with Open and Depends. The order matters, as the build reads the tree as it
 * stands at the call. Expected lists are compared in sequence, so the tests pin down the order of
 * names and catalog rows as well as their content.
 */
using Engine;
using Framework;

namespace Pavrin.Tools.Tests.Build;

/// <summary>What small trees build into: asset kinds and metadata, which files the bundle map takes,
/// the dependency catalog for several graph shapes, and where scripts go.</summary>
public sealed class BundleContentTests : SourceTreeFixture
{
    public BundleContentTests() => MinimalTree();

    /// <summary>
    /// Replaces the whole map, including the empty one from MinimalTree, so a test has to list each
    /// bundle it wants in one call.
    /// </summary>
    void Map(string json) => Write("bundles.json", json);

    Bundle Open(string bundle) => Bundle.OpenFile(output + "/package/Res/" + bundle);

    /// <summary>
    /// Decodes the dependency catalog and renders each row as "bundle: need need". Rows and needs
    /// keep the order the table gives them, and a bundle without needs has no row.
    /// </summary>
    List<string> Depends()
    {
        var table = new ResDependData();
        table.Decode(File.ReadAllBytes(output + "/package/Res/dependenciesData.bytes"));
        return table.GetAllDependData().Select(p => p.Key + ": " + string.Join(" ", p.Value)).ToList();
    }

    /// <summary>
    /// A null content stands for a generated PNG, and an empty key means that no metadata is
    /// expected. In the strings each char is one byte of the file. The mp4 row writes its escapes
    /// with four digits because \x takes up to four: "\x18ftyp" would swallow the f as a hex digit.
    /// </summary>
    [Theory]
    [InlineData("a.prefab", """{"name": "a"}""", AssetKind.ObjectTemplate, "", "")]
    [InlineData("a.png", null, AssetKind.Texture, "", "")]
    [InlineData("a.jpg", "\xFF\xD8\xFF\xE0", AssetKind.Texture, "", "")]
    [InlineData("a.jpeg", "\xFF\xD8\xFF\xE0", AssetKind.Texture, "", "")]
    [InlineData("a.mp3", "ID3", AssetKind.Audio, "format", "mp3")]
    [InlineData("a.wav", "RIFF", AssetKind.Audio, "format", "wav")]
    [InlineData("a.txt", "hi", AssetKind.Text, "", "")]
    [InlineData("a.json", "{", AssetKind.Text, "", "")]
    [InlineData("a.lua", "return 1", AssetKind.Text, "", "")]
    [InlineData("a.xml", "<a/>", AssetKind.Text, "", "")]
    [InlineData("a.bytes", "\x01\x02", AssetKind.Bytes, "", "")]
    [InlineData("a.asset", "\x01", AssetKind.Bytes, "", "")]
    [InlineData("a.mat", """{"shader": "Pavrin/UI/Default"}""", AssetKind.Material, "", "")]
    [InlineData("a.shader", "void main() {}", AssetKind.Shader, "", "")]
    [InlineData("a.shader", "// shader: Pavrin/UI/Default Gray \r\nvoid main() {}", AssetKind.Shader, "name", "Pavrin/UI/Default Gray")]
    [InlineData("hero.ske.json", """{"bones": [{"name": "root"}]}""", AssetKind.SkeletonData, "", "")]
    [InlineData("a.mp4", "\x0000\x0000\x0000\x0018ftyp", AssetKind.Video, "", "")]
    [InlineData("a.avi", "RIFF", AssetKind.Video, "", "")]
    [InlineData("a.webm", "\x001A\x0045\x00DF\x00A3", AssetKind.Video, "", "")]
    public void EachEndingGivesItsKindAndKeepsTheBytes(string file, string? content, AssetKind kind, string key, string value)
    {
        // The cast keeps "\xFF" as the single byte FF; going through Write would encode it as two
        // UTF-8 bytes.
        var bytes = content == null ? Png() : content.Select(c => (byte)c).ToArray();
        WriteBytes("Assets/Kinds/" + file, bytes);
        Map("""{"kinds.ab": ["Assets/Kinds"]}""");

        Build();

        var bundle = Open("kinds.ab");
        var entry = bundle.GetEntry("Assets/Kinds/" + file)!;
        Assert.Equal(kind, entry.kind);
        // An entry has either no metadata or exactly the one pair. For the shader with a name
        // line, the blank and the \r before the line break are not part of the expected name.
        Assert.Equal(key.Length == 0 ? [] : [new KeyValuePair<string, string>(key, value)], entry.metadata);
        var loaded = bundle.LoadAsset(entry.name, kind);
        // The JPEG rows hold only four bytes, so for them the kind and metadata are checked but
        // neither branch here applies. The width 4 is the default side of Png().
        if (kind == AssetKind.Texture && content == null) Assert.Equal(4, Assert.IsType<Texture2D>(loaded).width);
        else if (kind != AssetKind.Texture) Assert.Equal(bytes, Assert.IsAssignableFrom<Asset>(loaded).bytes);
    }

    [Fact]
    public void FolderEntriesTakeEveryFileBelowButHiddenOnesAndEntriesMayOverlap()
    {
        Write("Assets/UI/a.txt", "a");
        Write("Assets/UI/Deep/er/b.txt", "b");
        Write("Assets/UI/.DS_Store", "x");
        Write("Assets/UI/.cache/c.txt", "c");
        Write("Assets/Other/c.txt", "c");
        Write("Assets/Unlisted.psd", "not in a bundle, so never read");
        // Assets/UI/a.txt is named twice, by its folder and by itself, and must still be stored
        // once. The trailing slash on the folder must make no difference.
        Map("""{"ui.ab": ["Assets/UI/", "Assets/UI/a.txt", "Assets/Other/c.txt"], "empty.ab": []}""");

        var summary = Build();

        // Names come in ordinal order, where capitals precede small letters: "Deep" (D is 68)
        // stands before "a.txt" (a is 97).
        Assert.Equal(["Assets/Other/c.txt", "Assets/UI/Deep/er/b.txt", "Assets/UI/a.txt"], Open("ui.ab").GetAllAssetNames());
        Assert.Empty(Open("empty.ab").GetAllAssetNames());
        // The empty bundle counts as a bundle, and the doubly listed file counts once: two
        // bundles, three assets.
        Assert.Equal((2, 3), (summary.bundles, summary.assets));
    }

    [Fact]
    public void PrivacyTermsGoIntoThePackageUnchangedAndATreeWithoutThemBuildsWithout()
    {
        Build();
        Assert.False(File.Exists(output + "/package/privacy.txt"));

        Write("privacy.txt", "我们重视你的隐私。\nWe care about your privacy.\n");
        // The second build goes into the same output folder, so it also shows that a file added to
        // the tree later reaches an existing package.
        Build();
        Assert.Equal("我们重视你的隐私。\nWe care about your privacy.\n", File.ReadAllText(output + "/package/privacy.txt"));
    }

    [Fact]
    public void TheWholeAssetsFolderCanBeOneBundle()
    {
        Write("Assets/a.txt", "a");
        Write("Assets/B/b.txt", "b");
        Map("""{"all.ab": ["Assets"]}""");

        Build();

        Assert.Equal(["Assets/B/b.txt", "Assets/a.txt"], Open("all.ab").GetAllAssetNames());
    }

    [Fact]
    public void EachBundleListsOnlyTheBundlesNoOtherOfItsNeedsBringsIn()
    {
        // a needs b and d; b needs c; c needs d: b brings in d two levels down, so a lists b only.
        Template("Assets/A/a.prefab", "Assets/B/b.txt", "Assets/D/d.txt");
        Write("Assets/B/b.txt", "b");
        Template("Assets/B/b.prefab", "Assets/C/c.prefab");
        Template("Assets/C/c.prefab", "Assets/D/d.txt");
        Write("Assets/D/d.txt", "d");
        // e needs f and g, and both of them need h: neither f nor g brings in the other.
        Template("Assets/E/e.prefab", "Assets/F/f.prefab", "Assets/G/g.prefab", "Assets/H/h.txt");
        Template("Assets/F/f.prefab", "Assets/H/h.txt");
        Template("Assets/G/g.prefab", "Assets/H/h.txt");
        Write("Assets/H/h.txt", "h");
        // Makes one bundle per letter, each taking the folder of the same letter in upper case:
        // "a.ab": ["Assets/A"] up to "h.ab": ["Assets/H"].
        Map(string.Concat("{", string.Join(", ", "abcdefgh".Select(c => $"\"{c}.ab\": [\"Assets/{char.ToUpperInvariant(c)}\"]")), "}"));

        Build();

        // A need is dropped when another need already leads to it: e names f, g and h, but h is
        // reached through f, so f and g remain. Rows of needing bundles stand before the rows of
        // what they need, as a before b before c. Bundles d and h need nothing and have no row.
        Assert.Equal(["e.ab: f.ab g.ab", "g.ab: h.ab", "f.ab: h.ab", "a.ab: b.ab", "b.ab: c.ab", "c.ab: d.ab"], Depends());
    }

    /// <summary>
    /// Covers a template naming itself, a template naming a neighbour, and a material with one
    /// texture in its own bundle and one null slot.
    /// </summary>
    [Fact]
    public void ReferencesWithinABundleOrToItselfMakeNoDependency()
    {
        Template("Assets/A/a.prefab", "Assets/A/a.prefab", "Assets/A/b.txt");
        Write("Assets/A/b.txt", "b");
        Write("Assets/A/c.mat", """{"shader": "s", "textures": {"_MainTex": "Assets/A/d.png", "_Mask": null}}""");
        WriteBytes("Assets/A/d.png", Png());
        Map("""{"a.ab": ["Assets/A"]}""");

        Build();

        Assert.Empty(Depends());
        // With no rows, the file is still written and consists of this one byte.
        Assert.Equal([0x80], File.ReadAllBytes(output + "/package/Res/dependenciesData.bytes"));
    }

    /// <summary>
    /// The sprite path sits inside two nested arrays and must be found. The member name, the
    /// comment and the sentence starting with "Assets" must not count; nothing exists below
    /// Assets/Gone.
    /// </summary>
    [Fact]
    public void ReferencesAreStringValuesAtAnyDepthNotMemberNames()
    {
        // The template reader skips comments, so a commented-out reference is no reference.
        Write("Assets/A/a.prefab", """
            {
              "name": "a",
              // "Assets/Gone/commented.png"
              "Assets/Gone/member-name.png": 1,
              "children": [{ "name": "c", "components": [{ "type": "Engine.GraphicRaycaster", "deep": [[{ "sprite": "Assets/B/b.png" }]] }] }],
              "note": "Assets are nice"
            }
            """);
        WriteBytes("Assets/B/b.png", Png());
        Write("Assets/C/hero.ske.json", """{"images": {"b": {"texture": "Assets/B/b.png"}}, "bones": [{"name": "root"}]}""");
        Map("""{"a.ab": ["Assets/A"], "b.ab": ["Assets/B"], "c.ab": ["Assets/C"]}""");

        Build();

        // Both bundles reach b.ab, one through a template and one through the texture path in
        // skeleton data.
        Assert.Equal(["c.ab: b.ab", "a.ab: b.ab"], Depends());
    }

    [Fact]
    public void WithoutAddOnsTheAddOnCatalogsAreEmptyMaps()
    {
        Build();

        Assert.Equal([0x80], File.ReadAllBytes(output + "/package/Res/addonPackageData.bytes"));
        Assert.Equal([0x80], File.ReadAllBytes(output + "/package/Res/addonDetailData.bytes"));
        // The asset path catalog is empty here as well, because the map of the minimal tree lists
        // no bundles.
        Assert.Equal([0x80], File.ReadAllBytes(output + "/package/Res/assetPathData.bytes"));
    }

    [Fact]
    public void AddOnsGetTheirOwnFoldersForBundlesAndScripts()
    {
        foreach (var (name, version) in new[] { ("zoo", "10"), ("abc", "202401011") })
        {
            Write($"Addons/{name}/addon.json", $$"""{"version": "{{version}}"}""");
            // Both add-ons use the same bundle name, so only the add-on's own folder in the output
            // keeps the two files apart.
            Write($"Addons/{name}/bundles.json", """{"ui/main.ab": ["Assets"]}""");
            // Paths inside an add-on count from its own folder: Addons/abc/Assets/abc/x.txt is
            // stored in the bundle as Assets/abc/x.txt.
            Write($"Addons/{name}/Assets/{name}/x.txt", name);
            Write($"Addons/{name}/Lua/Game/Start.lua", "-- " + name);
        }
        // The content is not JSON, and the folder must be passed over because its name starts with
        // a dot.
        Write("Addons/.hidden/addon.json", "not an add-on");
        Write("Lua/Util/Strings.lua", "-- util");

        var summary = Build();

        Assert.Equal(["Assets/abc/x.txt"], Open("addon/abc/ui/main.ab").GetAllAssetNames());
        Assert.Equal(["Assets/zoo/x.txt"], Open("addon/zoo/ui/main.ab").GetAllAssetNames());
        var addons = new AddonPackData();
        addons.Decode(File.ReadAllBytes(output + "/package/Res/addonPackageData.bytes"));
        Assert.Equal([new("abc", "202401011"), new KeyValuePair<string, string>("zoo", "10")], addons.GetAllPackData());
        var details = new BuildInAddonData();
        details.Decode(File.ReadAllBytes(output + "/package/Res/addonDetailData.bytes"));
        Assert.Equal(["abc: addon/abc", "zoo: addon/zoo"], details.GetAllListResPath().Select(p => p.Key + ": " + string.Join(" ", p.Value)));
        Assert.Equal(
        [
            "Main.lua", "Util/Strings.lua", "addon/abc/Game/Start.lua", "addon/zoo/Game/Start.lua",
        ], Files(output + "/engine/Resources/64/Lua").Keys);
        // Four scripts are Main.lua from the minimal tree, Util/Strings.lua and one Start.lua from
        // each of the two add-ons.
        Assert.Equal((4, 2), (summary.scripts, summary.addons));
    }
}
