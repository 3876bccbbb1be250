// One process of the machine-code placement benchmark (bench/mcode/run.sh starts many): places LuaJIT as
// the player does (or not, with "late"), optionally holds some managed memory live ("hold=MiB"), opens a
// Lua state whose start-up check compiles a hot loop, and prints "jit ok" or "jit failed" with the share
// of the ±1 GB around the library that is mapped without access rights. Exit code 0 when the JIT works.
using System.Globalization;
using Engine;
using Pavrin.Lua;
using Pavrin.Lua.Native;

var late = args.Contains("late");
if (!late) LuaPreload.Ensure();
var holdMiB = args.Where(a => a.StartsWith("hold=", StringComparison.Ordinal)).Select(a => int.Parse(a[5..], CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
var held = new List<byte[]>();
for (var i = 0; i < holdMiB; i++) held.Add(GC.AllocateUninitializedArray<byte>(1 << 20));
using var context = EngineContext.Open();
Log.ConsoleLevel = LogType.Exception;
var errors = new List<string>();
Log.messageReceived += (text, _, type) => { if (type >= LogType.Error) errors.Add(text); };
using var lua = new LuaState();
Console.WriteLine((lua.JitEnabled ? "jit ok" : "jit failed") + (late ? " late" : " preload") +
                  $" held={held.Count}MiB window-reserved={ReservedShare():P0}");
foreach (var e in errors) Console.WriteLine("  " + e[..Math.Min(e.Length, 140)]);
return lua.JitEnabled ? 0 : 1;

// The share of [lib - 1 GB, lib + 1 GB] covered by mappings without access rights (reservations).
static double ReservedShare()
{
    var real = new FileInfo(LuaLibrary.Path).ResolveLinkTarget(true)?.FullName ?? LuaLibrary.Path;
    var maps = File.ReadAllLines("/proc/self/maps");
    ulong lib = 0;
    foreach (var line in maps)
        if (line.EndsWith(real, StringComparison.Ordinal) && line.Contains(" r-xp ", StringComparison.Ordinal))
            lib = ulong.Parse(line[..line.IndexOf('-')], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    if (lib == 0) return double.NaN;
    const ulong half = 1UL << 30;
    ulong lo = lib - half, hi = lib + half, reserved = 0;
    foreach (var line in maps)
    {
        var parts = line.Split(' ', 3);
        if (parts[1] != "---p") continue;
        var range = parts[0].Split('-');
        var a = ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var b = ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        a = Math.Max(a, lo);
        b = Math.Min(b, hi);
        if (b > a) reserved += b - a;
    }
    return reserved / (double)(hi - lo);
}
