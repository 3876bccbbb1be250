/*
 * Builds the sample tree of the repository through the command line and checks the output from
 * several sides: the list of files, the bundles, the catalogs, the scene, and what a repeated
 * build does. Each test starts with BuildSample, which fails the test unless the command ends with
 * code 0 and a silent error stream. The sample is read where it lies, so only build results appear
 * in the temp folder. Expected names, counts and row orders mirror the sample's present content,
 * and a change to the sample has to be matched here.
 */
using Engine;
using Framework;

namespace Pavrin.Tools.Tests.Build;

/// <summary>`pavrin build` of samples/hello-src: the package and engine folders it writes, read back with
/// the engine's bundle reader and the framework's catalog tables.</summary>
public sealed class SampleBuildTests : SourceTreeFixture
{
    static readonly string Sample = RepoRoot() + "/samples/hello-src";

    /// <summary>
    /// Walks up from the folder of the test binaries until one holds Pavrin.slnx, so the tests do
    /// not depend on the working directory. Slashes are turned forward because the path is compared
    /// with the text the command prints. Past the topmost folder Parent is null, the loop ends and
    /// the exception tells where the search began.
    /// </summary>
    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx"))) return dir.FullName.Replace('\\', '/');
        throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Compares code and error text as one pair, so a failed build shows its message in the test
    /// result. Returns the standard output for tests that check the progress and closing lines.
    /// </summary>
    string BuildSample(string into)
    {
        var (code, stdout, error) = Pavrin("build", Sample, into);
        Assert.Equal((0, ""), (code, error));
        return stdout;
    }

    [Fact]
    public void TheSampleBuildsIntoAPackageAndAnEngineFolder()
    {
        var stdout = BuildSample(output);

        // The carriage return redraws the progress on one line; the fixture tells the command that
        // it writes to a terminal.
        Assert.Contains("\rbuilding 100% (26/26)\n", stdout);
        Assert.EndsWith("built 7 bundles (7 assets), 2 scripts and 1 add-on packages from " + Sample + " into " + output + "\n", stdout);
        // Files sorts ordinally, so "Main.lua" precedes "addon", and "addon/" precedes
        // "addonDetailData" because the slash is lower than any letter.
        Assert.Equal(
        [
            "engine/Resources/64/Lua/Main.lua",
            "engine/Resources/64/Lua/addon/stars/Stars.lua",
            "engine/Resources/Assets/Hello/Art/face.png",
            "engine/Resources/Assets/Pavrin/Splash/Splash.prefab",
            "engine/Resources/scene.json",
            "package/Res/addon/stars/game.ab",
            "package/Res/addonDetailData.bytes",
            "package/Res/addonPackageData.bytes",
            "package/Res/assetPathData.bytes",
            "package/Res/common/art.ab",
            "package/Res/common/materials.ab",
            "package/Res/dependenciesData.bytes",
            "package/Res/sound/hello.ab",
            "package/Res/text/hello.ab",
            "package/Res/ui/hello.ab",
            "package/Res/ui/open.ab",
            "package/channel.txt",
            "package/config.txt",
            "package/version.txt",
        ], Files(output).Keys);
        // These files must arrive byte for byte. An add-on's script moves from Addons/stars/Lua to
        // Lua/addon/stars; the others keep their relative place below the package or engine
        // folder.
        foreach (var (built, source) in new[]
        {
            ("package/version.txt", "version.txt"), ("package/config.txt", "config.txt"), ("package/channel.txt", "channel.txt"),
            ("engine/Resources/64/Lua/Main.lua", "Lua/Main.lua"),
            ("engine/Resources/64/Lua/addon/stars/Stars.lua", "Addons/stars/Lua/Stars.lua"),
            ("engine/Resources/scene.json", "scene.json"),
            ("engine/Resources/Assets/Pavrin/Splash/Splash.prefab", "Assets/Pavrin/Splash/Splash.prefab"),
            ("engine/Resources/Assets/Hello/Art/face.png", "Assets/Hello/Art/face.png"),
        })
            Assert.Equal(File.ReadAllBytes(Sample + "/" + source), File.ReadAllBytes(output + "/" + built));
        // Nothing but the output may remain in the temp folder, so a working folder left beside it
        // by the build would fail here.
        Assert.Equal(["out"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName));
    }

