// Resource manager benchmarks.
// 1. Throughput: writes bundles totalling 200 MB (text and bytes assets of mixed sizes) into a package
//    folder, then, with the files in the page cache, loads every asset through ResManager (each asset by
//    path, its bundle through the catalog, the handles and loaders of the framework, the game loop running
//    on a manual clock for the background form). The floor is a plain sequential FileStream read of the same
//    files into one reused buffer; the synchronous load (one thread) is compared with it, and the background
//    load (loaders side by side) with the same read done side by side. The engine's own bundle reads and a
//    read into a new array per file (what keeping every asset's bytes costs) are printed for information.
//    Every side checks what it counts: the reads each file's checksum, the loads each asset's against what
//    was written.
//    Prints MB/s (best of 15 rounds) and the ratios; the target is 0.8 or more.
// 2. Cached lookups: Load of a URL whose handle is done, with 100 and with 10,000 live handles, in ns per
//    call; the target is under 1 µs and a cost that does not grow with the number of live handles (asked
//    for the same number of distinct URLs, the newest ones); all 10,000 in turn is shown too, where the
//    larger working set meets the memory caches.
// 3. Decodes that grow with their input: a dependency catalog whose one bundle names N bundles, and a
//    rich-text layout of N unclosed "<", for N = 10,000 and 160,000; the target is a cost per name or
//    character at 160,000 under 3 times the one at 10,000 (linear, not quadratic).
// Whether each target is met is printed; the exit code is 0 either way.
using System.Diagnostics;
using Engine;
using Framework;
using Pavrin.Bench;

const int Rounds = 15;

