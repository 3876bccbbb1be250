/*
 * Covers Lua functions used as host delegates and event handlers, and host delegates called from
 * Lua. Some tests assign or subscribe functions in script and let Sample.Calculator or Engine.Log
 * call them; others build delegates directly with LuaDelegateFactory. Callbacks record what they
 * got in Lua globals, which the assertions then read. Errors differ by direction: a host exception
 * becomes a Lua error, while a script error inside a callback is logged.
 */
namespace Pavrin.Lua.Tests.Delegates;

public sealed class DelegateTests : LuaFixture
{
    [Fact]
    public void AFunctionAssignedToADelegateFieldIsCalledByTheHostAndReadsBackAsItself()
    {
        var c = new Sample.Calculator();
        Lua["c"] = c;
        Lua.DoStringOrThrow("f = function(x) return x * 10 end c.transform = f");
        Assert.Equal(70, c.ApplyTransform(7));
        // Reading the field gives the original function, not a wrapper around the delegate, so
        // scripts can compare it.
        Assert.Equal(true, Eval("return rawequal(c.transform, f)"));
        Lua.DoStringOrThrow("c.transform = nil");
        // With nil the field is null again, and ApplyTransform falls back to -1.
        Assert.Equal(-1, c.ApplyTransform(7));
    }

    [Fact]
    public void AHostDelegateThatThrowsRaisesWhatItThrewInLua()
    {
        Lua["c"] = new Sample.Calculator { transform = x => throw new InvalidOperationException("no " + x) };
        // `pcall` catches the error in Lua, so the chunk itself succeeds and returns false with
        // the message.
        var r = Lua.DoStringOrThrow("local ok, e = pcall(function() return c.transform(3) end) return ok, e");
        Assert.Equal(false, r[0]);
        Assert.Contains("delegate: System.InvalidOperationException: no 3", (string)r[1]!);
    }

    [Fact]
    public void EventsTakeFunctionsThroughAddAndRemoveOncePerPair()
    {
        var c = new Sample.Calculator();
        Lua["c"] = c;
        // A handler is identified by its function and its object together, so the second identical
        // add has no effect. The third has no object and gets only the event's argument.
        Lua.DoStringOrThrow(
            "seen = {} local obj = { tag = 'o' } " +
            "function onChanged(self, s) seen[#seen + 1] = (self and self.tag or '-') .. s end " +
            "c:add_changed(onChanged, obj) c:add_changed(onChanged, obj) c:add_changed(function(s) seen[#seen + 1] = 'plain' .. s end) " +
            "holder = obj");
        c.RaiseChanged("1");
        // Must name the same function and object as the add. After it only the plain handler hears
        // "2", which makes three entries in all.
        Lua.DoStringOrThrow("c:remove_changed(onChanged, holder)");
        c.RaiseChanged("2");
        Assert.Equal([3.0, "o1", "plain1", "plain2"], Lua.DoStringOrThrow("return #seen, seen[1], seen[2], seen[3]"));
    }

    [Fact]
    public void TheFactoryMakesCallbacksOfTheShapesTheHostNeeds()
    {
        // `note` returns its argument count, so the Func below gives 3 for (1, 2, 3).
        Lua.DoStringOrThrow("log = {} function note(...) log[#log + 1] = table.concat({...}, ',') return select('#', ...) end " +
                            "obj = { name = 'self' } function method(self, x) log[#log + 1] = self.name .. x end");
        using var note = Lua.GetFunction("note")!;
        using var method = Lua.GetFunction("method")!;
        using var obj = Lua.GetTable("obj")!;
        LuaDelegateFactory.CreateAction(note)();
        LuaDelegateFactory.Create<Action<string>>(note)("a");
        // The bound object goes first, so `method` gets obj, 1 and "ignored"; Lua drops the extra
        // argument and logs "self1".
        LuaDelegateFactory.Create<Action<int, string>>(method, obj)(1, "ignored");
        Assert.Equal(3, LuaDelegateFactory.Create<Func<int, int, int, int>>(note)(1, 2, 3));
        LuaDelegateFactory.Create<Engine.LogMessageHandler>(note)("t", "s", Engine.LogType.Warning);
        // The first entry is empty because CreateAction passes no arguments, and LogType.Warning
        // arrives as the number 1.
        Assert.Equal(["", "a", "self1", "1,2,3", "t,s,1"], Lua.DoStringOrThrow("return unpack(log)"));
        Assert.True(LuaDelegateFactory.FunctionOf(LuaDelegateFactory.CreateAction(note)) == note);
    }

    [Fact]
    public void ACallbackWhoseScriptFailsLogsAndReturnsTheDefault()
    {
        Lua.DoStringOrThrow("function bad() error('callback broke') end");
        using var bad = Lua.GetFunction("bad")!;
        // The host caller sees no exception, only default(int), and the script's message goes to
        // the error log.
        Assert.Equal(0, LuaDelegateFactory.Create<Func<int>>(bad)());
        Assert.Contains("callback broke", Assert.Single(Errors));
    }

    [Fact]
    public void ScriptsSubscribeToStaticEngineEvents()
    {
        Lua.DoStringOrThrow("got = nil function onLog(text, trace, kind) if kind == Engine.LogType.Warning then got = text end end " +
                            "Engine.Log.add_messageReceived(onLog)");
        Engine.Log.Warning("heard");
        // The event is static and would keep the handler beyond this test. The second warning
        // shows that removal worked, since `got` keeps "heard".
        Lua.DoStringOrThrow("Engine.Log.remove_messageReceived(onLog)");
        Engine.Log.Warning("not heard");
        Assert.Equal("heard", Lua["got"]);
    }
}
