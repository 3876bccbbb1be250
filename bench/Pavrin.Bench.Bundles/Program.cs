// Bundle loading throughput: writes bundles totalling 200 MB (bytes and text assets of mixed sizes) to a
// temporary folder, then measures, with the files in the page cache, opening every bundle and loading
// all of its assets through Engine.Bundle, side by side with two plain sequential FileStream reads of
// the same files: into one reused 1 MiB buffer (the bytes pass through the CPU cache and are dropped),
// and into a new array per file (the bytes are kept in memory, as any loader must keep them). Prints
// MB/s of each (best of the rounds) and the ratios against the target of 0.8 or more of the first; whether it
// is met is printed, and the exit code is 0 either way.
using Engine;
using Pavrin.Bench;

const int Rounds = 15;

Log.ConsoleLevel = LogType.Warning;
var dir = Directory.CreateTempSubdirectory("pavrin-bench-bundles-").FullName;
try
{
    var assets = 0;
    var files = BenchBundles.Write(dir, (_, _) => assets++);
    var buffer = new byte[1 << 20];
    var fileBytes = files.Sum(f => new FileInfo(f).Length);
    BenchBundles.ReadReused(files, buffer); // into the page cache

    double raw = double.MaxValue, kept = double.MaxValue, api = double.MaxValue;
    long loaded = 0;
    for (var round = 0; round < Rounds; round++)
    {
        raw = Math.Min(raw, BenchBundles.Measure(() => BenchBundles.ReadReused(files, buffer)));
        kept = Math.Min(kept, BenchBundles.Measure(() => BenchBundles.ReadKept(files)));
        api = Math.Min(api, BenchBundles.Measure(() => loaded = LoadAll(files)));
    }

    double MBs(double seconds) => fileBytes / 1e6 / seconds;
    Console.WriteLine($"bundles: {files.Length}, assets: {assets}, file bytes: {fileBytes / 1e6:F1} MB, asset bytes loaded: {loaded / 1e6:F1} MB");
    Console.WriteLine($"best of {Rounds} rounds, warm page cache");
    Console.WriteLine($"FileStream read, reused 1 MiB buffer:  {MBs(raw),8:F0} MB/s ({raw * 1000:F1} ms)");
    Console.WriteLine($"FileStream read, array per file kept:  {MBs(kept),8:F0} MB/s ({kept * 1000:F1} ms)");
    Console.WriteLine($"Bundle open + LoadAllAssets:           {MBs(api),8:F0} MB/s ({api * 1000:F1} ms)");
    Console.WriteLine($"ratio bundle / read into reused buffer: {raw / api,6:F2}");
    Console.WriteLine($"ratio bundle / read into kept arrays:   {kept / api,6:F2}");
    Console.WriteLine("target: 0.80 or more: " + (raw / api >= 0.8 ? "met" : "missed"));
    return 0;
}
finally
{
    Directory.Delete(dir, true);
}

static long LoadAll(string[] files)
{
    long total = 0;
    foreach (var f in files)
    {
        var bundle = Bundle.OpenFile(f);
        foreach (var o in bundle.LoadAllAssets()) total += ((TextAsset)o).bytes.Length;
        bundle.Unload(true);
    }
    return total;
}
