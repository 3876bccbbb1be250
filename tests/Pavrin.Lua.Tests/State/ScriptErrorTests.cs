/*
 * Sends a failing script through host calls, chunks, event listeners and coroutines, and checks
 * that each gives one log entry, one count and one event with the same text. The loop and its
 * LuaLooper drive the cases that fail during a later frame. A second theory checks LuaSyntax,
 * which compiles a chunk without running it.
 */
using Engine;

namespace Pavrin.Lua.Tests.State;

/// <summary>How a script error reaches the log on every path into Lua: the traceback starts at the frame that
/// raised it, and each one is counted once as a script error.</summary>
public sealed class ScriptErrorTests : LuaFixture
{
    readonly EngineLoop _loop;

    public ScriptErrorTests()
    {
        _loop = new(new ManualClock(1 / 30.0));
        new SceneObject("lua").AddComponent<LuaLooper>().luaState = Lua;
    }

    // The erring line is line 2 of the chunk "probe.lua" in every case.
    const string Helper = "local function helper(t)\n  return t.field.value\nend\n";

    [Theory]
    [InlineData("a call from the host", "function target() helper({}) end", true, "probe.lua:2: in function 'helper'")]
    [InlineData("the chunk itself", "local t = nil\nt.x = 1", false, "probe.lua:5: in main chunk")]
    [InlineData("an event-list listener", "local f = function() helper({}) end\nUpdateBeat:Add(f)\nUpdateBeat(0, 0)\nUpdateBeat:Remove(f)", false, "probe.lua:2: in function 'helper'")]
    [InlineData("a listener with a self table", "local s = {}\nfunction s:go() helper(self) end\nUpdateBeat:Add(s.go, s)\nUpdateBeat(0, 0)\nUpdateBeat:Remove(s.go, s)", false, "probe.lua:2: in function 'helper'")]
    [InlineData("a waiting script function", "coroutine.start(function() helper({}) end)", false, "probe.lua:2: in function 'helper'")]
    [InlineData("a waiting script function after its wait", "coroutine.start(function() coroutine.step() helper({}) end)", false, "probe.lua:2: in function 'helper'")]
    public void The_logged_traceback_holds_the_frame_that_raised_the_error(string path, string body, bool callTarget, string frame)
    {
        // The counter is static and carries over between tests, so only the difference is
        // compared.
        var before = LuaState.ScriptErrorCount;
        var heard = new List<string>();
        Action<string> listen = heard.Add;
        LuaState.ScriptErrorLogged += listen;
        try
        {
            // The @ prefix makes Lua print the chunk as a plain file name, probe.lua:2.
            Lua.DoString(Helper + body, "@probe.lua");
            if (callTarget) Assert.False(Lua.GetFunction("target")!.Call());
            for (var i = 0; i < 3; i++) _loop.Step();
        }
        finally { LuaState.ScriptErrorLogged -= listen; }

        var error = Assert.Single(Errors);
        Assert.True(error.Contains("stack traceback:") && error.Contains(frame), path + ":\n" + error);
        Assert.Equal(1, LuaState.ScriptErrorCount - before);
        Assert.Equal([error], heard);
    }

    [Theory]
    [InlineData("return 1 +", "=probe", "probe:1:")]
    [InlineData("local x = 1\nif x then\n  print(x)\n", "@Lua/Main.lua", "Lua/Main.lua:4:")]
    public void A_syntax_check_names_the_chunk_and_line_and_runs_nothing(string code, string chunk, string where)
    {
        Assert.StartsWith(where, LuaSyntax.Check(System.Text.Encoding.UTF8.GetBytes(code), chunk));
        // Null means the syntax is valid. Running this chunk would raise its error, so the empty
        // log shows it was only compiled.
        Assert.Null(LuaSyntax.Check("error('never run')"u8, "=fine"));
        Assert.Empty(Errors);
    }
}
