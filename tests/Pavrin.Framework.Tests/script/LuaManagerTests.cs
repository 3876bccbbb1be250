/*
 * Exercises the life of the script host: Init creates the Lua state and its looper, StartMain or
 * StartUpdate runs a script entry point, and Clear, destruction or engine shutdown ends the state.
 * Tests write small scripts first, start a host, then read script globals with Eval or look at the
 * log. Scripts report through globals while the state lives; what happens as it closes is reported
 * with print, since the log outlives the state. The host is reached through the static
 * LuaManager.instance, so the tests also check that it is null after destruction.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.script;

public sealed class LuaManagerTests : ScriptHostFixture
{
    const string FocusScript = """
        focus = {}
        function OnApplicationPause() focus[#focus + 1] = 'pause' end
        function OnApplicationResume() focus[#focus + 1] = 'resume' end
        """;

    /// <summary>
    /// Joins the heard events in order, for example "pause,resume"; an untouched table gives an
    /// empty string.
    /// </summary>
    string Focus() => (string)Eval("return table.concat(focus, ',')")!;

    [Fact]
    public void Init_starts_a_state_with_the_driver_on_the_host_object_and_Clear_takes_both_away()
    {
        var host = Host(init: false);
        Assert.True(host.IsClear());
        host.Init();
        Assert.False(host.IsClear());
        Assert.Same(host.sceneObject, host.loop!.sceneObject);
        Assert.Same(host.luaState, host.loop.luaState);
        Assert.IsType<LuaFileLoader>(host.luaState!.Loader);

        Eval("ticks = 0; UpdateBeat:Add(function() ticks = ticks + 1 end)");
        Frames(3);
        // Three frames need only give two ticks, so the test does not depend on whether the first
        // frame already ticks.
        Assert.True((double)Eval("return ticks")! >= 2);

        // Both are kept in locals because Clear drops the host's reference to the looper, and they
        // are inspected afterwards.
        var state = host.luaState;
        var looper = host.loop;
        host.Clear();
        Assert.True(host.IsClear());
        Assert.True(state.IsDisposed);
        Assert.Null(host.loop);
        // The looper's death is checked only after a frame has run, so the test does not demand
        // that it is gone the moment Clear returns.
        Frames(1);
        Assert.False(EngineObject.IsAlive(looper));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_second_Init_keeps_the_running_state()
    {
        var host = Host();
        var state = host.luaState;
        host.Init();
        Assert.Same(state, host.luaState);
        Assert.False(state!.IsDisposed);
        Assert.Contains(Lines(LogType.Warning), l => l.Contains("already running"));
    }

    [Fact]
    public void Focus_changes_reach_the_script_only_after_StartMain()
    {
        Host(init: false);
        // This loop is the engine loop of the fixture, not the looper in host.loop. The change
        // must pass without an error, which the last assertion covers.
        loop.SetFocus(false); // no state yet
        loop.SetFocus(true);

        BuiltIn("Main.lua", "function Main() end");
        LuaManager.instance!.Init();
        // The functions exist from here on, so the empty result below comes from StartMain not
        // having run, not from missing handlers.
        Eval(FocusScript);
        loop.SetFocus(false);
        loop.SetFocus(true);
        Assert.Equal("", Focus());

        LuaManager.instance.StartMain(null, null, 0);
        loop.SetFocus(false);
        loop.SetFocus(true);
        Assert.Equal("pause,resume", Focus());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Focus_changes_without_the_script_functions_call_nothing()
    {
        BuiltIn("Main.lua", "function Main() end");
        Host().StartMain(null, null, 0);
        loop.SetFocus(false);
        loop.SetFocus(true);
        Assert.Empty(Errors);
    }

    [Fact]
    public void StartMain_runs_Main_with_the_splash_the_resource_and_the_fraction()
    {
        BuiltIn("Main.lua", """
            function Main(splash, resource, percent)
                got = splash.name .. '|' .. tostring(resource) .. '|' .. tostring(percent)
            end
            """);
        var host = Host();
        // 0.25 is exact as a float, so Lua prints it unchanged; a value such as 0.1f would show
        // rounding digits once widened to a double.
        host.StartMain(new SceneObject("Splash"), "handle", 0.25f);
        Assert.Equal("Splash|handle|0.25", Eval("return got"));
        Assert.Contains(Lines(LogType.Info), l => l == "StartMain");
    }

    /// <summary>
    /// Script text and the error it must cause: a runtime error, a syntax error reported with the
    /// file name, a file that runs but defines no Main, and null for no file at all.
    /// </summary>
    public static TheoryData<string?, string> BrokenMains => new()
    {
        { "function Main() error('boom in Main') end", "boom in Main" },
        { "function Main( end", "Main.lua" },
        { "x = 1", "Lua function Main does not exist" },
        { null, "cannot find script 'Main.lua'" },
    };

    [Theory]
    [MemberData(nameof(BrokenMains))]
    public void A_failing_Main_is_logged_and_the_host_runs_on(string? main, string error)
    {
        if (main != null) BuiltIn("Main.lua", main + "\n" + FocusScript.Replace("focus = {}", ""));
        var host = Host();
        Eval("focus = {}");
        host.StartMain(null, null, 0);
        // One line, about the cause: no follow-up that contradicts it ("Main does not exist" after a
        // file that did not run).
        Assert.Contains(error, Assert.Single(Errors));
        // Only the row that raises an error inside Main has a call stack to report. For the null
        // row the comparison with true is false, so the check is skipped.
        if (main?.Contains("error(") == true)
            Assert.Contains(Errors, l => l.Contains("stack traceback") && l.Contains("Main.lua:1"));

        // A fresh handler that still ticks proves that the failure left both the state and its
        // frame driver working.
        Eval("ticks = 0; UpdateBeat:Add(function() ticks = ticks + 1 end)");
        Frames(2);
        Assert.False(host.IsClear());
        Assert.True((double)Eval("return ticks")! >= 1);
    }

    [Fact]
    public void StartMain_and_StartUpdate_without_a_state_log_and_return()
    {
        var host = Host(init: false);
        host.StartMain(null, null, 0);
        host.StartUpdate(null);
        // One error for each of the two calls, and neither throws.
        Assert.Equal(2, Errors.Count(l => l.Contains("there is no Lua state")));
    }

    [Fact]
    public void StartUpdate_runs_the_update_starter_with_the_splash()
    {
        BuiltIn("ResUpdate/ResUpdateStarter.lua", "function StartUpdate(splash) updated = splash.name end");
        Host().StartUpdate(new SceneObject("Splash"));
        Assert.Equal("Splash", Eval("return updated"));
    }

    public enum HostState { NeverStarted, Cleared, Running, RunningWithoutQuit }

    [Theory]
    [InlineData(HostState.NeverStarted, false)]
    [InlineData(HostState.Cleared, false)]
    [InlineData(HostState.Running, true)]
    [InlineData(HostState.RunningWithoutQuit, false)]
    public void Destroying_the_host_calls_OnApplicationQuit_only_with_a_state(HostState hostState, bool quitCalled)
    {
        // The quit function reports with print, which arrives as an Info line and can be read
        // after the state is gone. RunningWithoutQuit leaves the function out, and the missing
        // function must not cause an error.
        BuiltIn("Main.lua", hostState == HostState.RunningWithoutQuit
            ? "function Main() end"
            : "function Main() end\nfunction OnApplicationQuit() print('quit heard') end");
        var host = Host(init: hostState != HostState.NeverStarted);
        // The cleared host is started first, so its row also shows that Clear itself does not call
        // OnApplicationQuit.
        if (hostState != HostState.NeverStarted) host.StartMain(null, null, 0);
        if (hostState == HostState.Cleared) host.Clear();
        var state = host.luaState;

        EngineObject.DestroyImmediate(host.sceneObject);
        Assert.Equal(quitCalled, Lines(LogType.Info).Contains("quit heard"));
        Assert.Null(LuaManager.instance);
        // The state was read after the optional Clear, so a host that holds none by then passes
        // with null.
        Assert.True(state == null || state.IsDisposed);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Covers a direct call from C# and a call made by the frame driver. In both, the state must
    /// survive until the running script has finished, because closing it earlier would pull it away
    /// from under the code still executing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_script_destroying_the_host_from_inside_a_call_closes_the_state_once_the_call_returns(bool fromBeat)
    {
        BuiltIn("Main.lua", "function Main() end\nfunction OnApplicationQuit() print('quit heard') end");
        var host = Host();
        host.StartMain(null, null, 0);
        var state = host.luaState!;
        state["hostObject"] = host.sceneObject;
        // The print and the return value after the destroy prove that the chunk runs to its end.
        // The return has to stay last, as Lua allows it only at the end of a block, and this also
        // lets the text be wrapped in a function.
        const string destroy = "Engine.EngineObject.DestroyImmediate(hostObject) print('after the destroy') return 'returned'";
        if (fromBeat)
        {
            state.DoStringOrThrow("UpdateBeat:Add(function() " + destroy + " end)");
            Frames(2);
        }
        else Assert.Equal(["returned"], state.DoStringOrThrow(destroy));

        Assert.True(state.IsDisposed);
        Assert.Null(LuaManager.instance);
        // Exactly one line: the delayed close must not call the quit function a second time.
        Assert.Single(Lines(LogType.Info), l => l == "quit heard");
        Assert.Single(Lines(LogType.Info), l => l == "after the destroy");
        Assert.Single(Lines(LogType.Info), l => l.Contains("closes when the outermost call returns"));
        // Further frames must not try to drive the disposed state, which would show up as errors.
        Frames(2);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Shutting_the_engine_down_calls_OnApplicationQuit_once_and_closes_the_state()
    {
        BuiltIn("Main.lua", "function Main() end\nfunction OnApplicationQuit() print('quit heard') end");
        var host = Host();
        host.StartMain(null, null, 0);
        var state = host.luaState!;
        Frames(1);
        loop.Shutdown();
        Assert.Single(Lines(LogType.Info), l => l == "quit heard");
        Assert.True(state.IsDisposed);
    }

    [Fact]
    public void Require_goes_through_the_app_reader_with_dotted_module_names()
    {
        BuiltIn("Util/Tools.lua", "return { answer = 42 }");
        Host();
        // The dot in the module name becomes a folder separator, so Util.Tools leads to
        // Util/Tools.lua. Lua numbers arrive as double, hence 42.0.
        Assert.Equal(42.0, Eval("return require('Util.Tools').answer"));
    }
}
