/*
 * Runs each way of calling a Lua function through one switch, Run, and compares the outcome,
 * turned into text, with Expected. The same kinds are called once straight from the host and once
 * from a delegate that Lua itself is calling. Both tests compare lua_gettop before and after, so a
 * call that leaves a value behind fails.
 */
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua.Tests.Refs;

/// <summary>Calls into Lua through a function reference: what comes back, the stack left as it was found, and
/// errors reported with the traceback of where they happened, at the top level and from inside a host call.</summary>
public sealed unsafe class LuaFunctionCallTests : LuaFixture
{
    const string Script =
        "function pair(a, b) return a + b, a * b end " +
        "function boom(a) error('boom ' .. tostring(a)) end " +
        "function none() end";

    public static TheoryData<string> Kinds => new() { "Invoke", "Call", "CallWithResults", "CallOrThrow", "Fails", "FailsThrowing" };

    /// <summary>One call of <paramref name="kind"/>; its outcome as text.</summary>
    string Run(string kind)
    {
        // Both references are released before Run returns, so the stack checks cover that too.
        using var pair = Lua.GetFunction("pair")!;
        using var boom = Lua.GetFunction("boom")!;
        return kind switch
        {
            "Invoke" => pair.Invoke<double, double, double>(3, 4).ToString(),
            "Call" => pair.Call(3, 4).ToString(),
            "CallWithResults" => string.Join(",", pair.CallWithResults(3.0, 4.0)!),
            "CallOrThrow" => string.Join(",", pair.CallOrThrow(3.0, 4.0)),
            "Fails" => boom.Invoke<double, double>(1).ToString() + " " + Errors.Last().Split('\n')[0],
            "FailsThrowing" => Assert.Throws<LuaException>(() => boom.CallOrThrow(2.0)).Message.Split('\n')[0],
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>
    /// For pair(3, 4) the results are 7 and 12; Invoke keeps the first, and Call reports success
    /// alone. A failing Invoke returns 0 and logs the error, while CallOrThrow throws it.
    /// </summary>
    static string Expected(string kind) => kind switch
    {
        "Invoke" => "7",
        "Call" => "True",
        "CallWithResults" or "CallOrThrow" => "7,12",
        "Fails" => "0 [string \"chunk\"]:1: boom 1",
        _ => "[string \"chunk\"]:1: boom 2",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void CallsFromTheHostGiveTheResultsAndLeaveTheStackAsTheyFoundIt(string kind)
    {
        Lua.DoStringOrThrow(Script);
        var top = lua_gettop(Lua.L);
        Assert.Equal(Expected(kind), Run(kind));
        Assert.Equal(top, lua_gettop(Lua.L));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void CallsFromInsideAHostCallBehaveAlike(string kind)
    {
        Lua.DoStringOrThrow(Script);
        string? inner = null;
        // Starts at -1 so that a callback that never ran cannot pass as balanced.
        var depth = -1;
        Lua["hostCall"] = (Action)(() =>
        {
            var top = lua_gettop(Lua.L);
            inner = Run(kind);
            depth = lua_gettop(Lua.L) - top;
        });
        Lua.DoStringOrThrow("local before = 1; hostCall(); return before");
        Assert.Equal(Expected(kind), inner);
        Assert.Equal(0, depth);
    }

    [Fact]
    public void AFunctionWithoutResultsGivesAnEmptyList()
    {
        Lua.DoStringOrThrow(Script);
        using var none = Lua.GetFunction("none")!;
        Assert.Empty(none.CallWithResults()!);
        // A missing result becomes the default of the requested type.
        Assert.Equal(0, none.Invoke<double>());
    }
}
