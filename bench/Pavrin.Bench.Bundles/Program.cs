// Bundle loading throughput: writes bundles totalling 200 MB (bytes and text assets of mixed sizes) to a
// temporary folder, then measures, with the files in the page cache, opening every bundle and loading each
// of its assets through Engine.Bundle (one calling thread), side by side with the floor: a plain sequential
// FileStream read of the same files into one reused 1 MiB buffer. A read into a new array per file (what
// keeping every asset's bytes costs) is printed for information. Every side checks what it counts: the
// reads each file's checksum as its bytes pass through the buffer, the load each asset's, as it arrives,
// against what was written. Prints MB/s of each (best of the rounds) and the ratio against the target of
// 0.8 or more; whether it is met is printed, and the exit code is 0 either way.
using Engine;
using Pavrin.Bench;

const int Rounds = 15;

Log.ConsoleLevel = LogType.Warning;
var dir = Directory.CreateTempSubdirectory("pavrin-bench-bundles-").FullName;
try
{
    var assets = 0;
    var set = BenchBundles.Write(dir, (_, _) => assets++);
    var files = set.files;
    var buffer = new byte[1 << 20];
    var fileBytes = files.Sum(f => new FileInfo(f).Length);
    BenchBundles.ReadReused(set, buffer); // into the page cache

    double raw = double.MaxValue, kept = double.MaxValue, api = double.MaxValue;
    long loaded = 0;
    for (var round = 0; round < Rounds; round++)
    {
        raw = Math.Min(raw, BenchBundles.Measure(() => BenchBundles.ReadReused(set, buffer)));
        kept = Math.Min(kept, BenchBundles.Measure(() => BenchBundles.ReadKept(set)));
        api = Math.Min(api, BenchBundles.Measure(() => loaded = LoadAll(set)));
    }

    double MBs(double seconds) => fileBytes / 1e6 / seconds;
    Console.WriteLine($"bundles: {files.Length}, assets: {assets}, file bytes: {fileBytes / 1e6:F1} MB, asset bytes loaded: {loaded / 1e6:F1} MB");
    Console.WriteLine($"best of {Rounds} rounds, warm page cache, every side checking what it counts");
    Console.WriteLine($"floor: FileStream read, reused 1 MiB buffer:       {MBs(raw),8:F0} MB/s ({raw * 1000:F1} ms)");
    Console.WriteLine($"Bundle open + LoadAsset of each (one thread):      {MBs(api),8:F0} MB/s ({api * 1000:F1} ms)");
    Console.WriteLine($"information: FileStream read, array per file kept: {MBs(kept),8:F0} MB/s ({kept * 1000:F1} ms)");
    Console.WriteLine($"ratio bundle / read into reused buffer: {raw / api,6:F2} (target >= 0.80): {(raw / api >= 0.8 ? "met" : "missed")}");
    Console.WriteLine($"information: bundle / read into kept arrays: {kept / api,6:F2}");
    return 0;
}
finally
{
    Directory.Delete(dir, true);
}

static long LoadAll(BenchSet set)
{
    long total = 0;
    foreach (var f in set.files)
    {
        var bundle = Bundle.OpenFile(f);
        foreach (var name in bundle.GetAllAssetNames())
        {
            var bytes = (bundle.LoadAsset(name) as TextAsset ?? throw new InvalidOperationException(name + " did not load")).bytes;
            BenchBundles.Check(set, name, bytes);
            total += bytes.Length;
        }
        bundle.Unload(true);
    }
    return total;
}
