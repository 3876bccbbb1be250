/*
 * Runs Lua chunks against the shared ResManager and checks from C# what the scripts saw and what
 * the handle registry holds afterwards. Scripts reach the same manager that the base fixture
 * prepares, so bundles written with TextBundle can be loaded from Lua by asset path. The base
 * constructor therefore sets up catalogs and scheduler before the Lua state opens, and Dispose
 * closes the state before the base clears the resources.
 */
using Framework;
using Pavrin.Framework.Tests.script;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>The resource manager and its handles as scripts use them, in a real Lua state.</summary>
public sealed class ResManagerScriptTests : ResourceFixture
{
    readonly LuaState _lua;

    public ResManagerScriptTests()
    {
        LuaApiDumpTests.IncludeEverySurface();
        _lua = LuaState.Open();
    }

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AScriptFunctionGetsItsSelfTableAndTheHandleAndKeepsItWithRetain()
    {
        TextBundle("a.ab", "Assets/a.txt");

        // The chunk returns eight values. The first load yields a loader even though it completes
        // inside the call, so "loader == nil" is false; the second finds the handle done, calls
        // back at once and returns nil. It also names the storage type as the string 'Local'
        // instead of the enum value.
        var results = _lua.DoStringOrThrow("""
            local owner = { name = 'owner' }
            local got = {}
            function owner:OnLoaded(handle)
              handle:Retain()
              got.self, got.handle = self.name, handle
            end
            local manager = Framework.ResManager.instance
            local loader = manager:Load('Assets/a.txt', Framework.ResStorageType.Local, owner.OnLoaded, owner,
              Framework.ResLoadType.Synchronize)
            local again = manager:Load('Assets/a.txt', 'Local', function(h) got.again = h end)
            return got.self, got.handle, got.handle.isDone, got.handle.error, got.handle:IsUnuse(), got.again == got.handle,
              loader == nil, again == nil
            """);

        Assert.Equal("owner", results[0]);
        var handle = Assert.IsType<PavResource>(results[1]);
        Assert.Same(PavResource.Find("Assets/a.txt"), handle);
        Assert.Equal([true, null, false, true, false, true], results[2..]);
        // Only OnLoaded retains; the second callback stores the handle without raising the count.
        Assert.Equal(1, handle.referenceCount);
    }

    [Fact]
    public void ABackgroundLoadCallsTheScriptFunctionInALaterFrameUnlessCancelled()
    {
        TextBundle("a.ab", "Assets/a.txt");
        _lua.DoStringOrThrow("""
            heard = {}
            function kept(handle) heard[#heard + 1] = 'kept ' .. handle.url end
            function dropped(handle) heard[#heard + 1] = 'dropped' end
            local manager = Framework.ResManager.instance
            manager:Load('Assets/a.txt', Framework.ResStorageType.Local, kept)
            manager:Load('Assets/a.txt', Framework.ResStorageType.Local, dropped)
            manager:Cancel('Assets/a.txt', dropped)
            """);

        // Cancel is given the same function value as Load, so only "kept" remains a listener and
        // the list ends with one entry.
        RunUntil(() => PavResource.Find("Assets/a.txt")!.isDone);
        Assert.Equal(1, (double)_lua.DoStringOrThrow("return #heard")[0]!);
        Assert.Equal("kept Assets/a.txt", _lua.DoStringOrThrow("return heard[1]")[0]);
        // Keeping only the url takes no reference, so the handle is free to go at the first
        // collection.
        _lua.DoStringOrThrow("Framework.PavResource.GC()");
        Assert.Null(PavResource.Find("Assets/a.txt"));
    }
}
