/*
 * Checks the static table of handles, mostly without loading anything: Get creates or finds a
 * handle by URL, Find only looks it up, and listResource keeps them in the order of creation. GC
 * drops handles nobody references, while ClearAll drops them whatever their count. The list and
 * the lookup by URL must agree after each of these.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>The handles on their own: one per URL, the collection of unreferenced ones and the clearing of all.</summary>
public sealed class PavResourceTests : ResourceFixture
{
    [Fact]
    public void OneHandlePerExactUrlKeepsTheTypesOfItsFirstRequest()
    {
        var first = PavResource.Get("Assets/a.txt", ResStorageType.Local, ResLoadType.Synchronize);
        var again = PavResource.Get("Assets/a.txt", ResStorageType.Remote, ResLoadType.Asynchronize);
        // URLs are compared with their case, so this is a second handle.
        var otherCase = PavResource.Get("Assets/A.txt", ResStorageType.Remote, ResLoadType.Asynchronize);

        Assert.Same(first, again);
        Assert.NotSame(first, otherCase);
        // The second request asked for Remote and Asynchronize; an existing handle ignores both.
        Assert.Equal((ResStorageType.Local, ResLoadType.Synchronize), (again.storageType, again.loadType));
        Assert.Same(first, PavResource.Find("Assets/a.txt"));
        Assert.Null(PavResource.Find("Assets/b.txt"));
        Assert.Equal([first, otherCase], PavResource.listResource);
        // Get alone takes no reference, so a handle that nobody retains goes with the next GC.
        Assert.Equal(0, first.referenceCount);
    }

    [Fact]
    public void GcFreesAnOlderDependencyInTheSameCallAndANewerOneInTheNext()
    {
        // The order of creation decides the outcome. Nothing holds holder, so the first GC frees
        // it and releases both dependencies; older.ab, created before it, goes in the same call,
        // while newer.ab, created after it, stays until the next one.
        var older = PavResource.Get("older.ab", ResStorageType.Local, ResLoadType.Synchronize);
        var holder = PavResource.Get("Assets/holder.txt", ResStorageType.Local, ResLoadType.Synchronize);
        var newer = PavResource.Get("newer.ab", ResStorageType.Local, ResLoadType.Synchronize);
        holder.AddDepend(older);
        holder.AddDepend(newer);
        // Adding the same dependency again must not leave a reference behind: once holder is
        // freed, the count of newer.ab is 0.
        holder.AddDepend(newer);

        PavResource.GC();
        Assert.Equal([newer], PavResource.listResource);
        Assert.Null(PavResource.Find("older.ab"));
        Assert.Equal(0, newer.referenceCount);

        PavResource.GC();
        Assert.Empty(PavResource.listResource);
    }

    [Fact]
    public void GcKeepsHeldHandlesInOrderAndTheIndexFollowsTheList()
    {
        var handles = Enumerable.Range(0, 1000)
            .Select(i => PavResource.Get("Assets/h" + i + ".txt", ResStorageType.Local, ResLoadType.Synchronize)).ToArray();
        // Retains handles 0, 3, 6 up to 999, which is 334 of the 1000, so the freed ones lie
        // between kept ones all along the list.
        foreach (var h in handles.Where((_, i) => i % 3 == 0)) h.Retain();

        PavResource.GC();

        Assert.Equal(handles.Where((_, i) => i % 3 == 0), PavResource.listResource);
        for (var i = 0; i < handles.Length; i++)
            Assert.Equal(i % 3 == 0 ? handles[i] : null, PavResource.Find(handles[i].url));
        // h1 was freed, so its URL gets a new handle, placed at the end of the list.
        var again = PavResource.Get("Assets/h1.txt", ResStorageType.Local, ResLoadType.Synchronize);
        Assert.NotSame(handles[1], again);
        Assert.Same(again, PavResource.listResource[^1]);
    }

    [Fact]
    public void ClearAllDisposesHeldHandlesTooAndDetachesThem()
    {
        TextBundle("a.ab", "Assets/a.txt");
        PavResource? bundle = null;
        // The extra reference would keep the bundle through a GC; ClearAll must not be stopped by
        // it.
        manager.Load("a.ab", ResStorageType.Local, r => { r.Retain(); bundle = r; }, ResLoadType.Synchronize);
        var opened = bundle!.GetAsset<Bundle>()!;

        PavResource.ClearAll();

        Assert.True(opened.isUnloaded);
        Assert.Null(bundle.GetAsset());
        // Whoever still has the old handle sees it done and without an asset, while a new request
        // for the URL gets a different handle.
        Assert.True(bundle.isDone);
        Assert.Empty(PavResource.listResource);
        Assert.NotSame(bundle, PavResource.Get("a.ab", ResStorageType.Local, ResLoadType.Synchronize));
    }

    [Fact]
    public void TheTypedAssetIsNullWithoutOneAndACastErrorForAnotherType()
    {
        var handle = PavResource.Get("Assets/a.txt", ResStorageType.Local, ResLoadType.Synchronize);
        Assert.Null(handle.GetAsset<TextAsset>());
        handle.SetAsset(new TextAsset("a", "hi"));
        Assert.Equal("hi", handle.GetAsset<TextAsset>()!.text);
        // A wrong type throws instead of giving null, so null keeps the one meaning that there is
        // no asset.
        Assert.Throws<InvalidCastException>(() => handle.GetAsset<Texture2D>());
    }
}
