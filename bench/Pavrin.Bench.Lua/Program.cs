// Call costs across the Lua boundary, ours beside peers. Without arguments the program runs every case in a
// process of its own (LuaJIT opened RTLD_GLOBAL takes over the lua_* names of any other Lua library in a
// process, so NLua's Lua 5.4 cannot share one with it) and prints one table with ratios. "--case pavrin" runs
// our case and prints its results as lines "metric<TAB>ns"; the peers print the same lines:
//   nlua, moonsharp  the console programs bench/Pavrin.Bench.Lua.Peers.NLua and ...MoonSharp, built with this
//                    project and run with dotnet;
//   love             the game folder bench/Pavrin.Bench.Lua.Peers.Love, run by the `love` program (LÖVE 11,
//                    on LuaJIT) from a temporary copy; skipped with a note when LÖVE is not installed.
// Benchmarks are run by hand: `dotnet run -c Release --project bench/Pavrin.Bench.Lua`.
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Pavrin.Bench;
using Pavrin.Bench.Lua;

if (args is ["--case", "pavrin"])
{
    Pavrin.Lua.Native.LuaPreload.Ensure(); // as the player: LuaJIT mapped at start, so its JIT finds room
    foreach (var (metric, ns) in PavrinCase.Run())
        Console.WriteLine(metric + "\t" + ns.ToString("F2", CultureInfo.InvariantCulture));
    return 0;
}

var results = new List<(string name, string metric, double ns)>();
foreach (var (name, start) in new (string, Func<ProcessStartInfo?>)[]
{
    ("pavrin", Peers.Self),
    ("nlua", () => Peers.DotnetPeer("nlua")),
    ("moonsharp", () => Peers.DotnetPeer("moonsharp")),
    ("love", () => PeerProcess.Love()),
})
{
    var info = start();
    if (info == null) continue;
    var lines = Peers.Run(info, name);
    if (lines.Count == 0 && name == "love" && Environment.GetEnvironmentVariable("DISPLAY") is null or "" && PeerProcess.OnPath("xvfb-run") is { } xvfb)
    {
        // This LÖVE wanted a display after all: give it a virtual one.
        var again = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, UseShellExecute = false };
        again.ArgumentList.Add("-a");
        again.ArgumentList.Add(info.FileName);
        foreach (var a in info.ArgumentList) again.ArgumentList.Add(a);
        lines = Peers.Run(again, name);
    }
    results.AddRange(lines.Select(l => (name, l.metric, l.ns)));
}
PeerProcess.DeleteTemporaryFolders();

Console.WriteLine();
Console.WriteLine($"{"case",-10} {"metric",-46} {"ns/call",10}");
foreach (var (name, metric, ns) in results)
    Console.WriteLine($"{name,-10} {metric,-46} {ns,10:F1}");
Console.WriteLine();

double? Get(string name, string metric) =>
    results.Where(r => r.name == name && r.metric == metric).Select(r => (double?)r.ns).FirstOrDefault();

// A ratio with its target, or for information only when there is no target.
void Ratio(string what, double? a, double? b, string? target = null, Func<double, bool>? met = null)
{
    if (a is not { } x || b is not { } y || y <= 0) return;
    var r = x / y;
    var verdict = target == null || met == null ? "" : $"   target {target}: {(met(r) ? "met" : "missed")}";
    Console.WriteLine($"{what,-66} {r,7:F2}{verdict}");
}

// Each of our call kinds beside LÖVE's matching kind: a leaf (a typed call through LuaJIT's FFI) with an FFI
// call, an ordinary method (the Lua C interface) with a trivial userdata method, a function with a trivial C
// function; and the C#->Lua call with the raw C interface doing the same in the same process.
var ours = Get("pavrin", "lua->cs obj:Add(1,2), a leaf");
var oursGeneral = Get("pavrin", "lua->cs obj:Plus(1,2), not a leaf");
var oursFloor = Get("pavrin", "lua->cs floor: empty C# function");
Ratio("leaf: ours obj:Add(1,2) / LÖVE FFI love.math.random(1,2)", ours,
    Get("love", "lua->ffi love.math.random(1,2)"), "<= 1.5", r => r <= 1.5);
Ratio("method: ours obj:Plus(1,2) / LÖVE curve:getControlPointCount()", oursGeneral,
    Get("love", "lua->c curve:getControlPointCount()"), "<= 1.5", r => r <= 1.5);
Ratio("function: ours empty C# function / LÖVE love.timer.getDelta()", oursFloor,
    Get("love", "lua->c floor: love.timer.getDelta()"), "<= 1.5", r => r <= 1.5);
var oursBack = Get("pavrin", "cs->lua LuaFunction.Invoke");
Ratio("C#->Lua: ours LuaFunction.Invoke / raw getglobal+pcall", oursBack,
    Get("pavrin", "cs->lua raw getglobal+pcall"), "<= 1.3", r => r <= 1.3);
Ratio("method (information): ours obj:Plus(1,2) / LÖVE transformPoint", oursGeneral,
    Get("love", "lua->c transform:transformPoint(1,2)"));
Ratio("Lua->C#: NLua / ours leaf", Get("nlua", "lua->cs obj:Add(1,2)"), ours, ">= 5", r => r >= 5);
Ratio("Lua->C#: MoonSharp / ours leaf", Get("moonsharp", "lua->cs obj:Add(1,2)"), ours, ">= 5", r => r >= 5);
Ratio("Lua->C# (information): NLua / ours method", Get("nlua", "lua->cs obj:Add(1,2)"), oursGeneral);
Ratio("Lua->C# (information): MoonSharp / ours method", Get("moonsharp", "lua->cs obj:Add(1,2)"), oursGeneral);
Ratio("Lua->C# collection: ours list[i] / ours empty function", Get("pavrin", "lua->cs list[i]"), oursFloor);
Ratio("C#->Lua: NLua / ours", Get("nlua", "cs->lua LuaFunction.Call"), oursBack);
Ratio("C#->Lua: MoonSharp / ours", Get("moonsharp", "cs->lua Script.Call"), oursBack);
return 0;

/// <summary>How the C# cases are started (LÖVE: <see cref="PeerProcess.Love"/>), and reading their
/// "metric&lt;TAB&gt;ns" lines.</summary>
static class Peers
{
    public static ProcessStartInfo Self()
    {
        var self = Environment.ProcessPath!;
        var start = PeerProcess.Output(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(PavrinCase).Assembly.Location);
        start.ArgumentList.Add("--case");
        start.ArgumentList.Add("pavrin");
        return start;
    }

    /// <summary>A peer console program, built with this project; its path is recorded at build time.</summary>
    public static ProcessStartInfo? DotnetPeer(string name)
    {
        var path = typeof(PavrinCase).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "peer:" + name)?.Value;
        if (path == null || !File.Exists(path))
        {
            Console.Error.WriteLine($"{name}: peer program not found at {path ?? "(no path recorded)"}; build bench/Pavrin.Bench.Lua");
            return null;
        }
        var start = PeerProcess.Output("dotnet");
        start.ArgumentList.Add(path);
        return start;
    }

    /// <summary>The case's lines; "jit" says whether LuaJIT's compiler was on and is not a measurement.</summary>
    public static List<(string metric, double ns)> Run(ProcessStartInfo start, string name)
    {
        var lines = PeerProcess.Run(start, name);
        if (lines.Contains(("jit", 0))) Console.Error.WriteLine($"warning: the JIT compiler is off in the {name} case");
        return lines.Where(l => l.metric != "jit").ToList();
    }
}
