// Update-archive unpacking against tar, whole process against whole process: a tree of 2,000 files and
// 200 MB in nested folders is packed with DirectoryZipper and with `tar -cf`, then unpacked by
// `pavrin unpack FILE DIR` (the player built beside this program, run with dotnet, its start included) and by
// `tar -xf`, alternately, best of 3 each with a warm page cache and the disk synced before every run; every
// tree written is checked against the original (names and bytes). The same two runs pinned to one core
// (taskset) are printed too, since the unpacker writes files side by side and tar does not; and, for
// information, the unpacker in this process on bytes already in memory (as the resource update hands them
// over). Prints the times, the ratios and the target (ours at most tar's time); exits 0 either way.
using System.Diagnostics;
using Engine;
using Framework;

const int Files = 2_000;
const long TotalBytes = 200L << 20;
const int Rounds = 3;

Log.ConsoleLevel = LogType.Warning;
var pavrin = Path.Combine(AppContext.BaseDirectory, "pavrin.dll");
if (!File.Exists(pavrin))
{
    Console.Error.WriteLine("no pavrin.dll beside the benchmark: build it with dotnet build -c Release");
    return 2;
}
var oneCore = OnPath("taskset") != null;
var root = Path.Combine(Path.GetTempPath(), "pavrin-bench-archive-" + Guid.NewGuid().ToString("N"));
try
{
    var tree = root + "/tree";
    var archive = root + "/tree.bin";
    var tar = root + "/tree.tar";
    MakeTree(tree);
    new DirectoryZipper(tree, archive).Start();
    Run("tar", "-cf", tar, "-C", tree, ".");
    // Warm the page cache with both archives before anything is timed.
    File.ReadAllBytes(archive);
    File.ReadAllBytes(tar);
    var expected = Snapshot(tree);

    var bytes = File.ReadAllBytes(archive);
    double ours = double.MaxValue, theirs = double.MaxValue, inMemory = double.MaxValue;
    double oursOne = double.MaxValue, theirsOne = double.MaxValue;
    for (var round = 0; round < Rounds; round++)
    {
        ours = Math.Min(ours, Timed(root + "/ours", dest => Run("dotnet", pavrin, "unpack", archive, dest), expected));
        theirs = Math.Min(theirs, Timed(root + "/tar", dest => Run("tar", "-xf", tar, "-C", dest), expected));
        if (oneCore)
        {
            oursOne = Math.Min(oursOne, Timed(root + "/ours1", dest => Run("taskset", "-c", "0", "dotnet", pavrin, "unpack", archive, dest), expected));
            theirsOne = Math.Min(theirsOne, Timed(root + "/tar1", dest => Run("taskset", "-c", "0", "tar", "-xf", tar, "-C", dest), expected));
        }
        inMemory = Math.Min(inMemory, Timed(root + "/memory", dest => Unpack(new DirectoryUnzipper(bytes, dest)), expected));
    }

    Console.WriteLine($"tree: {Files} files, {TotalBytes >> 20} MB, best of {Rounds} rounds, warm page cache, every tree checked");
    Console.WriteLine($"pavrin unpack (whole process):      {ours,7:F1} ms");
    Console.WriteLine($"peer: tar -xf (whole process):      {theirs,7:F1} ms");
    Console.WriteLine($"ratio ours / tar:                   {ours / theirs,7:F2} (target <= 1.00): {(ours <= theirs ? "met" : "missed")}");
    if (oneCore)
    {
        Console.WriteLine($"one core: pavrin unpack             {oursOne,7:F1} ms");
        Console.WriteLine($"one core: tar -xf                   {theirsOne,7:F1} ms");
        Console.WriteLine($"one core: ratio ours / tar          {oursOne / theirsOne,7:F2} (information)");
    }
    else Console.WriteLine("one core: taskset is not installed, not measured");
    Console.WriteLine($"information: DirectoryUnzipper in this process, bytes in memory: {inMemory,6:F1} ms");
    return 0;
}
finally
{
    Directory.Delete(root, recursive: true);
}

// Every file of a tree by its relative path, with its length and a hash of its bytes.
static Dictionary<string, (long length, int hash)> Snapshot(string tree)
{
    var result = new Dictionary<string, (long, int)>(StringComparer.Ordinal);
    foreach (var file in Directory.GetFiles(tree, "*", SearchOption.AllDirectories))
    {
        var data = File.ReadAllBytes(file);
        var hash = new HashCode();
        hash.AddBytes(data);
        result[Path.GetRelativePath(tree, file)] = (data.Length, hash.ToHashCode());
    }
    return result;
}

static string? OnPath(string program) =>
    (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

// Files of varied sizes (a fixed seed) in 10 folders of 10 sub-folders each, summing to TotalBytes.
static void MakeTree(string tree)
{
    var random = new Random(7);
    var weights = Enumerable.Range(0, Files).Select(_ => 0.2 + random.NextDouble() * 1.6).ToArray();
    var scale = TotalBytes / weights.Sum();
    var block = new byte[(int)(weights.Max() * scale) + 1];
    random.NextBytes(block);
    for (var i = 0; i < Files; i++)
    {
        var folder = $"{tree}/part{i % 10}/group{i / 10 % 10}";
        Directory.CreateDirectory(folder);
        using var file = File.Create($"{folder}/asset{i}.ab");
        file.Write(block, i % 1024, (int)(weights[i] * scale) - i % 1024);
    }
}

static void Unpack(DirectoryUnzipper unzipper)
{
    unzipper.Start();
    while (!unzipper.isDone) Thread.Sleep(1);
    if (unzipper.isError) throw new InvalidOperationException(unzipper.error);
}

static double Timed(string dest, Action<string> unpack, Dictionary<string, (long length, int hash)> expected)
{
    if (Directory.Exists(dest)) Directory.Delete(dest, recursive: true);
    Directory.CreateDirectory(dest);
    Run("sync");
    var watch = Stopwatch.StartNew();
    unpack(dest);
    var ms = watch.Elapsed.TotalMilliseconds;
    var written = Snapshot(dest);
    if (written.Count != expected.Count || written.Any(w => !expected.TryGetValue(w.Key, out var e) || e != w.Value))
        throw new InvalidOperationException("the tree unpacked into " + dest + " is not the original one");
    Directory.Delete(dest, recursive: true);
    return ms;
}

static void Run(string program, params string[] args)
{
    using var process = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardOutput = true })!;
    _ = process.StandardOutput.ReadToEndAsync();
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException(program + " exited with " + process.ExitCode);
}
