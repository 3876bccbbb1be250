/*
 * Checks events that hold two kinds of listeners, host delegates and Lua functions, and the
 * classes LuaListener and HostListener on their own. An event's Invoke walks the host delegates
 * first and the script listeners after them. The tests settle which arguments a listener gets,
 * when two listeners count as one, and what a callback may change while a walk is under way.
 * Script calls are recorded by the Lua function record in the table calls, host calls mostly in a
 * local list. LuaDelegateFactory links the two sides by making a host delegate from a script
 * function.
 */
using Core;
using Engine;
using Framework;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.script;

public sealed class ListenerTests : FrameFixture
{
    readonly LuaState _lua = new();

    /// <summary>
    /// The loop runs to select('#'), so nil arguments are recorded too. A table shows as its name:
    /// self a with the event argument 5 gives "a,5".
    /// </summary>
    public ListenerTests() => _lua.DoStringOrThrow("""
        calls = {}
        function record(...)
            local parts = {}
            for i = 1, select('#', ...) do
                local v = select(i, ...)
                parts[#parts + 1] = type(v) == 'table' and (v.name or 'table') or tostring(v)
            end
            calls[#calls + 1] = table.concat(parts, ',')
        end
        a = { name = 'a' }
        b = { name = 'b' }
        """);

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    LuaFunction Fn(string name) => _lua.GetFunction(name)!;

    LuaTable Table(string name) => _lua.GetTable(name)!;

    string[] Calls()
    {
        var t = Table("calls");
        var list = new string[t.Length];
        for (var i = 0; i < list.Length; i++) list[i] = (string)t[i + 1]!;
        return list;
    }

    [Fact]
    public void A_script_listener_gets_self_then_fixed_then_event_arguments_up_to_nine()
    {
        new LuaListener(Fn("record"), Table("a"), [1, "x"]).Invoke("ev");
        new LuaListener(Fn("record"), null, null).Invoke(7);
        new LuaListener(Fn("record"), Table("b"), null).Invoke(1, 2);
        // Self, seven fixed arguments and one from the event make nine, the most a call can carry.
        // The next listener would need ten and is not called at all, which is why five invocations
        // leave four records.
        new LuaListener(Fn("record"), Table("a"), [1, 2, 3, 4, 5, 6, 7]).Invoke("ninth");
        new LuaListener(Fn("record"), Table("a"), [1, 2, 3, 4, 5, 6, 7, 8]).Invoke("tenth");
        Assert.Equal(["a,1,x,ev", "7", "b,1,2", "a,1,2,3,4,5,6,7,ninth"], Calls());
    }

    [Fact]
    public void Script_listeners_are_equal_by_function_and_self_table()
    {
        var ev = new EventActionT1<int>();
        // Five adds leave three listeners: record with a, record with b, and record without a
        // self.
        ev.AddListener(Fn("record"), Table("a"));
        ev.AddListener(Fn("record"), Table("a"));
        ev.AddListener(Fn("record"), Table("b"));
        ev.AddListener(Fn("record"));
        ev.AddListener(Fn("record"));
        ev.Invoke(5);
        Assert.Equal(["a,5", "b,5", "5"], Calls());

        // Removal goes by the same pair of function and self, so only the listener with b is left.
        // The table calls is not emptied in between, and the last assertion repeats the first
        // three records.
        ev.RemoveListener(Fn("record"), Table("a"));
        ev.RemoveListener(Fn("record"));
        ev.RemoveListener(Fn("record"), Table("a")); // not there any more: nothing happens
        ev.Invoke(6);
        Assert.Equal(["a,5", "b,5", "5", "b,6"], Calls());
    }

    [Fact]
    public void Callbacks_made_from_one_script_function_and_self_are_one_host_listener()
    {
        // What the binding hands the host each time a script passes a function for a callback parameter.
        Action<int> Made(LuaTable? self) => Pavrin.Lua.LuaDelegateFactory.Create<Action<int>>(Fn("record"), self);
        // Made asks for a delegate anew each time, so adding and removing have to recognise the
        // script function and self behind it. That is how a script can remove a callback without
        // having kept the delegate.
        var ev = new EventActionT1<int>();
        ev.AddListener(Made(Table("a")));
        ev.AddListener(Made(Table("a")));
        ev.AddListener(Made(null));
        ev.Invoke(1);
        Assert.Equal(["a,1", "1"], Calls());

        ev.RemoveListener(Made(Table("a")));
        ev.Invoke(2);
        Assert.Equal(["a,1", "1", "2"], Calls());

        // Equality covers the callback and the owner passed with it. The self table is part of the
        // callback, so the same function with a is a different one.
        var native = new HostListener(Pavrin.Lua.LuaDelegateFactory.Create<Action<object?>>(Fn("record")), this);
        Assert.True(native.Equals(Pavrin.Lua.LuaDelegateFactory.Create<Action<object?>>(Fn("record")), this));
        Assert.False(native.Equals(Pavrin.Lua.LuaDelegateFactory.Create<Action<object?>>(Fn("record"), Table("a")), this));
    }

