using Engine;
using Pavrin.Lua;
using static Pavrin.Bench.CallTiming;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Bench.Lua;

/// <summary>The binding's own call paths (a leaf method, an ordinary method and the parts of its path, a
/// static function, a call from C# into Lua), and the raw C interface as the floor. Every loop sums what
/// its calls return and the sum is checked, so no call can be left out by either JIT.</summary>
public static unsafe class PavrinCase
{
    const int LuaCalls = 5_000_000;
    const int HostCalls = 2_000_000;
    const int ListCalls = 2_000_000;

    const string Script =
        "function add(a, b) return a + b end " +
        "local o = target " +
        "local Target = Pavrin.Bench.Lua.BenchTarget " +
        "function callLeaf(n) local x = 0 for i = 1, n do x = x + o:Add(1, 2) end return x end " +
        "function callGeneral(n) local x = 0 for i = 1, n do x = x + o:Plus(1, 2) end return x end " +
        "local w = getmetatable(o).__methods.Plus " +
        // Behind a native stub the method table holds the C function itself; otherwise a Lua wrapper around it.
        "local _, up = debug.getupvalue(w, 1) local raw = type(up) == 'function' and up or w " +
        "function callWrapped(n) local x = 0 for i = 1, n do x = x + w(o, 1, 2) end return x end " +
        "function callRaw(n) local x = 0 for i = 1, n do x = x + raw(o, 1, 2) end return x end " +
        "function callStaticLeaf(n) local x = 0 for i = 1, n do x = x + Target.Sum(1, 2) end return x end " +
        "function callFunction(n) local x = 0 for i = 1, n do x = x + Target.One() end return x end " +
        "local frame for k, v in pairs(debug.getregistry()) do if type(v) == 'table' and rawget(v, 'frame') and rawget(v, 'class') then frame = v.frame end end " +
        "function callTrivial(n) local x = 0 for i = 1, n do x = x + frame() end return x end " +
        "local ns = numbers " +
        "function indexList(n) local x = 0 for i = 1, n do x = x + ns[i % 8] end return x end " +
        "function emptyLoop(n) local x = 0 for i = 1, n do x = x + i end return x end";

    /// <summary>Opens the state of the cases with the target object, the list and the loops.</summary>
    public static LuaState Open()
    {
        Log.ConsoleLevel = LogType.Warning;
        var lua = LuaState.Open();
        if (!lua.JitEnabled) Console.Error.WriteLine("warning: the JIT compiler is off in this process");
        lua["target"] = new BenchTarget();
        lua["numbers"] = new List<double> { 1, 2, 3, 4, 5, 6, 7, 8 };
        lua.DoStringOrThrow(Script);
        return lua;
    }

    public static IEnumerable<(string, double)> Run()
    {
        var results = new List<(string, double)>();
        using var lua = Open();
        var frames = (double)Time.frameCount;

        var empty = Best(Loop(lua, "emptyLoop", LuaCalls, LuaCalls * (LuaCalls + 1.0) / 2), LuaCalls);
        results.Add(("lua->cs obj:Add(1,2)", Best(Loop(lua, "callLeaf", LuaCalls, 3.0 * LuaCalls), LuaCalls) - empty));
        results.Add(("lua->cs Class.Sum(1,2), a static leaf", Best(Loop(lua, "callStaticLeaf", LuaCalls, 3.0 * LuaCalls), LuaCalls) - empty));
        results.Add(("lua->cs obj:Plus(1,2), not a leaf", Best(Loop(lua, "callGeneral", LuaCalls, 3.0 * LuaCalls), LuaCalls) - empty));
        results.Add(("lua->cs Plus: the method table's function, no __index", Best(Loop(lua, "callWrapped", LuaCalls, 3.0 * LuaCalls), LuaCalls) - empty));
        results.Add(("lua->cs Plus: its C function", Best(Loop(lua, "callRaw", LuaCalls, 3.0 * LuaCalls), LuaCalls) - empty));
        results.Add(("lua->cs Class.One(), a static function", Best(Loop(lua, "callFunction", LuaCalls, LuaCalls), LuaCalls) - empty));
        results.Add(("lua->cs floor: empty C# function", Best(Loop(lua, "callTrivial", LuaCalls, frames * LuaCalls), LuaCalls) - empty));
        results.Add(("lua->cs list[i]", Best(Loop(lua, "indexList", ListCalls, ListSum(ListCalls)), ListCalls) - empty));

        using var add = lua.GetFunction("add")!;
        results.Add(("cs->lua LuaFunction.Invoke", Best(() => Check(Invoke(add, HostCalls), 3.0 * HostCalls), HostCalls)));
        var L = lua.L;
        results.Add(("cs->lua raw getglobal+pcall", Best(() => Check(RawCalls(L, HostCalls), 3.0 * HostCalls), HostCalls)));
        return results;
    }

