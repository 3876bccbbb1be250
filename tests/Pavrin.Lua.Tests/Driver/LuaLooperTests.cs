/*
 * Checks the LuaLooper component, which passes the engine's frame phases on to Lua beats such as
 * UpdateBeat and LateUpdateBeat. The constructor sets up a loop with a manual clock and a scene
 * object whose looper is given the fixture's Lua state. Each `_loop.Step()` then runs one frame,
 * and listeners write to Lua globals that the tests read afterwards.
 */
using Engine;

namespace Pavrin.Lua.Tests.Driver;

public sealed class LuaLooperTests : LuaFixture
{
    readonly EngineLoop _loop;

    public LuaLooperTests()
    {
        _loop = new(new ManualClock(1 / 30.0));
        var go = new SceneObject("lua");
        go.AddComponent<LuaLooper>().luaState = Lua;
    }

    [Fact]
    public void BeatsCallListenersWithSelfAndTheFrameTime()
    {
        // Adding the same function and object twice registers one listener, so each frame makes
        // two entries: the tick and the late one.
        Lua.DoStringOrThrow(
            "calls = {} obj = { name = 'o' } " +
            "function obj.tick(self, dt) calls[#calls + 1] = self.name .. string.format('%.4f', dt) end " +
            "UpdateBeat:Add(obj.tick, obj) UpdateBeat:Add(obj.tick, obj) " +
            "LateUpdateBeat:Add(function() calls[#calls + 1] = 'late' end) " +
            "FixedUpdateBeat:Add(function(dt) fixed = dt end)");
        _loop.Step();
        _loop.Step();
        // The first frame has a delta of 0, the second 1/30 s, shown as 0.0333.
        Assert.Equal([4.0, "o0.0000", "late", "o0.0333", "late"], Lua.DoStringOrThrow("return #calls, unpack(calls)"));
        Assert.Equal((double)Time.fixedDeltaTime, (double)Lua["fixed"]!, 6);
        Lua.DoStringOrThrow("UpdateBeat:Remove(obj.tick, obj)");
        _loop.Step();
        // Without the tick, the third frame adds only 'late', taking the count from 4 to 5.
        Assert.Equal(5.0, Eval("return #calls"));
    }

    [Fact]
    public void RemovingDuringDispatchSkipsTheRemovedAndKeepsTheRest()
    {
        // In the first frame `a` removes itself and `b` before `b` has had its turn, so only `c`
        // follows. The `d` added meanwhile waits for the next frame, which runs `c` and then `d`.
        Lua.DoStringOrThrow(
            "order = {} " +
            "function a() order[#order + 1] = 'a' UpdateBeat:Remove(a) UpdateBeat:Remove(b) UpdateBeat:Add(d) end " +
            "function b() order[#order + 1] = 'b' end " +
            "function c() order[#order + 1] = 'c' end " +
            "function d() order[#order + 1] = 'd' end " +
            "UpdateBeat:Add(a) UpdateBeat:Add(b) UpdateBeat:Add(c)");
        _loop.Step();
        _loop.Step();
        Assert.Equal(["a", "c", "c", "d"], Lua.DoStringOrThrow("return unpack(order)"));
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        Lua.DoStringOrThrow("n = 0 UpdateBeat:Add(function() error('listener broke') end) UpdateBeat:Add(function() n = n + 1 end)");
        _loop.Step();
        Assert.Equal(1.0, Lua["n"]);
        var error = Assert.Single(Errors);
        Assert.Contains("listener broke", error);
        Assert.Contains("stack traceback:", error);
    }

    [Fact]
    public void TheDriverReleasesReferencesQueuedByFinalisers()
    {
        Lua.DoStringOrThrow("function f() end");
        // Leaves a function wrapper unreachable without disposing it. Its finaliser only queues
        // the release, and the count drops from 1 to 0 when the looper's frame runs.
        Drop();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(1, Lua.PendingReleaseCount);
        _loop.Step();
        Assert.Equal(0, Lua.PendingReleaseCount);
    }

    /// <summary>
    /// Not inlined, so that no local or register of the calling test keeps the wrapper alive
    /// through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void Drop() => _ = Lua.GetFunction("f");
}
