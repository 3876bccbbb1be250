/*
 * Checks a component that calls Lua listeners when its object starts or is destroyed: with which
 * arguments, how often, and what changes during a walk do. The listener tests register functions
 * from _lua, step frames, and read the strings that record has put into the Lua table calls. Start
 * listeners need only the frames, while destroy listeners also need a script host that is running.
 * The last test uses the host's own state instead, through State and Eval.
 */
using Engine;
using Framework;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.script;

public sealed class LifecycleTriggerTests : ScriptHostFixture
{
    // The listeners live in a state of their own, so that whether the script host still runs is the only
    // thing that decides whether destroy listeners are called.
    readonly LuaState _lua = new();

    /// <summary>
    /// Joins the arguments with commas and shows a table by its name: self a with 1 and "x" gives
    /// "a,1,x", and a call without arguments gives an empty string.
    /// </summary>
    public LifecycleTriggerTests() => _lua.DoStringOrThrow("""
        calls = {}
        function record(...)
            local parts = {}
            for i = 1, select('#', ...) do
                local v = select(i, ...)
                parts[#parts + 1] = type(v) == 'table' and v.name or tostring(v)
            end
            calls[#calls + 1] = table.concat(parts, ',')
        end
        function other() calls[#calls + 1] = 'other' end
        a = { name = 'a' }
        """);

    /// <summary>
    /// The fixture goes first, because what it tears down may still hold functions that live in
    /// _lua.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _lua.Dispose();
    }

    LuaFunction Fn(string name) => _lua.GetFunction(name)!;

    string[] Calls()
    {
        var t = _lua.GetTable("calls")!;
        var list = new string[t.Length];
        // Lua sequences start at 1, so list[0] is read from t[1].
        for (var i = 0; i < list.Length; i++) list[i] = (string)t[i + 1]!;
        return list;
    }

    [Fact]
    public void Get_adds_the_trigger_once()
    {
        var go = new SceneObject("Button");
        var first = LifecycleTrigger.Get(go.transform);
        Assert.Same(first, LifecycleTrigger.Get(go.transform));
        Assert.Single(go.GetComponents<LifecycleTrigger>());
    }

    [Fact]
    public void Start_listeners_are_called_once_with_self_and_fixed_arguments_and_duplicates_once()
    {
        var trigger = LifecycleTrigger.Get(new SceneObject("Panel").transform);
        // A listener is known by its function and self table, not by its fixed arguments. The
        // second add is therefore a duplicate and its 2 is lost, while the third, without a self,
        // is a listener of its own and records the empty string.
        trigger.AddStartListener(Fn("record"), _lua.GetTable("a"), 1, "x");
        trigger.AddStartListener(Fn("record"), _lua.GetTable("a"), 2);
        trigger.AddStartListener(Fn("record"));
        trigger.AddStartListener(Fn("other"));
        trigger.RemoveStartListener(Fn("other"));
        Assert.Empty(Calls());

        Frames(3);
        Assert.Equal(["a,1,x", ""], Calls());

        // The start has already passed, so this listener is called neither at once nor in a later
        // frame.
        trigger.AddStartListener(Fn("record"), null, "late");
        Frames(2);
        Assert.Equal(["a,1,x", ""], Calls());
    }

    [Fact]
    public void A_walk_skips_listeners_removed_during_it_and_calls_none_added_during_it()
    {
        var trigger = LifecycleTrigger.Get(new SceneObject("Panel").transform);
        // When first runs, other is still ahead in the walk and gets skipped, and the listener it
        // appends is left out. It looks up the global trigger only when called, so it can be
        // defined before that global is set.
        _lua.DoStringOrThrow("""
            function first()
                calls[#calls + 1] = 'first'
                trigger:RemoveStartListener(other)
                trigger:AddStartListener(record, nil, 'added')
            end
            """);
        // The method calls inside first work only once the trigger's type is registered and bound
        // into this state.
        LuaRegistry.Include(typeof(LifecycleTrigger).Assembly);
        _lua.BindAll();
        _lua["trigger"] = trigger;
        trigger.AddStartListener(Fn("first"));
        trigger.AddStartListener(Fn("other"));
        trigger.AddStartListener(Fn("record"), null, "last");
        Frames(2);
        Assert.Equal(["first", "last"], Calls());
    }

    [Theory]
    [InlineData("running", true)]
    [InlineData("not started", false)]
    [InlineData("cleared", false)]
    [InlineData("absent", false)]
    public void Destroy_listeners_are_called_only_while_the_script_host_has_its_state(string host, bool called)
    {
        // "absent" makes no host, "not started" makes one without initializing it, and "cleared"
        // starts one and then takes its state away.
        if (host != "absent") Host(init: host != "not started");
        if (host == "cleared") LuaManager.instance!.Clear();
        var go = new SceneObject("Panel");
        var trigger = LifecycleTrigger.Get(go.transform);
        trigger.AddDestroyListener(Fn("record"), _lua.GetTable("a"), "bye");
        // Has the same function and self as the listener before, so it is not added, and "a,bye"
        // is the only record possible.
        trigger.AddDestroyListener(Fn("record"), _lua.GetTable("a"), "twice");
        Frames(1);
        EngineObject.Destroy(go);
        Frames(1);
        Assert.Equal(called ? ["a,bye"] : [], Calls());
    }

    [Fact]
    public void At_shutdown_destroy_listeners_after_the_host_are_not_called()
    {
        // Made first so that it is the first root. In the opposite order the destroy listener
        // would be reached while the host still had its state.
        var starterObject = new SceneObject("Starter");
        starterObject.AddComponent<LuaManager>().Init();
        var before = LifecycleTrigger.Get(new SceneObject("Later").transform);
        before.AddDestroyListener(Fn("record"), null, "gone");
        Frames(1);
        loop.Shutdown(); // the host's object is the first root: it goes first
        Assert.Empty(Calls());
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_trigger_works_from_scripts_of_the_host()
    {
        Host();
        // Both adds of onStart share one self, so only the one with 1 counts. Removing onStart
        // from the destroy listeners, where it was not added, has no effect. holder is a global
        // because the next chunk cannot see the local go.
        State.DoStringOrThrow("""
            seen = {}
            local go = Engine.SceneObject('FromLua')
            local t = Framework.LifecycleTrigger.Get(go.transform)
            assert(t == Framework.LifecycleTrigger.Get(go.transform))
            local self = { tag = 'self' }
            local function onStart(s, n) seen[#seen + 1] = s.tag .. n end
            t:AddStartListener(onStart, self, 1)
            t:AddStartListener(onStart, self, 2)
            t:AddDestroyListener(function() seen[#seen + 1] = 'destroyed' end)
            t:RemoveDestroyListener(onStart, self)
            holder = go
            """);
        Frames(2);
        State.DoStringOrThrow("Engine.EngineObject.Destroy(holder)");
        Frames(1);
        Assert.Equal("self1,destroyed", Eval("return table.concat(seen, ',')"));
    }
}