    /// <summary>Runs one kind of call <paramref name="calls"/> times and returns the sum of its results.</summary>
    public static double Probe(string kind, int calls)
    {
        using var lua = Open();
        // PAVRIN_BENCH_JITV=FILE: LuaJIT's trace log of the probe (which loops compile, where traces end).
        if (Environment.GetEnvironmentVariable("PAVRIN_BENCH_JITV") is { Length: > 0 } log)
            lua.DoStringOrThrow("package.path = package.path .. ';/usr/share/luajit-2.1/?.lua' require('jit.v').start('" + log + "')");
        if (kind is "invoke" or "raw")
        {
            using var add = lua.GetFunction("add")!;
            return kind == "invoke" ? Invoke(add, calls) : RawCalls(lua.L, calls);
        }
        var name = kind switch
        {
            "leaf" => "callLeaf", "staticleaf" => "callStaticLeaf", "method" => "callGeneral", "wrapped" => "callWrapped", "cfunction" => "callRaw",
            "function" => "callFunction", "floor" => "callTrivial", "list" => "indexList", "empty" => "emptyLoop",
            _ => throw new ArgumentException("probes: invoke raw leaf staticleaf method wrapped cfunction function floor list empty"),
        };
        using var f = lua.GetFunction(name)!;
        return f.Invoke<int, double>(calls);
    }

    /// <summary>One call of a Lua loop of <paramref name="calls"/> calls, checked against the sum it must return.</summary>
    public static Action Loop(LuaState lua, string name, int calls, double expected)
    {
        var f = lua.GetFunction(name)!;
        return () => Check(f.Invoke<int, double>(calls), expected);
    }

    static double ListSum(int calls)
    {
        // Lists are 0-based: ns[k] is k + 1.
        double x = 0;
        for (var i = 1; i <= calls; i++) x += i % 8 + 1;
        return x;
    }

    static void Check(double got, double expected)
    {
        if (got != expected) throw new InvalidOperationException($"a loop returned {got}, expected {expected}");
    }

    public static double Invoke(LuaFunction add, int calls)
    {
        double x = 0;
        for (var i = 0; i < calls; i++) x += add.Invoke<double, double, double>(1, 2);
        return x;
    }

    public static double RawCalls(IntPtr L, int calls)
    {
        var name = "add\0"u8;
        double x = 0;
        fixed (byte* n = name)
            for (var i = 0; i < calls; i++)
            {
                lua_getfield(L, LUA_GLOBALSINDEX, n);
                lua_pushnumber(L, 1);
                lua_pushnumber(L, 2);
                lua_pcall(L, 2, 1, 0);
                x += lua_tonumber(L, -1);
                lua_settop(L, -2);
            }
        return x;
    }
}

[LuaExpose]
public sealed class BenchTarget
{
    /// <summary>The call compared with the peers' FFI calls: a leaf, called through the FFI.</summary>
    [LuaMember(Leaf = true)]
    public double Add(double a, double b) => a + b;

    /// <summary>The same method through the general path (the Lua C interface).</summary>
    public double Plus(double a, double b) => a + b;

    /// <summary>A static leaf: the FFI call into C# without the object's lookup.</summary>
    [LuaMember(Leaf = true)]
    public static double Sum(double a, double b) => a + b;

    /// <summary>A static function through the general path, the peer of a module's trivial C function.</summary>
    public static double One() => 1;
}
