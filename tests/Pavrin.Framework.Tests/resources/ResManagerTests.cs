/*
 * Drives ResManager.Load, Cancel and PavResource.GC against real bundle files and checks the
 * callbacks, the handle registry and the loader list after each step. Callbacks made with Note
 * append to the fixture's calls list, which therefore shows both the order and the number of
 * answers. Background loads advance only while RunUntil or Frames steps the engine, so an
 * assertion placed before those calls sees the state just after the request. Handles stay findable
 * by url until a GC finds them unreferenced.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>Requests through the manager over real bundle files: sharing, answers at once, reloads,
/// cancelling a listener, and the freeing of what nobody holds.</summary>
public sealed class ResManagerTests : ResourceFixture
{
    [Fact]
    public void TwoRequestsBeforeCompletionShareOneHandleAndOneLoaderAndCallBackInOrder()
    {
        TextBundle("a.ab", "Assets/a.txt");

        var first = manager.Load("Assets/a.txt", ResStorageType.Local, Note("first"));
        var second = manager.Load("Assets/a.txt", ResStorageType.Local, Note("second"));

        Assert.NotNull(first);
        Assert.Same(first, second);
        // No load type was given, so the load runs in the background and nothing may be answered
        // before a frame is stepped.
        Assert.Empty(calls);
        // The filter counts loaders of this url alone, so a loader working on the bundle would not
        // disturb the check.
        Assert.Single(ResLoader.listResLoader, l => l.resource!.url == "Assets/a.txt");
        RunUntil(() => calls.Count == 2);
        // Extra frames give a wrongly repeated callback the chance to show up before the list is
        // compared.
        Frames(3);
        Assert.Equal(["first: Assets/a.txt ok", "second: Assets/a.txt ok"], calls);
        Assert.Equal("Assets/a.txt", PavResource.Find("Assets/a.txt")!.GetAsset<TextAsset>()!.text);
        Assert.Empty(ResLoader.listResLoader);
    }

    [Theory]
    [InlineData(ResLoadType.Synchronize)]
    [InlineData(ResLoadType.Asynchronize)]
    public void ADoneHandleAnswersInsideLoadWithoutALoader(ResLoadType loadType)
    {
        TextBundle("a.ab", "Assets/a.txt");
        manager.Load("Assets/a.txt", ResStorageType.Local, Note("load"), loadType);
        // For the synchronous case this returns at once, since the callback already ran inside
        // Load.
        RunUntil(() => calls.Count == 1);

        var loader = manager.Load("Assets/a.txt", ResStorageType.Local, Note("again"), loadType);

        // A null return means that no loading was started, not that it failed: the answer has
        // already been delivered through the callback.
        Assert.Null(loader);
        Assert.Equal(["load: Assets/a.txt ok", "again: Assets/a.txt ok"], calls);
        Assert.Empty(ResLoader.listResLoader);
    }

    [Fact]
    public void ASynchronousLoadCompletesInsideLoadAndHoldsItsBundleAndDependencies()
    {
        TextBundle("base.ab", "Assets/base.txt");
        TextBundle("a.ab", "Assets/a.txt");
        Depend("a.ab", "base.ab");

        manager.Load("Assets/a.txt", ResStorageType.Local, Note("load"), ResLoadType.Synchronize);

        Assert.Equal(["load: Assets/a.txt ok"], calls);
        // Loading the asset leaves one reference on its bundle and one on the dependency. The
        // asset itself stays at 0 because Note does not retain what it is handed.
        Assert.Equal(1, PavResource.Find("a.ab")!.referenceCount);
        Assert.Equal(1, PavResource.Find("base.ab")!.referenceCount);
        Assert.Equal(0, PavResource.Find("Assets/a.txt")!.referenceCount);
    }

    [Fact]
    public void AFailedHandleIsLoadedAgainWithANewLoader()
    {
        // A path missing from the catalog fails inside the request, also in the background.
        manager.Load("Assets/late.txt", ResStorageType.Local, Note("first"));
        Assert.Equal(["first: Assets/late.txt can not find bundle name, url: Assets/late.txt"], calls);
        // The warning and the handle's error are worded differently: only the error has "url:"
        // before the path.
        Assert.Contains("can not find bundle name, Assets/late.txt", Warnings);
        var failed = PavResource.Find("Assets/late.txt")!;

        // Entering the path in the catalog now is what lets the second request succeed.
        TextBundle("late.ab", "Assets/late.txt");
        var loader = manager.Load("Assets/late.txt", ResStorageType.Local, Note("second"));

        Assert.NotNull(loader);
        // The reload reuses the failed handle object: Load clears isDone and error on it before
        // the new loader finishes, so code still holding the handle sees it pending again.
        Assert.False(failed.isDone);
        Assert.Null(failed.error);
        RunUntil(() => calls.Count == 2);
        Assert.Equal("second: Assets/late.txt ok", calls[1]);
        Assert.Same(failed, PavResource.Find("Assets/late.txt"));
    }

    [Fact]
    public void AListenerThatRetriesAfterAFailureIsCalledOnceWithTheReload()
    {
        // The retry is asked for while the failed handle is still telling its listeners.
        manager.Load("Assets/retry.txt", ResStorageType.Local, r =>
        {
            calls.Add("failed: " + r.error);
            TextBundle("retry.ab", "Assets/retry.txt");
            manager.Load("Assets/retry.txt", ResStorageType.Local, Note("retried"));
        });

        // The nested Load has already run here, yet its callback has not: the reload is a
        // background one and needs frames.
        Assert.Equal(["failed: can not find bundle name, url: Assets/retry.txt"], calls);
        RunUntil(() => calls.Count == 2);
        // Waits past the second call, so that a listener left over from the failed round would be
        // caught as a third entry.
        Frames(3);
        Assert.Equal("retried: Assets/retry.txt ok", calls[1]);
        Assert.Equal(2, calls.Count);
        Assert.Empty(ResLoader.listResLoader);
    }

    [Fact]
    public void CancellingTheOnlyListenerKeepsTheLoadAndTheHandleCachedUntilTheNextGc()
    {
        TextBundle("a.ab", "Assets/a.txt");
        var listener = Note("never");
        manager.Load("Assets/a.txt", ResStorageType.Local, listener);

        manager.Cancel("Assets/a.txt", listener);
        // Cancel removes the listener only; the handle stays registered and its load runs on to
        // the end.
        var handle = PavResource.Find("Assets/a.txt")!;
        RunUntil(() => handle.isDone);

        Assert.Empty(calls);
        Assert.Null(handle.error);
        Assert.Equal(0, handle.referenceCount);
        // The finished handle answers inside Load although nobody was listening when it completed.
        manager.Load("Assets/a.txt", ResStorageType.Local, Note("cached"));
        Assert.Equal(["cached: Assets/a.txt ok"], calls);
        PavResource.GC();
        Assert.Null(PavResource.Find("Assets/a.txt"));
    }

    [Fact]
    public void CancelOfAnUnknownOrDoneUrlDoesNothing()
    {
        TextBundle("a.ab", "Assets/a.txt");
        var listener = Note("a");
        manager.Cancel("Assets/nothing.txt", listener);
        manager.Load("Assets/a.txt", ResStorageType.Local, listener, ResLoadType.Synchronize);
        // The load is already done, so there is no listener left to remove and the earlier answer
        // stands.
        manager.Cancel("Assets/a.txt", listener);
        Assert.Equal(["a: Assets/a.txt ok"], calls);
    }

    /// <summary>
    /// Freeing goes one level per GC. While the asset is retained, a GC changes nothing; after
    /// Release the next GC drops the asset but leaves its bundle registered and loaded; the one
    /// after that finds the bundle unreferenced and unloads it.
    /// </summary>
    [Fact]
    public void GcFreesAReleasedAssetFirstAndItsBundleAtTheNextCallUnloadingIt()
    {
        TextBundle("a.ab", "Assets/a.txt");
        PavResource? asset = null;
        manager.Load("Assets/a.txt", ResStorageType.Local, r => { r.Retain(); asset = r; }, ResLoadType.Synchronize);
        // The engine bundle is fetched now because its handle can no longer be found once it has
        // been freed.
        var bundle = PavResource.Find("a.ab")!.GetAsset<Bundle>()!;

        PavResource.GC();
        Assert.Same(asset, PavResource.Find("Assets/a.txt"));

        asset!.Release();
        PavResource.GC();
        Assert.Null(PavResource.Find("Assets/a.txt"));
        Assert.NotNull(PavResource.Find("a.ab"));
        Assert.False(bundle.isUnloaded);

        PavResource.GC();
        Assert.Null(PavResource.Find("a.ab"));
        Assert.True(bundle.isUnloaded);
        Assert.DoesNotContain(bundle, Engine.Bundle.GetAllLoadedBundles());
    }

    [Fact]
    public void AnExistingHandleKeepsItsOwnStorageAndLoadType()
    {
        TextBundle("a.ab", "Assets/a.txt");
        manager.Load("Assets/a.txt", ResStorageType.Local, Note("async"));

        // Asked for as a synchronous remote load, it still rides on the running local one.
        manager.Load("Assets/a.txt", ResStorageType.Remote, Note("sync"), ResLoadType.Synchronize);

        // A synchronous request would normally have answered by now; joining the running
        // background load makes it wait too.
        Assert.Empty(calls);
        var handle = PavResource.Find("Assets/a.txt")!;
        Assert.Equal((ResStorageType.Local, ResLoadType.Asynchronize), (handle.storageType, handle.loadType));
        RunUntil(() => calls.Count == 2);
    }

    [Fact]
    public void ASynchronousAssetWhoseBundleIsBeingReadInTheBackgroundWaitsForThatRead()
    {
        // Both assets sit in one bundle, so the second request needs a file whose background read
        // has already begun.
        TextBundle("pair.ab", "Assets/one.txt", "Assets/two.txt");
        manager.Load("Assets/one.txt", ResStorageType.Local, Note("async"));

        manager.Load("Assets/two.txt", ResStorageType.Local, Note("sync"), ResLoadType.Synchronize);

        // Synchronize therefore does not guarantee an answer inside Load: callers must rely on the
        // callback.
        Assert.Empty(calls);
        RunUntil(() => calls.Count == 2);
        Assert.Contains("sync: Assets/two.txt ok", calls);
        // Each of the two assets holds its own reference on the shared bundle, hence 2.
        Assert.Equal(2, PavResource.Find("pair.ab")!.referenceCount);
    }

    [Fact]
    public void LocalLoadersCannotTellTheirProgress()
    {
        TextBundle("a.ab", "Assets/a.txt");
        var loader = manager.Load("Assets/a.txt", ResStorageType.Local, Note("a"))!;
        // The exact message is compared, so changing the text in the loader means changing it here
        // as well.
        var e = Assert.Throws<NotImplementedException>(() => loader.GetProgress(out _, out _));
        Assert.Equal("To implete this method", e.Message);
    }
}
