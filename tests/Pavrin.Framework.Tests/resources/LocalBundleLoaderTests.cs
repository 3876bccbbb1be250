/*
 * Loads bundles by name over real files and checks the handles the loads leave behind. TextBundle
 * writes a bundle holding one text asset, Depend records what a bundle needs, manager.Load starts
 * the request, and Note adds a line with label, URL and result to calls. Background requests move
 * on while RunUntil or Frames steps the frames, so a test that reads calls straight after Load
 * expects the request to have ended inside that call.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>Bundles by name over real files: dependencies first, failures of a dependency or of the file.</summary>
public sealed class LocalBundleLoaderTests : ResourceFixture
{
    [Theory]
    [InlineData(ResLoadType.Synchronize)]
    [InlineData(ResLoadType.Asynchronize)]
    public void ABundleHoldsEachDependencyAndCompletesWithItsOpenBundle(ResLoadType loadType)
    {
        TextBundle("shared.ab", "Assets/shared.txt");
        TextBundle("left.ab", "Assets/left.txt");
        TextBundle("top.ab", "Assets/top.txt");
        Depend("left.ab", "shared.ab");
        Depend("top.ab", "left.ab", "shared.ab");

        manager.Load("top.ab", ResStorageType.Local, Note("top"), loadType);
        RunUntil(() => calls.Count == 1);

        Assert.Equal(["top: top.ab ok"], calls);
        var top = PavResource.Find("top.ab")!;
        Assert.Equal(["Assets/top.txt"], top.GetAsset<Bundle>()!.GetAllAssetNames());
        // left.ab is held by top.ab alone, so its count is 1. shared.ab is held by both left.ab
        // and top.ab, so its count is 2.
        Assert.Equal(1, PavResource.Find("left.ab")!.referenceCount);
        Assert.Equal(2, PavResource.Find("shared.ab")!.referenceCount);
    }

    [Fact]
    public void ADependencyThatFailsFailsTheBundleAtOnceWhileTheOtherLoadsGoOn()
    {
        TextBundle("slow.ab", "Assets/slow.txt");
        TextBundle("top.ab", "Assets/top.txt");
        Depend("top.ab", "slow.ab", "gone.ab");
        // An earlier synchronous request leaves gone.ab failed with its own load type, so asking for it again
        // fails inside the request, while slow.ab is still being read in the background.
        manager.Load("gone.ab", ResStorageType.Local, Note("gone"), ResLoadType.Synchronize);
        // Drops the line noted for gone.ab itself, so that calls holds nothing but what top.ab
        // reports.
        calls.Clear();

        manager.Load("top.ab", ResStorageType.Local, Note("top"));

        var missing = "bundle " + FileConfig.AppResPath + "/gone.ab: file not found";
        // No frame has run since Load, so the failure reached the callback inside the request,
        // carrying the dependency's error unchanged.
        Assert.Equal(["top: top.ab " + missing], calls);
        var slow = PavResource.Find("slow.ab")!;
        Assert.False(slow.isDone);
        RunUntil(() => slow.isDone);
        // slow.ab finishing late must not report top.ab a second time, and its count of 0 shows
        // that the failed bundle keeps no hold on it.
        Frames(2);
        Assert.Single(calls);
        Assert.Null(slow.error);
        Assert.Equal(0, slow.referenceCount);
    }

    public static TheoryData<string, ResLoadType> Unreadable() => new()
    {
        { "missing", ResLoadType.Synchronize },
        { "missing", ResLoadType.Asynchronize },
        { "garbage", ResLoadType.Synchronize },
        { "garbage", ResLoadType.Asynchronize },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void ABundleFileThatCannotBeReadFailsTheBundleAndItsAssetsWithAnErrorNamingTheFile(string kind, ResLoadType loadType)
    {
        var path = FileConfig.AppResPath + "/bad.ab";
        // For "missing" nothing is written, so the path does not exist; for "garbage" the file
        // exists but does not open as a bundle.
        if (kind == "garbage") Touch(path, "this is not a bundle");
        // Maps the asset to bad.ab, so that a request for the asset loads the bundle first and
        // takes over its error.
        manager.resPathData!.AddBundleName("Assets/bad.txt", "bad.ab");

        manager.Load("Assets/bad.txt", ResStorageType.Local, Note("asset"), loadType);
        RunUntil(() => calls.Count == 1);

        var bundleError = PavResource.Find("bad.ab")!.error;
        Assert.StartsWith("bundle " + path + ": ", bundleError);
        Assert.Equal(["asset: Assets/bad.txt " + bundleError], calls);
    }

    [Fact]
    public void ABundleWithoutCatalogEntryLoadsDirectlyAndNoCatalogAtAllMeansNoDependencies()
    {
        TextBundle("alone.ab", "Assets/alone.txt");
        // Without a catalog there is no list to look the bundle up in, which must count as no
        // dependencies and not as a failure.
        manager.resDependData = null;
        manager.Load("alone.ab", ResStorageType.Local, Note("alone"), ResLoadType.Synchronize);
        Assert.Equal(["alone: alone.ab ok"], calls);
    }

    [Fact]
    public void DependenciesThatFormACycleFailWithAnErrorNamingIt()
    {
        TextBundle("a.ab", "Assets/a.txt");
        TextBundle("b.ab", "Assets/b.txt");
        TextBundle("c.ab", "Assets/c.txt");
        Depend("a.ab", "b.ab");
        Depend("b.ab", "c.ab");
        // Closes the circle b.ab -> c.ab -> b.ab. a.ab merely leads into it, so the error leaves
        // a.ab out and begins and ends with b.ab.
        Depend("c.ab", "b.ab");

        manager.Load("a.ab", ResStorageType.Local, Note("a"));

        Assert.Equal(["a: a.ab bundle dependencies form a cycle: b.ab -> c.ab -> b.ab"], calls);
        Frames(2);
        // No loader may stay behind waiting for a bundle that waits for it.
        Assert.Empty(ResLoader.listResLoader);
    }

    [Fact]
    public void ADependencyListedTwiceIsWaitedForOnce()
    {
        TextBundle("base.ab", "Assets/base.txt");
        TextBundle("top.ab", "Assets/top.txt");
        Depend("top.ab", "base.ab");
        // The list is now base.ab, base.ab; the load must still complete and take one reference,
        // not two.
        manager.resDependData!.GetDepends("top.ab")!.Add("base.ab");

        manager.Load("top.ab", ResStorageType.Local, Note("top"), ResLoadType.Synchronize);

        Assert.Equal(["top: top.ab ok"], calls);
        Assert.Equal(1, PavResource.Find("base.ab")!.referenceCount);
    }

    [Fact]
    public void ABundleIsFoundInTheVersionedDataFolderBeforeThePackage()
    {
        TextBundle("a.ab", "Assets/package.txt");
        // From here on there are two files named a.ab, one in the package and one in the folder of
        // version 1.0.0. Their asset names differ, which tells the test which file was opened.
        FileConfig.SetupPathByVersion("1.0.0");
        var writer = new BundleWriter();
        writer.Add("Assets/updated.txt", AssetKind.Text, "u"u8.ToArray());
        Directory.CreateDirectory(FileConfig.LocalResPath);
        writer.Write(FileConfig.LocalResPath + "/a.ab");

        manager.Load("a.ab", ResStorageType.Local, Note("a"), ResLoadType.Synchronize);

        Assert.Equal(["Assets/updated.txt"], PavResource.Find("a.ab")!.GetAsset<Bundle>()!.GetAllAssetNames());
    }
}
