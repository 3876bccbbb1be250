using Engine;
using Framework;

namespace Pavrin.Tools.Tests.Build;

/// <summary>`pavrin build` of a tree holding the demo's loading animation, its atlas in another bundle: the
/// animation is packed as skeletal data, its bundle depends on the atlas's, and the built bundles give an
/// armature that finds its texture.</summary>
public sealed class SkeletonBuildTests : SourceTreeFixture
{
    const string Anim = "Assets/Pavrin/Res/Open/Anim/";

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheAnimationIsPackedAndItsTextureIsADependency()
    {
        MinimalTree();
        var demo = Path.Combine(RepoRoot(), "samples/demo-src", Anim);
        WriteBytes(Anim + "regeng.ske.json", File.ReadAllBytes(Path.Combine(demo, "regeng.ske.json")));
        WriteBytes("Assets/Art/regeng.png", File.ReadAllBytes(Path.Combine(demo, "regeng.png")));
        // The atlas moves to a bundle of its own, so the reference crosses bundles.
        var json = File.ReadAllText(Path.Combine(demo, "regeng.ske.json")).Replace(Anim + "regeng.png", "Assets/Art/regeng.png");
        Write(Anim + "regeng.ske.json", json);
        Write("bundles.json", """{"open/anim.ab": ["Assets/Pavrin/Res/Open"], "common/art.ab": ["Assets/Art"]}""");

        Build();

        var depends = new ResDependData();
        depends.Decode(File.ReadAllBytes(output + "/package/Res/dependenciesData.bytes"));
        Assert.Equal(["open/anim.ab: common/art.ab"], depends.GetAllDependData().Select(p => p.Key + ": " + string.Join(" ", p.Value)));
        var paths = new ResPathData();
        paths.Decode(File.ReadAllBytes(output + "/package/Res/assetPathData.bytes"));
        Assert.Equal("open/anim.ab", paths.GetBundleName(Anim + "regeng.ske.json"));

        var art = Bundle.OpenFile(output + "/package/Res/common/art.ab");
        var anim = Bundle.OpenFile(output + "/package/Res/open/anim.ab");
        Assert.Equal(AssetKind.SkeletonData, anim.GetEntry(Anim + "regeng.ske.json")!.kind);
        var data = anim.LoadAsset<SkeletonData>(Anim + "regeng.ske.json")!;
        var armature = data.Prepare()!;
        Assert.Equal("regeng", armature.defaultAnimation!.name);
        Assert.All(armature.images.Values, i => Assert.Same(art.LoadAsset("Assets/Art/regeng.png"), i.texture));
        Assert.DoesNotContain(logged, l => l.type != LogType.Info);
        art.Unload(true);
        anim.Unload(true);
    }
}
