/*
 * Calls Dispose on a Lua state from a host delegate that Lua itself is running. The script
 * function closer calls closeState, which disposes the state and records how it answers further
 * calls, then closer sets a global and returns its tag. The tests enter closer by different routes
 * and check that its result still arrives and that the state is disposed once the outermost call
 * has returned.
 */
using Engine;

namespace Pavrin.Lua.Tests.State;

/// <summary>A state disposed while a call from the host is running on it: the close waits for the outermost
/// call to return, and calls into the closing state are refused.</summary>
public sealed class DeferredCloseTests : LuaFixture
{
    readonly EngineLoop _loop;
    /// <summary>
    /// Holds what closeState saw while the state was closing, for comparison after the call, when
    /// those conditions no longer hold.
    /// </summary>
    readonly List<string> _inside = new();

    public DeferredCloseTests()
    {
        _loop = new(new ManualClock(1 / 30.0));
        Lua["closeState"] = new Action(() =>
        {
            Lua.Dispose();
            Lua.Dispose(); // a second Dispose while closing changes nothing
            _inside.Add("closing " + Lua.IsClosing + ", disposed " + Lua.IsDisposed);
            // A function can still be looked up while the state is closing; it is the call that is
            // refused.
            using var fn = Lua.GetFunction("nested");
            _inside.Add("call " + fn!.Call());
            _inside.Add("dostring " + (Lua.DoString("return 1") == null));
            _inside.Add("throws " + Assert.Throws<LuaException>(() => Lua.DoStringOrThrow("return 1")).Message);
        });
        // The statements after closeState() show that the running call goes on to its end and
        // still delivers its return value.
        Lua.DoStringOrThrow("function nested() nestedRan = true end " +
                            "function closer(tag) closeState() after = tag return tag end");
    }

    public enum Entry { DoString, Call, Invoke, CallWithResults, Beat }

    [Theory]
    [InlineData(Entry.DoString)]
    [InlineData(Entry.Call)]
    [InlineData(Entry.Invoke)]
    [InlineData(Entry.CallWithResults)]
    [InlineData(Entry.Beat)]
    public void Disposing_from_inside_a_call_closes_the_state_when_the_call_returns(Entry entry)
    {
        using var closer = Lua.GetFunction("closer")!;
        object? result = null;
        switch (entry)
        {
            case Entry.DoString: result = Lua.DoString("return closer('done')")![0]; break;
            case Entry.Call: result = closer.Call("done"); break;
            case Entry.Invoke: result = closer.Invoke<string, string>("done"); break;
            case Entry.CallWithResults: result = closer.CallWithResults("done")![0]; break;
            case Entry.Beat:
                new SceneObject("lua").AddComponent<LuaLooper>().luaState = Lua;
                Lua.DoStringOrThrow("UpdateBeat:Add(function() closer('done') end)");
                // The listener's return value is not visible here, so result is set by hand. The
                // second step runs after the state has closed, and the exact four entries in
                // _inside show that the listener ran once.
                _loop.Step();
                _loop.Step();
                result = "done";
                break;
        }
        Assert.Equal(entry == Entry.Call ? true : "done", result);
        Assert.True(Lua.IsDisposed);
        Assert.False(Lua.IsClosing);
        Assert.Equal(["closing True, disposed False", "call False", "dostring True", "throws call refused: the Lua state is closing"], _inside);
        Assert.Single(Logged, l => l.type == LogType.Info && l.text.Contains("closes when the outermost call returns"));
        // The refused Call and DoString log one error each; the refused DoStringOrThrow reports
        // only by its exception. The next line rules out other errors.
        Assert.Equal(2, Errors.Count(e => e.Contains("the Lua state is closing")));
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void The_close_waits_for_the_outermost_of_nested_calls()
    {
        Lua["callBack"] = new Func<string>(() => Lua.GetFunction("closer")!.Invoke<string, string>("inner")!);
        // The inner Invoke returns first, but the chunk still reads the global after, so the state
        // must stay open until DoString itself has its results.
        Assert.Equal(["inner", true], Lua.DoString("local r = callBack() return r, after == 'inner'"));
        Assert.True(Lua.IsDisposed);
    }

    [Fact]
    public void Disposing_outside_any_call_closes_at_once()
    {
        Lua.Dispose();
        Assert.True(Lua.IsDisposed);
        Assert.DoesNotContain(Logged, l => l.text.Contains("outermost"));
    }
}