Log.ConsoleLevel = LogType.Warning;
var root = Directory.CreateTempSubdirectory("pavrin-bench-resources-").FullName;
var context = EngineContext.Open();
try
{
    AppFolders.Set(root + "/data", root + "/package", root + "/engine");
    var loop = new EngineLoop(new ManualClock(1 / 60.0), LoopOptions.Deterministic);
    new SceneObject("Scheduler").AddComponent<Scheduler>();

    var catalog = new ResPathData();
    var names = new List<string>();
    var set = BenchBundles.Write(FileConfig.AppResPath, (name, bundle) =>
    {
        catalog.AddBundleName(name, bundle);
        names.Add(name);
    });
    // Every asset is entered in the path catalog.
    ResManager.instance.resPathData = catalog;
    ResManager.instance.resDependData = new ResDependData();
    var assets = names.ToArray();
    var files = set.files;
    var fileBytes = files.Sum(f => new FileInfo(f).Length);
    // Into the page cache, and every path once before timing (the first run of each pays for JIT and for
    // the heap's first growth).
    BenchBundles.ReadKept(set);
    LoadAll(set, assets, ResLoadType.Synchronize, loop);
    LoadAll(set, assets, ResLoadType.Asynchronize, loop);

    double engine = double.MaxValue, kept = double.MaxValue, reused = double.MaxValue, sync = double.MaxValue, async = double.MaxValue;
    var buffer = GC.AllocateUninitializedArray<byte>((int)files.Max(f => new FileInfo(f).Length));
    BenchBundles.ReadReused(set, buffer);
    double parallelRead = double.MaxValue;
    long loaded = 0;
    for (var round = 0; round < Rounds; round++)
    {
        parallelRead = Math.Min(parallelRead, BenchBundles.Measure(() => BenchBundles.ReadReusedParallel(set, 1 << 20)));
        kept = Math.Min(kept, BenchBundles.Measure(() => BenchBundles.ReadKept(set)));
        sync = Math.Min(sync, BenchBundles.Measure(() => loaded = LoadAll(set, assets, ResLoadType.Synchronize, loop)));
        async = Math.Min(async, BenchBundles.Measure(() => loaded = LoadAll(set, assets, ResLoadType.Asynchronize, loop)));
        engine = Math.Min(engine, BenchBundles.Measure(() => EngineAlone(set)));
        // Last: a step that allocates nothing leaves the heap's freed memory to be given back, and the step
        // after it would pay for taking it in again.
        reused = Math.Min(reused, BenchBundles.Measure(() => BenchBundles.ReadReused(set, buffer)));
    }

    double MBs(double seconds) => fileBytes / 1e6 / seconds;
    Console.WriteLine($"bundles: {files.Length}, assets: {assets.Length}, file bytes: {fileBytes / 1e6:F1} MB, asset bytes loaded: {loaded / 1e6:F1} MB");
    Console.WriteLine($"best of {Rounds} rounds, warm page cache, every side checking what it counts");
    Console.WriteLine($"floor: FileStream read into one reused buffer:       {MBs(reused),8:F0} MB/s ({reused * 1000:F1} ms)");
    Console.WriteLine($"floor: the same read, files side by side:            {MBs(parallelRead),8:F0} MB/s ({parallelRead * 1000:F1} ms)");
    Console.WriteLine($"ResManager.Load of every asset, sync (one thread):   {MBs(sync),8:F0} MB/s ({sync * 1000:F1} ms)");
    Console.WriteLine($"ResManager.Load of every asset, async (background):  {MBs(async),8:F0} MB/s ({async * 1000:F1} ms)");
    Console.WriteLine($"information: Bundle.OpenFile + LoadAsset (engine):   {MBs(engine),8:F0} MB/s ({engine * 1000:F1} ms)");
    Console.WriteLine($"information: FileStream read, array per file kept:  {MBs(kept),8:F0} MB/s ({kept * 1000:F1} ms)");
    Console.WriteLine($"ratio sync / read into one reused buffer:       {reused / sync,6:F2} (target >= 0.80): {(reused / sync >= 0.8 ? "met" : "missed")}");
    Console.WriteLine($"ratio async / side-by-side read (reused):       {parallelRead / async,6:F2} (target >= 0.80): {(parallelRead / async >= 0.8 ? "met" : "missed")}");
    Console.WriteLine($"information: sync / read into kept arrays:      {kept / sync,6:F2}");

    Console.WriteLine();
    var few = CachedLoadNs(100, 100);
    var manyNewest = CachedLoadNs(10_000, 100);
    var manyAll = CachedLoadNs(10_000, 10_000);
    Console.WriteLine("Load of a cached URL (handle done, callback called at once), best of 5 runs of 2,000,000 calls");
    Console.WriteLine($"  100 live handles, all 100 URLs in turn:          {few,7:F1} ns per call");
    Console.WriteLine($"  10,000 live handles, the 100 newest in turn:     {manyNewest,7:F1} ns per call");
    Console.WriteLine($"  10,000 live handles, all 10,000 URLs in turn:    {manyAll,7:F1} ns per call");
    Console.WriteLine($"ratio 10,000 / 100 live handles, same 100 URLs:  {manyNewest / few,7:F2}");
    Console.WriteLine("target: under 1000 ns each, and the number of live handles does not change the cost (ratio under 1.5)");
    Console.WriteLine(few < 1000 && manyNewest < 1000 && manyAll < 1000 && manyNewest / few < 1.5 ? "met" : "missed");

    Console.WriteLine();
    var dependSmall = DependNs(10_000);
    var dependLarge = DependNs(160_000);
    var tagsSmall = UnclosedTagsNs(10_000);
    var tagsLarge = UnclosedTagsNs(160_000);
    Console.WriteLine("Decodes that grow with their input, best of 3, ns per name or character");
    Console.WriteLine($"  ResDependData.Decode, one list of 10,000 / 160,000 names: {dependSmall,8:F1} / {dependLarge,8:F1}  ratio {dependLarge / dependSmall,5:F2}");
    Console.WriteLine($"  rich-text layout of 10,000 / 160,000 unclosed \"<\":       {tagsSmall,8:F1} / {tagsLarge,8:F1}  ratio {tagsLarge / tagsSmall,5:F2}");
    Console.WriteLine("target: ratios under 3 (linear)");
    Console.WriteLine(dependLarge / dependSmall < 3 && tagsLarge / tagsSmall < 3 ? "met" : "missed");
    return 0;
}
finally
{
    PavResource.ClearAll();
    context.Dispose();
    Directory.Delete(root, true);
}

