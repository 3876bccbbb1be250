/*
 * Registers Lua functions as listeners on one UI element, injects pointer events and compares what
 * the functions wrote down. The constructor builds the canvas, the element and a Lua recorder,
 * record, which appends a line to the global table calls; Calls copies that table to the host.
 * Injected events are followed by Frames before the results are read, and the number of frames
 * matters where a button delays its click.
 */
using System.Numerics;
using Engine;
using Framework;
using Pavrin.Framework.Tests.script;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.ui;

/// <summary>The pointer triggers as scripts use them, in a real Lua state, pressed through the event system.</summary>
public sealed class PointerTriggerScriptTests : UIFixture
{
    readonly LuaState _lua;
    readonly EventSystem _events;
    readonly SceneObject _element;

    public PointerTriggerScriptTests()
    {
        LuaApiDumpTests.IncludeEverySurface();
        _lua = LuaState.Open();
        Window.SetHeadlessSize(1280, 720);
        // A power of two, so frame times add up without rounding and the frame in which a delayed
        // click arrives is exact.
        clock.SecondsPerFrame = 1 / 32.0;
        _events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject("Canvas", new RectTransform());
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        _element = new SceneObject("Element", new RectTransform());
        _element.transform.SetParent(root.transform, false);
        var rt = (RectTransform)_element.transform;
        // With anchors and pivot at zero the element covers 0 to 100 from the canvas corner, so
        // every point the tests inject lies on it.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(100, 100);
        _element.AddComponent<Image>();
        _element.AddComponent<Button>();
        _lua["element"] = _element.transform;
        // record joins its arguments with commas: a table by its name, userdata as 'event', the
        // rest through tostring. record(a, 1, 'x') leaves "a,1,x".
        _lua.DoStringOrThrow("""
            calls = {}
            function record(...)
                local parts = {}
                for i = 1, select('#', ...) do
                    local v = select(i, ...)
                    parts[#parts + 1] = type(v) == 'table' and (v.name or 'table') or type(v) == 'userdata' and 'event' or tostring(v)
                end
                calls[#calls + 1] = table.concat(parts, ',')
            end
            a = { name = 'a' }
            b = { name = 'b' }
            """);
        Frames(1);
    }

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Lua arrays start at 1, so entry i is read from t[i + 1].
    /// </summary>
    string[] Calls()
    {
        var t = _lua.GetTable("calls")!;
        var list = new string[t.Length];
        for (var i = 0; i < list.Length; i++) list[i] = (string)t[i + 1]!;
        return list;
    }

    void Tap()
    {
        _events.InjectPointer(new Vector2(50, 50), true);
        _events.InjectPointer(new Vector2(50, 50), false);
    }

    [Fact]
    public void A_script_click_listener_gets_its_table_and_values_after_the_release_animation_before_host_listeners()
    {
        var order = new List<string>();
        // A listener is known by its function and table, not by its values: the second add repeats
        // record with a and is dropped, while record with nil counts as another one. once removes
        // itself while the listeners are being called.
        _lua.DoStringOrThrow("""
            local t = Framework.ButtonTrigger.Get(element)
            t:AddClickListener(record, a, { 1, 'x' })
            t:AddClickListener(record, a, { 'ignored' })
            t:AddClickListener(record, nil, { 'plain' })
            function once() record('once'); Framework.ButtonTrigger.Get(element):RemoveClickListener(once, nil) end
            t:AddClickListener(once, nil, nil)
            """);
        var trigger = _element.GetComponent<ButtonTrigger>()!;
        trigger.AddClickListener(_ => order.Add("host after " + Calls().Length), null);
        Tap();
        Frames(6);
        // Six frames, 0.1875 s, are not enough for the release animation; the click arrives in the
        // seventh.
        Assert.Empty(Calls());
        Frames(1);
        Assert.Equal(["a,1,x", "plain", "once"], Calls());
        Assert.Equal(["host after 3"], order);

        // Calls the listeners directly, with no pointer or frame needed. once is gone by now, so
        // only two entries are added.
        _lua.DoStringOrThrow("Framework.ButtonTrigger.Get(element):InvokeClickListener()");
        Assert.Equal(["a,1,x", "plain", "once", "a,1,x", "plain"], Calls());
    }

    [Fact]
    public void Script_click_trigger_listeners_get_the_event_record_last_and_removal_matches_function_and_table()
    {
        // Removing record with nil matches neither a nor b and changes nothing; removing it with b
        // leaves only the listener with a.
        _lua.DoStringOrThrow("""
            local t = Framework.ClickTrigger.Get(element)
            t:AddDownListener(record, a, { 'down' })
            t:AddDownListener(record, b, { 'down' })
            t:AddClickListener(record, nil, { 'click' })
            t:RemoveDownListener(record, nil)
            t:RemoveDownListener(record, b)
            local d = Framework.DragTrigger.Get(element)
            d:AddEndListener(record, nil, { 'end' })
            """);
        Tap();
        Frames(1);
        Assert.Equal(["a,down,event", "end,event", "click,event"], Calls()); // the release (and its end) comes before the click
    }

    [Fact]
    public void Listeners_added_with_only_a_function_and_a_table_read_the_pointer_event_they_are_handed()
    {
        // No values are given, so the event follows the table directly as the second argument.
        _lua.DoStringOrThrow("""
            local function describe(self, e)
                calls[#calls + 1] = string.format('%s %d,%d from %d,%d moved %d,%d button %d clicks %d', self.name,
                    e.position.x, e.position.y, e.pressPosition.x, e.pressPosition.y, e.delta.x, e.delta.y, e.button, e.clickCount)
            end
            local t = Framework.ClickTrigger.Get(element)
            t:AddDownListener(describe, { name = 'down' })
            t:AddClickListener(describe, { name = 'click' })
            """);
        _events.InjectPointer(new Vector2(20, 30), true);
        // Lets the press be handled at its own point before the pointer moves.
        Frames(1);
        _events.InjectPointer(new Vector2(60, 70), false);
        Frames(1);

        // The click keeps the press point 20,30 and has moved 60 − 20 and 70 − 30. The count is
        // still 0 at the press and 1 at the click.
        Assert.Equal(["down 20,30 from 20,30 moved 0,0 button 0 clicks 0", "click 60,70 from 20,30 moved 40,40 button 0 clicks 1"], Calls());
    }
}