    [Fact]
    public void TheBundlesHoldTheAssetsUnderTheirPathsAndKinds()
    {
        BuildSample(output);

        (string bundle, string asset, AssetKind kind)[] expected =
        [
            ("addon/stars/game.ab", "Assets/Stars/Stars.prefab", AssetKind.ObjectTemplate),
            ("common/art.ab", "Assets/Hello/Art/face.png", AssetKind.Texture),
            ("common/materials.ab", "Assets/Hello/Materials/face.mat", AssetKind.Material),
            ("sound/hello.ab", "Assets/Hello/Sound/ding.wav", AssetKind.Audio),
            ("text/hello.ab", "Assets/Hello/Text/greeting.txt", AssetKind.Text),
            ("ui/hello.ab", "Assets/Hello/UI/Hello.prefab", AssetKind.ObjectTemplate),
            ("ui/open.ab", "Assets/Pavrin/Res/Open/Open.prefab", AssetKind.ObjectTemplate),
        ];
        foreach (var (name, asset, kind) in expected)
        {
            var bundle = Bundle.OpenFile(output + "/package/Res/" + name);
            // Each bundle of the sample holds exactly one asset, and its name is the full path
            // with the extension.
            Assert.Equal([asset], bundle.GetAllAssetNames());
            Assert.Equal(kind, bundle.GetEntry(asset)!.kind);
        }

        var art = Bundle.OpenFile(output + "/package/Res/common/art.ab");
        var face = art.LoadAsset<Texture2D>("Assets/Hello/Art/face.png")!;
        // The loaded texture is named after its file without folder or extension, unlike the
        // bundle entry.
        Assert.Equal((4, 4, "face"), (face.width, face.height, face.name));
        var open = Bundle.OpenFile(output + "/package/Res/ui/open.ab").LoadAsset<ObjectTemplate>("Assets/Pavrin/Res/Open/Open.prefab")!;
        Assert.Equal("Open", open.root.name);
        // Index 8 is the ninth child, so this also checks that the template keeps the order of its
        // children.
        Assert.Equal("UpdateProgress", open.root.transform.GetChild(8).sceneObject.name);
        var text = Bundle.OpenFile(output + "/package/Res/text/hello.ab").LoadAsset<TextAsset>("Assets/Hello/Text/greeting.txt")!;
        Assert.Equal("Hello from the hello app!\n", text.text);
    }