// The same reads without the framework: every bundle opened, every asset loaded by name, in catalog order.
static long EngineAlone(BenchSet set)
{
    long total = 0;
    var opened = new List<Bundle>();
    foreach (var f in set.files)
    {
        var bundle = Bundle.OpenFile(f);
        foreach (var n in bundle.GetAllAssetNames())
        {
            var bytes = ((TextAsset)bundle.LoadAsset(n)!).bytes;
            BenchBundles.Check(set, n, bytes);
            total += bytes.Length;
        }
        opened.Add(bundle);
    }
    foreach (var b in opened) b.Unload(true);
    return total;
}

// Every asset by path, as an app asks for them; the bundles come in through the assets. The handles are
// cleared (bundles unloaded) before and after, so each round reads everything again.
static long LoadAll(BenchSet set, string[] assets, ResLoadType loadType, EngineLoop loop)
{
    PavResource.ClearAll();
    var manager = ResManager.instance;
    var done = 0;
    long total = 0;
    void OnLoaded(PavResource r)
    {
        if (!string.IsNullOrEmpty(r.error)) throw new InvalidOperationException(r.error);
        var bytes = r.GetAsset<TextAsset>()!.bytes;
        BenchBundles.Check(set, r.url, bytes);
        total += bytes.Length;
        done++;
    }
    foreach (var a in assets) manager.Load(a, ResStorageType.Local, OnLoaded, loadType);
    while (done < assets.Length) loop.Step();
    PavResource.ClearAll();
    return total;
}

// ns per name of decoding a dependency catalog whose one bundle lists `count` distinct names.
static double DependNs(int count)
{
    var table = new ResDependData();
    table.AddDepend("big.ab", Enumerable.Range(0, count).Select(i => "bundles/part" + i + ".ab").ToList());
    var bytes = table.Encode();
    var best = double.MaxValue;
    for (var run = 0; run < 3; run++)
    {
        var sw = Stopwatch.StartNew();
        new ResDependData().Decode(bytes);
        best = Math.Min(best, sw.Elapsed.TotalNanoseconds / count);
    }
    return best;
}

// ns per character of laying out `count` "<" and one ">" at the end, with the system font.
static double UnclosedTagsNs(int count)
{
    var text = new string('<', count) + ">";
    var settings = new TextSettings { font = Font.GetDefault(), fontSize = 12, richText = true };
    TextGenerator.Layout("<<>", settings);
    var best = double.MaxValue;
    for (var run = 0; run < 3; run++)
    {
        var sw = Stopwatch.StartNew();
        TextGenerator.Layout(text, settings);
        best = Math.Min(best, sw.Elapsed.TotalNanoseconds / count);
    }
    return best;
}

// ns per Load of a done handle, with `live` handles in the manager, the `asked` newest URLs taken in
// turn. The newest ones are the farthest from the front of the list of handles, where a search by walking
// the list would start.
static double CachedLoadNs(int live, int asked)
{
    PavResource.ClearAll();
    var urls = new string[live];
    for (var i = 0; i < live; i++)
    {
        urls[i] = "Assets/Res/Cached/item" + i + ".txt";
        var handle = PavResource.Get(urls[i], ResStorageType.Local, ResLoadType.Synchronize);
        handle.SetText("x");
        handle.Retain();
    }
    var turn = urls[^asked..];
    var manager = ResManager.instance;
    var calls = 0;
    Action<PavResource> callback = _ => calls++;
    const int Calls = 2_000_000;
    var best = double.MaxValue;
    for (var run = 0; run < 5; run++)
    {
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Calls; i++) manager.Load(turn[i % asked], ResStorageType.Local, callback);
        best = Math.Min(best, sw.Elapsed.TotalNanoseconds / Calls);
    }
    if (calls != 5 * Calls) throw new InvalidOperationException("the callback was not called for every Load");
    PavResource.ClearAll();
    return best;
}
