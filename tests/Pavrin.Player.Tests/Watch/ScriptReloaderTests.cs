/*
 * Drives a script reloader against a live Lua state and checks what running code sees afterwards.
 * A typical test writes a script into a temporary folder on the state's search path, loads it,
 * changes its state through Lua globals, reloads it with edited source and then reads the outcome
 * back. Loading must come before the reload, since a script that nothing has loaded is reported as
 * unused and not run. The chunks of a test share one state, so globals set in one are visible in
 * the next, while a chunk's locals last only as long as something captures them.
 */
using Pavrin.Lua;
using Pavrin.Player.Watch;

namespace Pavrin.Player.Tests.Watch;

/// <summary>A changed script put into a running state: the module's table keeps its identity and its state
/// and takes the new functions; whoever holds an old function (a listener of the host, a script event list,
/// a closure) calls the new code; the hooks run; an error raised by the new code leaves the old code in place.
/// Real files on the state's search path, a real state.</summary>
public sealed class ScriptReloaderTests : EngineFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so modules, globals and files
    /// never carry over from one case to another.
    /// </summary>
    readonly string _scripts = Directory.CreateTempSubdirectory("pavrin-reload-").FullName;
    readonly LuaState _lua;
    readonly ScriptReloader _reloader = new();

    public ScriptReloaderTests()
    {
        _lua = LuaState.Open();
        _lua.AddSearchPath(_scripts);
    }

    /// <summary>
    /// The state is closed before the folder it searches is deleted. The delete is recursive
    /// because scripts may lie in subfolders, such as Game/Counter.lua.
    /// </summary>
    public override void Dispose()
    {
        _reloader.Dispose();
        _lua.Dispose();
        Directory.Delete(_scripts, true);
        base.Dispose();
    }

    /// <summary>
    /// The path is relative to the search folder, so "Game/Counter.lua" is what
    /// require('Game.Counter') finds.
    /// </summary>
    void Script(string path, string source)
    {
        var file = Path.Combine(_scripts, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, source);
    }

    /// <summary>
    /// Writes the file first and then hands over the same text, so disk and running state agree, as
    /// they would after a real edit.
    /// </summary>
    ScriptReload Reload(string path, string source)
    {
        Script(path, source);
        return _reloader.Reload(_lua, path, source);
    }

    /// <summary>
    /// Gives the chunk's first result, or null when it returns nothing. Lua numbers arrive as
    /// doubles, which is why the tests expect 3.0 and not 3.
    /// </summary>
    object? Eval(string chunk) => _lua.DoStringOrThrow(chunk) is [var first, ..] ? first : null;

    /// <summary>
    /// Step counts on the table it is called on, here the module itself, while Hit counts on an
    /// object from New, which finds Hit through __index. The version prefix in the results tells
    /// which code ran, and the number tells which state it ran on.
    /// </summary>
    const string CounterV1 = """
        local Counter = { count = 0 }
        Counter.__index = Counter
        function Counter.Step(self) self.count = self.count + 1; return "v1 " .. self.count end
        function Counter.New() return setmetatable({ hits = 0 }, Counter) end
        function Counter.Hit(obj) obj.hits = obj.hits + 1; return "v1 hit " .. obj.hits end
        return Counter
        """;

    /// <summary>
    /// The opening quote in the pattern limits the change to the two result strings, so both
    /// versions have the same lines and the same initial state.
    /// </summary>
    static string V2(string source) => source.Replace("\"v1 ", "\"v2 ");

    [Fact]
    public void A_module_keeps_its_table_and_its_counter_and_runs_the_new_functions()
    {
        Script("Game/Counter.lua", CounterV1);
        Eval("C = require('Game.Counter') C:Step() C:Step()");

        Assert.Equal(ScriptReload.Module, Reload("Game/Counter.lua", V2(CounterV1)));

        Assert.Equal(true, Eval("return C == require('Game.Counter')"));
        // Two steps before the reload left count at 2. Had the new file's count = 0 been taken
        // over, this would read "v2 1".
        Assert.Equal("v2 3", Eval("return C:Step()"));
    }

    [Fact]
    public void Listeners_and_objects_that_hold_old_functions_call_the_new_code()
    {
        Script("Counter.lua", CounterV1);
        // Stores old functions in four places: behind the object's metatable, as a closure's
        // upvalue, in the beat's listeners and in a plain table.
        Eval("""
            C = require('Counter')
            obj = C.New()
            local step = C.Step
            viaClosure = function() return step(C) end
            UpdateBeat:Add(C.Step, C)
            listeners = { C.Hit }
            """);
        // A host listener: a reference the host keeps to the old function.
        using var held = (LuaFunction)Eval("return C.Step")!;

        Reload("Counter.lua", V2(CounterV1));

        Assert.Equal("v2 hit 1", Eval("return obj:Hit()"));
        Assert.Equal("v2 hit 2", Eval("return listeners[1](obj)"));
        Assert.Equal("v2 1", held.CallOrThrow(Eval("return C"))[0]);
        Assert.Equal("v2 2", Eval("return viaClosure()"));
        Eval("UpdateBeat(0, 0)");
        // The beat's call shows only in the counter: held made it 1, the closure 2 and the beat 3.
        Assert.Equal(3.0, Eval("return C.count"));
    }

    [Fact]
    public void New_functions_that_name_the_module_by_its_local_see_the_running_table()
    {
        const string v1 = """
            local M = { count = 0 }
            function M.Inc() M.count = M.count + 1; return M.count end
            return M
            """;
        Script("Inc.lua", v1);
        Eval("M = require('Inc') M.Inc() M.Inc()");

        Reload("Inc.lua", v1.Replace("M.count + 1", "M.count + 10"));

        // Inc reaches its table through the local M, not through an argument. 2 + 10 gives 12 on
        // the running table; on the table the new file builds it would be 0 + 10.
        Assert.Equal(12.0, Eval("return M.Inc()"));
    }

    [Fact]
    public void Keys_the_new_code_adds_arrive_and_functions_it_drops_go()
    {
        Script("Shapes.lua", "local S = { sides = 3 } function S.Old() end return S");
        Eval("S = require('Shapes') S.sides = 4");

        Reload("Shapes.lua", "local S = { sides = 3, colour = 'red' } function S.New() return 'new' end return S");

        // The running value 4 wins over the 3 that the new source still assigns.
        Assert.Equal(4.0, Eval("return S.sides"));
        Assert.Equal("red", Eval("return S.colour"));
        Assert.Equal("new", Eval("return S.New()"));
        Assert.Equal(true, Eval("return S.Old == nil"));
    }

    [Fact]
    public void The_hooks_see_the_module_before_and_after_and_false_from_the_first_starts_it_afresh()
    {
        const string v1 = """
            local Screen = { built = 0, taps = 0 }
            function Screen.__reload_before(old) calls = (calls or '') .. 'before' .. old.taps .. ' '; return keep end
            function Screen.__reload_after(new) calls = calls .. 'after' .. new.taps; new.built = new.built + 1 end
            return Screen
            """;
        Script("Screen.lua", v1);
        Eval("Screen = require('Screen') Screen.taps = 5 keep = true");

        // The source is unchanged, so every difference comes from the hooks. The first require
        // runs neither of them, as calls starts with "before5".
        Reload("Screen.lua", v1);
        Assert.Equal("before5 after5", Eval("return calls"));
        Assert.Equal(1.0, Eval("return Screen.built"));

        Eval("calls = nil keep = false");
        Reload("Screen.lua", v1);
        Assert.Equal("before5 after0", Eval("return calls"));
        Assert.Equal(true, Eval("return Screen == require('Screen')"));
        // Starting afresh resets built to 0 and the after hook raises it to 1; with the state kept
        // it would be 2. The table itself is still the same one.
        Assert.Equal(1.0, Eval("return Screen.built"));
    }

    [Theory]
    [InlineData("local C = {} error('boom') return C", "Counter.lua:1: boom")]
    [InlineData("Leaked = 1 return 42", "Counter.lua: the module returned number")]
    public void An_error_of_the_new_code_leaves_the_old_code_running_and_names_file_and_line(string source, string expected)
    {
        Script("Counter.lua", CounterV1);
        Eval("C = require('Counter') C:Step()");

        var error = Assert.Throws<LuaException>(() => Reload("Counter.lua", source)).Message;

        Assert.Contains(expected, error);
        Assert.Equal("v1 2", Eval("return C:Step()"));
        Assert.Equal(true, Eval("return C == require('Counter')"));
        // The second case assigns Leaked before its return value is rejected, so a global written
        // by a failed run must not remain.
        Assert.Equal(true, Eval("return Leaked == nil"));
    }

    [Fact]
    public void An_error_of_the_after_hook_is_reported_with_the_new_code_already_in_place()
    {
        Script("Counter.lua", CounterV1);
        Eval("C = require('Counter')");

        var error = Assert.Throws<LuaException>(() => Reload("Counter.lua",
            V2(CounterV1).Replace("return Counter", "function Counter.__reload_after() error('rebuild failed') end\nreturn Counter"))).Message;

        Assert.Contains("__reload_after: Counter.lua:6: rebuild failed", error);
        Assert.Equal("v2 1", Eval("return C:Step()"));
    }

    [Fact]
    public void Main_lua_runs_again_with_its_globals_updated_in_place_and_their_values_kept()
    {
        const string v1 = """
            Home = { visits = 0 }
            function Home.Greet() return "hello " .. Home.visits end
            function Main() return "main v1" end
            level = 1
            """;
        Script("Main.lua", v1);
        // Run as a file and not through require, so there is no module table: the reload answers
        // Script and works on globals.
        _lua.DoFileOrThrow("Main.lua");
        Eval("home = Home Home.visits = 2 level = 7");
        using var main = _lua.GetFunction("Main")!;

        Assert.Equal(ScriptReload.Script, Reload("Main.lua", v1.Replace("hello", "hi").Replace("main v1", "main v2")));

        Assert.Equal(true, Eval("return home == Home"));
        Assert.Equal("hi 2", Eval("return Home.Greet()"));
        Assert.Equal("main v2", main.CallOrThrow()[0]);
        // The file assigns level = 1 again when it reruns, yet the value 7 set at run time stays.
        Assert.Equal(7.0, Eval("return level"));
    }

    [Fact]
    public void A_script_nothing_has_loaded_is_left_for_its_first_require()
    {
        // The source raises an error if executed, so getting Unused back without an exception
        // shows that it did not run.
        Assert.Equal(ScriptReload.Unused, Reload("Later.lua", "error('must not run now')"));
        Assert.Equal(true, Eval("return package.loaded['Later'] == nil"));
    }
}
