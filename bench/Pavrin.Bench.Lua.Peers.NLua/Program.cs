// NLua's call costs, a peer of the Pavrin binding in bench/Pavrin.Bench.Lua: a bound method of a
// registered C# object called from a Lua loop, and a Lua function called from C#. NLua runs its own
// Lua 5.4 (an interpreter), in a process without LuaJIT, whose lua_* names would take over NLua's.
// Prints "metric<TAB>ns" lines; the empty Lua loop's cost is taken off the Lua->C# figure.
using NLua;
using static Pavrin.Bench.CallTiming;

const int LuaCalls = 1_000_000;
const int HostCalls = 1_000_000;

using var lua = new Lua();
lua["target"] = new BenchTarget();
lua.DoString(
    "function add(a, b) return a + b end " +
    "function callHost(n) local o = target for i = 1, n do o:Add(1, 2) end end " +
    "function emptyLoop(n) local x = 0 for i = 1, n do x = x + i end return x end");
using var callHost = lua.GetFunction("callHost");
using var emptyLoop = lua.GetFunction("emptyLoop");
using var add = lua.GetFunction("add");

var empty = Best(() => emptyLoop.Call(LuaCalls), LuaCalls);
Print("lua->cs obj:Add(1,2)", Best(() => callHost.Call(LuaCalls), LuaCalls) - empty);
Print("cs->lua LuaFunction.Call", Best(() =>
{
    for (var i = 0; i < HostCalls; i++) _ = add.Call(1.0, 2.0);
}, HostCalls));
return 0;

public sealed class BenchTarget
{
    public double Add(double a, double b) => a + b;
}
