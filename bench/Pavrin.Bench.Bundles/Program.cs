// Bundle loading throughput: writes bundles totalling 200 MB (bytes and text assets of mixed sizes) to a
// temporary folder, then measures, with the files in the page cache, opening every bundle and loading
// all of its assets through Engine.Bundle, side by side with two plain sequential FileStream reads of
// the same files: into one reused 1 MiB buffer (the bytes pass through the CPU cache and are dropped),
// and into a new array per file (the bytes are kept in memory, as any loader must keep them). Prints
// MB/s of each (best of 3 rounds) and the ratios; the target is 0.8 or more of the first, and the exit
// code is 0 only when that is met.
using System.Diagnostics;
using System.Text;
using Engine;

const long TotalBytes = 200L * 1000 * 1000;
const int Bundles = 8;
const int Rounds = 3;

Log.ConsoleLevel = LogType.Warning;
var dir = Directory.CreateTempSubdirectory("pavrin-bench-bundles-").FullName;
try
{
    var (files, assets) = WriteBundles(dir);
    var fileBytes = files.Sum(f => new FileInfo(f).Length);
    RawRead(files); // into the page cache

    double raw = double.MaxValue, kept = double.MaxValue, api = double.MaxValue;
    long loaded = 0;
    for (var round = 0; round < Rounds; round++)
    {
        raw = Math.Min(raw, Measure(() => RawRead(files)));
        kept = Math.Min(kept, Measure(() => RawReadKept(files)));
        api = Math.Min(api, Measure(() => loaded = LoadAll(files)));
    }

    double MBs(double seconds) => fileBytes / 1e6 / seconds;
    Console.WriteLine($"bundles: {files.Length}, assets: {assets}, file bytes: {fileBytes / 1e6:F1} MB, asset bytes loaded: {loaded / 1e6:F1} MB");
    Console.WriteLine($"best of {Rounds} rounds, warm page cache");
    Console.WriteLine($"FileStream read, reused 1 MiB buffer:  {MBs(raw),8:F0} MB/s ({raw * 1000:F1} ms)");
    Console.WriteLine($"FileStream read, array per file kept:  {MBs(kept),8:F0} MB/s ({kept * 1000:F1} ms)");
    Console.WriteLine($"Bundle open + LoadAllAssets:           {MBs(api),8:F0} MB/s ({api * 1000:F1} ms)");
    Console.WriteLine($"ratio bundle / read into reused buffer: {raw / api,6:F2}");
    Console.WriteLine($"ratio bundle / read into kept arrays:   {kept / api,6:F2}");
    Console.WriteLine("target: 0.80 or more");
    return raw / api >= 0.8 ? 0 : 1;
}
finally
{
    Directory.Delete(dir, true);
}

static double Measure(Action run)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    var sw = Stopwatch.StartNew();
    run();
    return sw.Elapsed.TotalSeconds;
}

static long RawRead(string[] files)
{
    var buffer = new byte[1 << 20];
    long total = 0;
    foreach (var f in files)
    {
        using var s = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        int n;
        while ((n = s.Read(buffer, 0, buffer.Length)) > 0) total += n;
    }
    return total;
}

static long RawReadKept(string[] files)
{
    long total = 0;
    foreach (var f in files)
    {
        using var s = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var all = GC.AllocateUninitializedArray<byte>((int)s.Length);
        s.ReadExactly(all);
        total += all.Length;
    }
    return total;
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

// Sizes mix many small assets (scripts, tables) with fewer large ones (atlases, clips).
static (string[] files, int assets) WriteBundles(string dir)
{
    var random = new Random(20240601);
    var files = new string[Bundles];
    var count = 0;
    var perBundle = TotalBytes / Bundles;
    for (var b = 0; b < Bundles; b++)
    {
        var writer = new BundleWriter();
        long size = 0;
        for (var i = 0; size < perBundle; i++)
        {
            var pick = random.Next(100);
            var n = pick < 60 ? random.Next(512, 16 << 10) : pick < 90 ? random.Next(64 << 10, 512 << 10) : random.Next(1 << 20, 4 << 20);
            n = (int)Math.Min(n, perBundle - size);
            var text = i % 3 == 0;
            var bytes = text ? Text(random, n) : Bytes(random, n);
            writer.Add("Assets/Res/Bench" + b + "/asset" + i + (text ? ".txt" : ".bytes"), text ? AssetKind.Text : AssetKind.Bytes, bytes);
            size += n;
            count++;
        }
        files[b] = Path.Combine(dir, "bench" + b + ".ab");
        writer.Write(files[b]);
    }
    return (files, count);
}

static byte[] Bytes(Random random, int n)
{
    var b = new byte[n];
    random.NextBytes(b);
    return b;
}

static byte[] Text(Random random, int n)
{
    const string Letters = "abcdefghijklmnopqrstuvwxyz local function end then return \n";
    var sb = new StringBuilder(n);
    for (var i = 0; i < n; i++) sb.Append(Letters[random.Next(Letters.Length)]);
    return Encoding.UTF8.GetBytes(sb.ToString());
}