    [Fact]
    public void Host_callbacks_run_before_script_listeners_and_their_failures_propagate()
    {
        var order = new List<string>();
        var ev = new EventActionT1<string>();
        ev.AddListener(Fn("record"));
        Action<string> host = s => order.Add("host " + s);
        ev.AddListener(host);
        ev.AddListener(host);
        Assert.True(ev.HasListener());
        ev.Invoke("go");
        Assert.Equal(["host go"], order);
        Assert.Equal(["go"], Calls());

        // The event lets a host callback's exception out to the caller of Invoke, whereas a
        // HostListener logs it.
        ev.AddListener(_ => throw new InvalidOperationException("host failed"));
        Assert.Throws<InvalidOperationException>(() => ev.Invoke("again"));

        // With no script listener present, HasListener has to count host callbacks by themselves.
        var onlyHost = new EventAction();
        onlyHost.AddListener(() => { });
        Assert.True(onlyHost.HasListener());
    }

    [Fact]
    public void Changes_during_an_invocation_follow_the_walk_rules()
    {
        var ev = new EventActionT1<int>();
        var seen = new List<string>();
        // Declared ahead because the body of first refers to it; it is assigned before Invoke,
        // which is when that body reads it.
        Action<int>? second = null;
        Action<int> late = _ => seen.Add("late");
        Action<int> first = _ =>
        {
            seen.Add("first");
            ev.AddListener(late);          // appended: called in this walk
            ev.RemoveListener(second!);    // not reached yet: skipped
            ev.AddListener(Fn("record"));  // script listener added during the host walk: called
        };
        second = _ => seen.Add("second");
        ev.AddListener(first);
        ev.AddListener(second);
        // The host walk follows the live list: while first runs, [first, second] grows by late and
        // loses second, so late is called next.
        ev.Invoke(1);
        Assert.Equal(["first", "late"], seen);
        Assert.Equal(["1"], Calls());

        seen.Clear();
        var selfRemoving = new EventActionT1<int>();
        Action<int>? me = null;
        me = _ =>
        {
            seen.Add("me");
            selfRemoving.RemoveListener(me!);
        };
        selfRemoving.AddListener(me);
        selfRemoving.AddListener(_ => seen.Add("after me"));
        selfRemoving.Invoke(1);
        Assert.Equal(["me"], seen); // removing the one being called ends that walk
        // The list seen is not cleared in between: "me" comes from the first walk, and this one,
        // with me gone, adds "after me".
        selfRemoving.Invoke(2);
        Assert.Equal(["me", "after me"], seen);
    }

    [Fact]
    public void RemoveAllListener_during_the_host_walk_empties_the_script_walk()
    {
        var ev = new EventActionT1<int>();
        var seen = new List<string>();
        // Clearing everything does not end the host walk, which goes on over the list it began
        // with, unlike the removal of a single listener. The script listeners are reached only
        // afterwards, and by then none are left.
        ev.AddListener(_ =>
        {
            seen.Add("clears");
            ev.RemoveAllListener();
        });
        ev.AddListener(_ => seen.Add("still on the old list"));
        ev.AddListener(Fn("record"));
        ev.Invoke(3);
        Assert.Equal(["clears", "still on the old list"], seen);
        Assert.Empty(Calls());
        Assert.False(ev.HasListener());
    }

    [Fact]
    public void InvokeAndCleanup_leaves_the_event_empty_even_when_a_listener_registers_again()
    {
        var ev = new EventActionT1<int>();
        var calls = 0;
        Action<int>? host = null;
        // Registers itself again while it is being called. That registration must not survive the
        // cleanup, or the event would still have a listener afterwards.
        host = _ =>
        {
            calls++;
            ev.AddListener(host!);
        };
        ev.AddListener(host);
        ev.AddListener(Fn("record"), Table("a"));
        ev.InvokeAndCleanup(9);
        Assert.False(ev.HasListener());
        Assert.Equal(1, calls);
        // The script listener is called as well before the event is emptied.
        Assert.Equal(["a,9"], Calls());
    }

    [Fact]
    public void A_host_listener_calls_only_the_shape_that_takes_all_its_arguments_and_logs_failures()
    {
        var got = new List<string>();
        // A callback runs only if the fixed and event arguments together match its parameter
        // count, fixed ones first: "f" and "e" give "two fe", and three fixed plus one from the
        // event fit the four-parameter shape. The one-parameter callback with a fixed "f" would
        // get two, so it is passed over.
        new HostListener(x => got.Add("one " + x), this).Invoke("e");
        new HostListener((x, y) => got.Add("two " + x + y), this, "f").Invoke("e");
        new HostListener(x => got.Add("never"), this, "f").Invoke("e");
        new HostListener(() => got.Add("none"), this).Invoke();
        new HostListener((a, b, c, d) => got.Add("four"), this, 1, 2, 3).Invoke(4);
        // Invoke returns normally here; the exception's message goes into the error log behind a
        // set prefix.
        new HostListener(_ => throw new InvalidOperationException("bad callback"), this).Invoke(1);
        Assert.Equal(["one e", "two fe", "none", "four"], got);
        Assert.Contains(logged, l => l.type == LogType.Error && l.text == "Error invoking callback: bad callback");

        Action<object?> cb = _ => { };
        var listener = new HostListener(cb, this);
        Assert.True(listener.Equals(cb, this));
        Assert.False(listener.Equals(cb, new object()));
    }
}
