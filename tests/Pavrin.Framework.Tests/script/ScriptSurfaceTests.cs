/*
 * Checks what scripts see of the Framework namespace and how its helpers behave when called from
 * Lua and from C#: garbage collection, the GCManager singleton, callbacks made from script
 * functions, and the types kept out of reach. Apart from one collection without a host, each check
 * needs Host() first, because Eval and State use the running state.
 */
using Framework;

namespace Pavrin.Framework.Tests.script;

public sealed class ScriptSurfaceTests : ScriptHostFixture
{
    [Fact]
    public void GC_collects_the_script_garbage_and_works_without_a_host()
    {
        GCManager.instance.GC(); // no host yet: only the managed collection

        Host();
        Eval("junk = {} for i = 1, 100000 do junk[i] = { i } end junk = nil");
        var before = State.MemoryKilobytes;
        Eval("Framework.GCManager.instance:GC()");
        // 1000 KB is only about 10 bytes for each of the 100,000 dropped tables, so the check
        // leaves wide room.
        Assert.True(State.MemoryKilobytes < before - 1000, $"{before} KB before, {State.MemoryKilobytes} KB after");
    }

    [Fact]
    public void GCManager_is_a_singleton_that_scripts_can_dispose()
    {
        Host();
        Assert.True((bool)Eval("return Framework.GCManager.instance == Framework.GCManager.instance")!);
        var first = GCManager.instance;
        Eval("Framework.GCManager.instance:Dispose()");
        Assert.NotSame(first, GCManager.instance);
        // Scripts cannot construct a second manager; pcall turns the error into false, and Eval
        // keeps just that first result.
        Assert.False((bool)Eval("return pcall(function() return Framework.GCManager() end)")!);
    }

    [Fact]
    public void CreateAction_turns_a_script_function_into_a_host_callback_with_its_self()
    {
        Host();
        Eval("""
            calls = {}
            owner = { name = 'owner' }
            function onTap(self) calls[#calls + 1] = self and self.name or 'none' end
            """);
        var action = global::Framework.LuaDelegateFactory.CreateAction(State.GetFunction("onTap")!, State.GetTable("owner"));
        action();
        // Without an owner the function receives nil as self and notes "none".
        global::Framework.LuaDelegateFactory.CreateAction(State.GetFunction("onTap")!)();
        Assert.Equal("owner,none", Eval("return table.concat(calls, ',')"));
        Assert.Equal("function", Eval("return type(Framework.LuaDelegateFactory.CreateAction(onTap, owner))"));
    }

    [Fact]
    public void The_script_host_itself_is_not_visible_to_scripts()
    {
        Host();
        // rawget bypasses any __index metamethod, so nil means that the table itself has no such
        // entry.
        Assert.Null(Eval("return rawget(Framework, 'LuaManager')"));
        Assert.Null(Eval("return rawget(Framework, 'LuaFileLoader')"));
        // A type that is exposed, as a counter-check that the namespace is filled at all.
        Assert.Equal("table", Eval("return type(Framework.LifecycleTrigger)"));
    }
}
