// MoonSharp's call costs, a peer of the Pavrin binding in bench/Pavrin.Bench.Lua: a bound method of a
// registered C# object called from a Lua loop, and a Lua function called from C#. MoonSharp is a Lua
// interpreter written in C#; it runs in a process of its own like every case of the benchmark.
// Prints "metric<TAB>ns" lines; the empty Lua loop's cost is taken off the Lua->C# figure.
using MoonSharp.Interpreter;
using static Pavrin.Bench.CallTiming;

const int LuaCalls = 1_000_000;
const int HostCalls = 1_000_000;

UserData.RegisterType<BenchTarget>();
var script = new Script(CoreModules.Preset_Default);
script.Globals["target"] = new BenchTarget();
script.DoString(
    "function add(a, b) return a + b end " +
    "function callHost(n) local o = target for i = 1, n do o:Add(1, 2) end end " +
    "function emptyLoop(n) local x = 0 for i = 1, n do x = x + i end return x end");
var callHost = script.Globals.Get("callHost");
var emptyLoop = script.Globals.Get("emptyLoop");
var add = script.Globals.Get("add");

var empty = Best(() => script.Call(emptyLoop, LuaCalls), LuaCalls);
Print("lua->cs obj:Add(1,2)", Best(() => script.Call(callHost, LuaCalls), LuaCalls) - empty);
Print("cs->lua Script.Call", Best(() =>
{
    for (var i = 0; i < HostCalls; i++) _ = script.Call(add, 1.0, 2.0).Number;
}, HostCalls));
return 0;

public sealed class BenchTarget
{
    public double Add(double a, double b) => a + b;
}
