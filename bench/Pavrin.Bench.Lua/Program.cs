// Call costs across the Lua boundary. Without arguments the program runs every case in a process of its
// own (LuaJIT opened RTLD_GLOBAL takes over the lua_* names of any other Lua library in a process, so
// peers such as NLua, MoonSharp or LÖVE are added as further cases, each its own process) and prints a
// table with ratios. "--case NAME" runs one case and prints its results as lines "metric<TAB>ns".
using System.Diagnostics;
using System.Globalization;
using Pavrin.Bench.Lua;

var cases = new Dictionary<string, Func<IEnumerable<(string metric, double ns)>>>
{
    ["pavrin"] = PavrinCase.Run,
};

if (args is ["--case", var caseName])
{
    foreach (var (metric, ns) in cases[caseName]())
        Console.WriteLine(metric + "\t" + ns.ToString("F2", CultureInfo.InvariantCulture));
    return 0;
}

var results = new Dictionary<(string, string), double>();
foreach (var name in cases.Keys)
{
    var self = Environment.ProcessPath!;
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(PavrinCase).Assembly.Location);
    start.ArgumentList.Add("--case");
    start.ArgumentList.Add(name);
    using var p = Process.Start(start)!;
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
        if (line.Split('\t') is [var metric, var value] && double.TryParse(value, CultureInfo.InvariantCulture, out var ns))
            results[(name, metric)] = ns;
    p.WaitForExit();
    if (p.ExitCode != 0) Console.Error.WriteLine($"case {name} failed with exit code {p.ExitCode}");
}

Console.WriteLine($"{"case",-8} {"metric",-34} {"ns/call",10}");
foreach (var ((name, metric), ns) in results)
    Console.WriteLine($"{name,-8} {metric,-34} {ns,10:F1}");

if (results.TryGetValue(("pavrin", "lua->cs obj:Add(1,2)"), out var luaToCs))
    Console.WriteLine($"Lua->C# bound method: {luaToCs:F1} ns per call (target about 50 ns)");
if (results.TryGetValue(("pavrin", "cs->lua LuaFunction.Invoke"), out var ours) &&
    results.TryGetValue(("pavrin", "cs->lua raw getglobal+pcall"), out var raw))
    Console.WriteLine($"C#->Lua: ours / raw pcall = {ours / raw:F2} (target within 2)");
return 0;
