using Engine;
using Pavrin.Lua;
using static Pavrin.Bench.CallTiming;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Bench.Lua;

/// <summary>The binding's own call paths (a leaf method, the same method through the general path and its
/// parts), and the raw C interface as the floor.</summary>
public static unsafe class PavrinCase
{
    const int LuaCalls = 20_000_000;
    const int HostCalls = 5_000_000;
    const int ListCalls = 5_000_000;

    public static IEnumerable<(string, double)> Run()
    {
        var results = new List<(string, double)>();
        Log.ConsoleLevel = LogType.Warning;
        using var lua = LuaState.Open();
        if (!lua.JitEnabled) Console.Error.WriteLine("warning: the JIT compiler is off in this process");
        lua["target"] = new BenchTarget();
        lua["numbers"] = new List<double> { 1, 2, 3, 4, 5, 6, 7, 8 };
        lua.DoStringOrThrow(
            "function add(a, b) return a + b end " +
            "local o = target " +
            "function callHost(n) for i = 1, n do o:Add(1, 2) end end " +
            "function callGeneral(n) for i = 1, n do o:Plus(1, 2) end end " +
            "local w = getmetatable(o).__methods.Plus " +
            "local _, raw = debug.getupvalue(w, 1) " +
            "function callWrapped(n) for i = 1, n do w(o, 1, 2) end end " +
            "local frame for k, v in pairs(debug.getregistry()) do if type(v) == 'table' and rawget(v, 'frame') and rawget(v, 'class') then frame = v.frame end end " +
            "function callTrivial(n) for i = 1, n do frame() end end " +
            "function callRaw(n) for i = 1, n do raw(o, 1, 2) end end " +
            "local ns = numbers " +
            "function indexList(n) local x = 0 for i = 1, n do x = x + ns[i % 8] end return x end " +
            "function emptyLoop(n) local x = 0 for i = 1, n do x = x + i end return x end");
        using var callHost = lua.GetFunction("callHost")!;
        using var emptyLoop = lua.GetFunction("emptyLoop")!;
        using var add = lua.GetFunction("add")!;

        var empty = Best(() => emptyLoop.Call(LuaCalls), LuaCalls);
        results.Add(("lua->cs obj:Add(1,2)", Best(() => callHost.Call(LuaCalls), LuaCalls) - empty));
        using var callGeneral = lua.GetFunction("callGeneral")!;
        using var callWrapped = lua.GetFunction("callWrapped")!;
        using var callRaw = lua.GetFunction("callRaw")!;
        results.Add(("lua->cs obj:Plus(1,2), not a leaf", Best(() => callGeneral.Call(LuaCalls), LuaCalls) - empty));
        results.Add(("lua->cs Plus: wrapper, no __index", Best(() => callWrapped.Call(LuaCalls), LuaCalls) - empty));
        results.Add(("lua->cs Plus: C function, no wrappers", Best(() => callRaw.Call(LuaCalls), LuaCalls) - empty));
        using var callTrivial = lua.GetFunction("callTrivial")!;
        results.Add(("lua->cs floor: empty C# function", Best(() => callTrivial.Call(LuaCalls), LuaCalls) - empty));

        using var indexList = lua.GetFunction("indexList")!;
        results.Add(("lua->cs list[i]", Best(() => indexList.Call(ListCalls), ListCalls) - empty));

        results.Add(("cs->lua LuaFunction.Invoke", Best(() =>
        {
            for (var i = 0; i < HostCalls; i++) add.Invoke<double, double, double>(1, 2);
        }, HostCalls)));

        var L = lua.L;
        results.Add(("cs->lua raw getglobal+pcall", Best(() => RawCalls(L), HostCalls)));
        return results;
    }

    static void RawCalls(IntPtr L)
    {
        var name = "add\0"u8;
        fixed (byte* n = name)
            for (var i = 0; i < HostCalls; i++)
            {
                lua_getfield(L, LUA_GLOBALSINDEX, n);
                lua_pushnumber(L, 1);
                lua_pushnumber(L, 2);
                lua_pcall(L, 2, 1, 0);
                _ = lua_tonumber(L, -1);
                lua_settop(L, -2);
            }
    }
}

[LuaExpose]
public sealed class BenchTarget
{
    /// <summary>The call compared with the peers: a leaf, called through the FFI.</summary>
    [LuaMember(Leaf = true)]
    public double Add(double a, double b) => a + b;

    /// <summary>The same method through the general path (the Lua C interface).</summary>
    public double Plus(double a, double b) => a + b;
}