    [Fact]
    public void TheCatalogsMapPathsToBundlesAndListTheFewestDependencies()
    {
        BuildSample(output);
        byte[] Catalog(string name) => File.ReadAllBytes(output + "/package/Res/" + name);

        var paths = new ResPathData();
        paths.Decode(Catalog("assetPathData.bytes"));
        // Rows are in ordinal order of the asset path, not of the bundle: the add-on's asset comes
        // last because "Stars" sorts after "Pavrin".
        Assert.Equal(
        [
            new("Assets/Hello/Art/face.png", "common/art.ab"),
            new("Assets/Hello/Materials/face.mat", "common/materials.ab"),
            new("Assets/Hello/Sound/ding.wav", "sound/hello.ab"),
            new("Assets/Hello/Text/greeting.txt", "text/hello.ab"),
            new("Assets/Hello/UI/Hello.prefab", "ui/hello.ab"),
            new("Assets/Pavrin/Res/Open/Open.prefab", "ui/open.ab"),
            new KeyValuePair<string, string>("Assets/Stars/Stars.prefab", "addon/stars/game.ab"),
        ], paths.GetAllDatas());

        // Hello.prefab references the texture and the material; the material's bundle already brings in
        // the texture's, so the direct need of common/art.ab is dropped.
        var depends = new ResDependData();
        depends.Decode(Catalog("dependenciesData.bytes"));
        // The sound and text bundles need nothing and have no row. A bundle's row stands before
        // the row of a bundle it needs: ui/hello.ab before common/materials.ab.
        Assert.Equal(
        [
            "ui/open.ab: common/art.ab",
            "ui/hello.ab: common/materials.ab",
            "common/materials.ab: common/art.ab",
            "addon/stars/game.ab: common/art.ab",
        ], depends.GetAllDependData().Select(p => p.Key + ": " + string.Join(" ", p.Value)));

        var addons = new AddonPackData();
        addons.Decode(Catalog("addonPackageData.bytes"));
        Assert.Equal([new KeyValuePair<string, string>("stars", "2")], addons.GetAllPackData());
        Assert.True(addons.ContainsPack("stars", "2"));
        var details = new BuildInAddonData();
        details.Decode(Catalog("addonDetailData.bytes"));
        Assert.Equal(["addon/stars"], details.GetListResPath("stars"));
        Assert.Single(details.GetAllListResPath());
    }

    [Fact]
    public void TheBuiltSceneReadsWithItsComponentsAndItsSplashFromTheEngineFolder()
    {
        BuildSample(output);
        // Points the engine at the built folders before the scene is read, so the splash reference
        // in the scene can be resolved from the build and not from the sample.
        AppFolders.Set(root + "/data", output + "/package", output + "/engine");

        var scene = TemplateJson.ReadScene("scene.json", File.ReadAllBytes(output + "/engine/Resources/scene.json"));

        Assert.Equal(["Main Camera", "Starter"], scene.Select(r => r.name));
        // The list is exact and ordered: Transform comes first, then the components in sequence. A
        // type that could not be resolved would change it.
        Assert.Equal([typeof(Transform), typeof(global::Pavrin.ErrorHandler), typeof(global::Pavrin.Player.DevConsole.DeveloperConsole), typeof(Starter)],
            scene[1].GetComponents<Component>().Select(c => c.GetType()));
        var splash = scene[1].GetComponent<Starter>()!.splash!;
        Assert.Equal("Splash", splash.name);
        // Follows the splash down to pixels: the child's image has a sprite whose texture is 4
        // wide, the width of the sample's face.png.
        Assert.Equal(4, splash.transform.Find("Image")!.sceneObject.GetComponent<Image>()!.sprite!.texture.width);
        // Reading the scene and the splash must not log anything, not even an information line.
        Assert.Empty(logged);
    }

    /// <summary>
    /// Compares names and contents of two separate outputs, so a time, a random value or an
    /// unstable order written into any file would fail the test.
    /// </summary>
    [Fact]
    public void TwoBuildsOfOneTreeGiveTheSameBytes()
    {
        BuildSample(root + "/first");
        BuildSample(root + "/second");

        Assert.Equal(Files(root + "/first"), Files(root + "/second"));
    }

    [Fact]
    public void ABuildReplacesThePreviousOneWhole()
    {
        BuildSample(output);
        File.WriteAllText(output + "/package/Res/stale.ab", "old");
        // An empty folder never shows up in Files, which lists files only, so it needs the
        // separate check below.
        Directory.CreateDirectory(output + "/engine/Resources/64/Lua/old");

        BuildSample(output);

        Assert.False(File.Exists(output + "/package/Res/stale.ab"));
        Assert.False(Directory.Exists(output + "/engine/Resources/64/Lua/old"));
        // The 19 files are those listed in the first test: 5 in the engine folder and 14 in the
        // package.
        Assert.Equal(19, Files(output).Count);
        Assert.Equal(["out"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName));
    }
}
