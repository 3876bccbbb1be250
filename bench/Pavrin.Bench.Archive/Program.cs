// Update-archive unpacking against tar: a tree of 2,000 files and 200 MB in nested folders is packed with
// DirectoryZipper and with `tar -cf`, then unpacked by DirectoryUnzipper from the archive file (as
// `pavrin unpack` does) and by `tar -xf` (a process, its start included), best of 3 each with a warm page
// cache and the disk synced before every run. Also shown: the unpacker on bytes already in memory (as the
// resource update hands them over). Prints the times and the ratio; exits 1 when ours is slower than tar.
using System.Diagnostics;
using Engine;
using Framework;

const int Files = 2_000;
const long TotalBytes = 200L << 20;
const int Rounds = 3;

Log.ConsoleLevel = LogType.Warning;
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

    var bytes = File.ReadAllBytes(archive);
    double ours = double.MaxValue, theirs = double.MaxValue, inMemory = double.MaxValue;
    for (var round = 0; round < Rounds; round++)
    {
        ours = Math.Min(ours, Timed(root + "/ours", dest => Unpack(DirectoryUnzipper.FromFile(archive, dest))));
        theirs = Math.Min(theirs, Timed(root + "/tar", dest => Run("tar", "-xf", tar, "-C", dest)));
        inMemory = Math.Min(inMemory, Timed(root + "/memory", dest => Unpack(new DirectoryUnzipper(bytes, dest))));
    }

    Console.WriteLine($"tree: {Files} files, {TotalBytes >> 20} MB, best of {Rounds} rounds, warm page cache");
    Console.WriteLine($"DirectoryUnzipper, from the file:  {ours,7:F1} ms");
    Console.WriteLine($"tar -xf:                           {theirs,7:F1} ms");
    Console.WriteLine($"ratio ours / tar:                  {ours / theirs,7:F2} (target at most 1.00)");
    Console.WriteLine($"DirectoryUnzipper, bytes in memory: {inMemory,6:F1} ms");
    return ours <= theirs ? 0 : 1;
}
finally
{
    Directory.Delete(root, recursive: true);
}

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

static double Timed(string dest, Action<string> unpack)
{
    if (Directory.Exists(dest)) Directory.Delete(dest, recursive: true);
    Directory.CreateDirectory(dest);
    Run("sync");
    var watch = Stopwatch.StartNew();
    unpack(dest);
    return watch.Elapsed.TotalMilliseconds;
}

static void Run(string program, params string[] args)
{
    using var process = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false })!;
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException(program + " exited with " + process.ExitCode);
}
