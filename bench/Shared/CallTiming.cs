// Timing of call loops, shared by our Lua case and its peer programs so every side measures alike.
using System.Diagnostics;
using System.Globalization;

namespace Pavrin.Bench;

internal static class CallTiming
{
    /// <summary>Nanoseconds per call of <paramref name="run"/> (which makes <paramref name="calls"/> calls):
    /// the best of five runs after one warm-up run (the JIT of both sides).</summary>
    public static double Best(Action run, int calls)
    {
        run();
        var best = double.MaxValue;
        for (var r = 0; r < 5; r++)
        {
            var sw = Stopwatch.StartNew();
            run();
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / calls);
        }
        return best;
    }

    /// <summary>A result line as the benchmark reads it: "metric&lt;TAB&gt;ns".</summary>
    public static void Print(string metric, double ns) =>
        Console.WriteLine(metric + "\t" + ns.ToString("F2", CultureInfo.InvariantCulture));
}
