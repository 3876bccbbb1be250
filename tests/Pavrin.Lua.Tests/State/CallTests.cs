/*
 * Covers running chunks and calling functions from the host: results, error reporting, stack
 * balance, globals by dotted path and closing a state. The plain calls log a script error and
 * return null, false or a default value, while the OrThrow forms raise LuaException. Stack checks
 * record lua_gettop first and compare it after both successful and failing calls.
 */
using Engine;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua.Tests.State;

public sealed unsafe class CallTests : LuaFixture
{
    [Fact]
    public void ChunksReturnTheirResultsAndLeaveTheStackAsTheyFoundIt()
    {
        var top = lua_gettop(Lua.L);
        var results = Lua.DoStringOrThrow("return 1, 'two', true, nil");
        // The trailing nil is kept as a null entry, so the array has four elements.
        Assert.Equal([1.0, "two", true, null], results);
        Lua.DoString("error('x')");
        Lua.GetFunction("missing");
        Assert.Equal(top, lua_gettop(Lua.L));
    }

    [Fact]
    public void FunctionCallsFromTheHostLeaveTheStackAsTheyFoundItAndReturnOnlyTheirResults()
    {
        Lua["host"] = new CallBack();
        Lua.DoStringOrThrow(
            "function three() return 1, 2, 3 end function add(a, b) return a + b end function bad() error('nope') end " +
            "function nested() return host:Again(add) + 1 end");
        using var three = Lua.GetFunction("three")!;
        using var add = Lua.GetFunction("add")!;
        using var bad = Lua.GetFunction("bad")!;
        using var nested = Lua.GetFunction("nested")!;
        // Recorded after the four handles are fetched, so that only the calls below can change it.
        var top = lua_gettop(Lua.L);
        Assert.Equal([1.0, 2.0, 3.0], three.CallWithResults());
        Assert.Equal(5.0, add.Invoke<double, double, double>(2, 3));
        Assert.True(add.Call(1, 2));
        Assert.Null(bad.CallWithResults());
        Assert.Equal(0.0, bad.Invoke<double>());
        Assert.Throws<LuaException>(() => bad.CallOrThrow());
        // A call made by a host method while a call from the host is running.
        Assert.Equal(8.0, nested.Invoke<double>());
        Assert.Equal(top, lua_gettop(Lua.L));
        Assert.All(Errors, e => Assert.Contains("stack traceback:", e));
    }

    [LuaExpose]
    public sealed class CallBack
    {
        public double Again(LuaFunction f) => f.Invoke<double, double, double>(3, 4);
    }

    [Fact]
    public void RuntimeErrorsCarryTheTracebackOfWhereTheyHappened()
    {
        var e = Assert.Throws<LuaException>(() => Lua.DoStringOrThrow(
            "local function inner() error('boom') end\nlocal function outer() inner() end\nouter()", "script.lua"));
        Assert.Contains("boom", e.Message);
        Assert.DoesNotContain("stack traceback", e.Message);
        Assert.Contains("stack traceback:", e.LuaTraceback);
        Assert.Contains("in function 'inner'", e.LuaTraceback);
        Assert.Contains("script.lua\"]:2", e.LuaTraceback);
    }

    [Fact]
    public void SyntaxErrorsAreReportedWithTheChunkName()
    {
        var e = Assert.Throws<LuaException>(() => Lua.DoStringOrThrow("return +", "bad"));
        Assert.Contains("bad", e.Message);
    }

    [Fact]
    public void TheLoggingCallLogsTheErrorWithItsTracebackAndReturns()
    {
        Assert.Null(Lua.DoString("local t = nil; return t.x"));
        var error = Assert.Single(Errors);
        Assert.Contains("attempt to index", error);
        Assert.Contains("stack traceback:", error);
        // The state must remain usable after a logged error.
        Assert.Equal(2.0, Eval("return 2"));
    }

    [Fact]
    public void PrintGoesToTheLogAtInformationLevel()
    {
        Lua.DoStringOrThrow("print('a', 1, nil, true)");
        Assert.Contains((LogType.Info, "a\t1\tnil\ttrue"), Logged);
    }

    [Fact]
    public void GlobalsAreReadAndWrittenByDottedPath()
    {
        Lua.DoStringOrThrow("config = { depth = { value = 5 } }");
        Assert.Equal(5.0, Lua["config.depth.value"]);
        Lua["config.depth.value"] = "six";
        Assert.Equal("six", Eval("return config.depth.value"));
        // A missing table in the middle of the path gives null and not an index error.
        Assert.Null(Lua["config.nothing.here"]);
    }

    [Fact]
    public void AMissingFunctionIsLoggedUnlessAskedNotTo()
    {
        // The silent lookup comes first, so the empty log proves that logMissing was respected
        // before the second lookup adds its error.
        Assert.Null(Lua.GetFunction("Nope", logMissing: false));
        Assert.Empty(Errors);
        Assert.Null(Lua.GetFunction("Nope"));
        Assert.Contains("Nope", Assert.Single(Errors));
    }

    [Fact]
    public void DisposingClosesTheStateAndReleasesEveryHostObject()
    {
        var s = LuaState.Open();
        // The global table keeps both host objects reachable from Lua, so the count falls to zero
        // because of the close and not because of a Lua collection.
        s.DoStringOrThrow("keep = { Sample.Calculator(), Sample.Calculator() }");
        Assert.Equal(2, s.LiveObjectCount);
        s.Dispose();
        Assert.True(s.IsDisposed);
        Assert.Equal(0, s.LiveObjectCount);
        Assert.Throws<ObjectDisposedException>(() => s.DoString("return 1"));
        s.Dispose();
    }
}
