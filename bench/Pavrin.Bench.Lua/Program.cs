// Call costs across the Lua boundary, ours beside peers. Without arguments ("--rounds N": N turns of ours
// and LÖVE, default 3) the program runs every case in a
// process of its own (LuaJIT opened RTLD_GLOBAL takes over the lua_* names of any other Lua library in a
// process, so NLua's Lua 5.4 cannot share one with it) and prints one table with ratios. "--case pavrin" runs
// our case and prints its results as lines "metric<TAB>ns"; the peers print the same lines:
//   nlua, moonsharp  the console programs bench/Pavrin.Bench.Lua.Peers.NLua and ...MoonSharp, built with this
//                    project and run with dotnet;
//   love             the game folder bench/Pavrin.Bench.Lua.Peers.Love, run by the `love` program (LÖVE 11,
//                    on LuaJIT) from a temporary copy; skipped with a note when LÖVE is not installed.
// Each kind of call is paired with its peer kind: a leaf with LÖVE's FFI call to C, an ordinary method with a
// trivial LÖVE userdata method, a static function with a trivial LÖVE C function, LuaFunction.Invoke with the
// raw getglobal + pcall in the same process. The program exits 0 whatever the figures.
// Benchmarks are run by hand: `dotnet run -c Release --project bench/Pavrin.Bench.Lua`.
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Pavrin.Bench;
using Pavrin.Bench.Lua;

if (args is ["--probe", var probe, var count])
{
    // One kind of call, count times, for an instruction count of it (valgrind --tool=callgrind, two counts
    // apart): the same loops as the case.
    Pavrin.Lua.Native.LuaPreload.Ensure();
    Console.WriteLine(PavrinCase.Probe(probe, int.Parse(count, CultureInfo.InvariantCulture)));
    return 0;
}

if (args is ["--case", "pavrin"])
{
    Pavrin.Lua.Native.LuaPreload.Ensure(); // as the player: LuaJIT mapped at start, so its JIT finds room
    foreach (var (metric, ns) in PavrinCase.Run())
        Console.WriteLine(metric + "\t" + ns.ToString("F2", CultureInfo.InvariantCulture));
    return 0;
}

// Ours and LÖVE run in turns, a few rounds of each (the machine's load changes under a long run), and each
// figure is the median of its rounds; the other peers run once.
var rounds = args is ["--rounds", var r] && int.TryParse(r, out var n) && n > 0 ? n : 3;
var samples = new List<(string name, string metric, double ns)>();
void RunCase(string name, ProcessStartInfo? info)
{
    if (info == null) return;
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
    samples.AddRange(lines.Select(l => (name, l.metric, l.ns)));
}
for (var round = 0; round < rounds; round++)
{
    RunCase("pavrin", Peers.Self());
    RunCase("love", PeerProcess.Love());
}
RunCase("nlua", Peers.DotnetPeer("nlua"));
RunCase("moonsharp", Peers.DotnetPeer("moonsharp"));
PeerProcess.DeleteTemporaryFolders();

var results = samples.GroupBy(x => (x.name, x.metric))
    .Select(g => (g.Key.name, g.Key.metric, ns: Median(g.Select(x => x.ns))))
    .ToList();

Console.WriteLine();
Console.WriteLine($"{"case",-10} {"metric",-46} {"ns/call",10}   (median of {rounds} rounds for pavrin and love)");
foreach (var (name, metric, ns) in results)
    Console.WriteLine($"{name,-10} {metric,-46} {ns,10:F1}");
Console.WriteLine();

double? Get(string name, string metric) =>
    results.Where(r => r.name == name && r.metric == metric).Select(r => (double?)r.ns).FirstOrDefault();

// A pair with its ratio and target, or for information only when there is no target.
void Ratio(string what, double? a, double? b, string? target = null, Func<double, bool>? met = null)
{
    if (a is not { } x || b is not { } y || y <= 0) return;
    var r = x / y;
    var verdict = target == null || met == null ? "" : $"   target {target}: {(met(r) ? "met" : "missed")}";
    Console.WriteLine($"{what,-66} {x,6:F1} / {y,6:F1} = {r,5:F2}{verdict}");
}

var leaf = Get("pavrin", "lua->cs obj:Add(1,2)");
var general = Get("pavrin", "lua->cs obj:Plus(1,2), not a leaf");
var function = Get("pavrin", "lua->cs Class.One(), a static function");
var oursFloor = Get("pavrin", "lua->cs floor: empty C# function");
var back = Get("pavrin", "cs->lua LuaFunction.Invoke");
Console.WriteLine($"{"pair (ns per call)",-66} {"ours",6} / {"peer",6} = ratio");
Ratio("leaf obj:Add(1,2) / LÖVE FFI love.math.random(1,2)", leaf, Get("love", "lua->ffi love.math.random(1,2)"), "<= 1.5", r => r <= 1.5);
Ratio("method obj:Plus(1,2) / LÖVE curve:getDegree()", general,
    Get("love", "lua->c curve:getDegree()"), "<= 1.5", r => r <= 1.5);
Ratio("function Class.One() / LÖVE love.timer.getDelta()", function, Get("love", "lua->c floor: love.timer.getDelta()"));
Ratio("floor: empty C# function / LÖVE love.timer.getDelta()", oursFloor, Get("love", "lua->c floor: love.timer.getDelta()"));
Ratio("method obj:Plus(1,2) / LÖVE transform:transformPoint(1,2)", general, Get("love", "lua->c transform:transformPoint(1,2)"));
Ratio("C#->Lua LuaFunction.Invoke / raw getglobal+pcall", back, Get("pavrin", "cs->lua raw getglobal+pcall"), "<= 1.3", r => r <= 1.3);
Ratio("Lua->C#: NLua / ours obj:Add(1,2)", Get("nlua", "lua->cs obj:Add(1,2)"), leaf, ">= 5", r => r >= 5);
Ratio("Lua->C#: MoonSharp / ours obj:Add(1,2)", Get("moonsharp", "lua->cs obj:Add(1,2)"), leaf, ">= 5", r => r >= 5);
Ratio("Lua->C#: MoonSharp / ours obj:Plus(1,2)", Get("moonsharp", "lua->cs obj:Add(1,2)"), general);
Ratio("collection list[i] / ours empty function", Get("pavrin", "lua->cs list[i]"), oursFloor);
Ratio("C#->Lua: NLua / ours", Get("nlua", "cs->lua LuaFunction.Call"), back);
Ratio("C#->Lua: MoonSharp / ours", Get("moonsharp", "cs->lua Script.Call"), back);
return 0;

static double Median(IEnumerable<double> values)
{
    var v = values.OrderBy(x => x).ToArray();
    return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}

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
