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
        // Every loop sums what its calls return and the sum is checked, so no call can be left out.
        lua.DoStringOrThrow(
            "function add(a, b) return a + b end " +
            "local o = target " +
            "function callHost(n) local s = 0 for i = 1, n do s = s + o:Add(1, 2) end return s end " +
            "function callGeneral(n) local s = 0 for i = 1, n do s = s + o:Plus(1, 2) end return s end " +
            "local w = getmetatable(o).__methods.Plus " +
            "local _, raw = debug.getupvalue(w, 1) " +
            "function callWrapped(n) local s = 0 for i = 1, n do s = s + w(o, 1, 2) end return s end " +
            "local frame for k, v in pairs(debug.getregistry()) do if type(v) == 'table' and rawget(v, 'frame') and rawget(v, 'class') then frame = v.frame end end " +
            "function callTrivial(n) local s = 0 for i = 1, n do s = s + frame() * 0 + 3 end return s end " +
            "function callRaw(n) local s = 0 for i = 1, n do s = s + raw(o, 1, 2) end return s end " +
            "local ns = numbers " +
            "function indexList(n) local x = 0 for i = 1, n do x = x + ns[i % 8] end return x end " +
            "function emptyLoop(n) local x = 0 for i = 1, n do x = x + i end return x end");
        using var emptyLoop = lua.GetFunction("emptyLoop")!;
        using var add = lua.GetFunction("add")!;

        // Three per call (1 + 2, or 3 for each call of the empty function).
        double Loop(string function, int calls, double expected)
        {
            using var f = lua.GetFunction(function)!;
            return Best(() =>
            {
                var sum = f.Invoke<int, double>(calls);
                if (sum != expected) throw new InvalidOperationException(function + " summed " + sum + ", not " + expected);
            }, calls);
        }
        var empty = Loop("emptyLoop", LuaCalls, (double)LuaCalls * (LuaCalls + 1) / 2);
        results.Add(("lua->cs obj:Add(1,2), a leaf", Loop("callHost", LuaCalls, 3.0 * LuaCalls) - empty));
        results.Add(("lua->cs obj:Plus(1,2), not a leaf", Loop("callGeneral", LuaCalls, 3.0 * LuaCalls) - empty));
        results.Add(("lua->cs Plus: wrapper, no __index", Loop("callWrapped", LuaCalls, 3.0 * LuaCalls) - empty));
        results.Add(("lua->cs Plus: C function, no wrappers", Loop("callRaw", LuaCalls, 3.0 * LuaCalls) - empty));
        results.Add(("lua->cs floor: empty C# function", Loop("callTrivial", LuaCalls, 3.0 * LuaCalls) - empty));
        // Host lists index from 0: numbers[k] is k + 1.
        var listSum = 0.0;
        for (var i = 1; i <= ListCalls; i++) listSum += i % 8 + 1;
        results.Add(("lua->cs list[i]", Loop("indexList", ListCalls, listSum) - empty));

        results.Add(("cs->lua LuaFunction.Invoke", Best(() =>
        {
            var sum = 0.0;
            for (var i = 0; i < HostCalls; i++) sum += add.Invoke<double, double, double>(1, 2);
            if (sum != 3.0 * HostCalls) throw new InvalidOperationException("add summed " + sum);
        }, HostCalls)));

        var L = lua.L;
        results.Add(("cs->lua raw getglobal+pcall", Best(() =>
        {
            var sum = RawCalls(L);
            if (sum != 3.0 * HostCalls) throw new InvalidOperationException("the raw calls summed " + sum);
        }, HostCalls)));
        return results;
    }

    static double RawCalls(IntPtr L)
    {
        var sum = 0.0;
        var name = "add\0"u8;
        fixed (byte* n = name)
            for (var i = 0; i < HostCalls; i++)
            {
                lua_getfield(L, LUA_GLOBALSINDEX, n);
                lua_pushnumber(L, 1);
                lua_pushnumber(L, 2);
                lua_pcall(L, 2, 1, 0);
                sum += lua_tonumber(L, -1);
                lua_settop(L, -2);
            }
        return sum;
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
