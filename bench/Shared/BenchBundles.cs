// The 200 MB bundle set the resource benchmarks read, and the plain reads they are measured against.
using System.Text;
using Engine;

namespace Pavrin.Bench;

/// <summary>Eight bundles of 25 MB whose sizes mix many small assets (scripts, tables) with fewer large ones
/// (atlases, clips); a third of the assets are text. The same seed gives the same set in every benchmark.</summary>
internal static class BenchBundles
{
    public const long TotalBytes = 200L * 1000 * 1000;
    public const int Count = 8;

    /// <summary>Writes the bundles "bench0.ab" … into <paramref name="dir"/>; <paramref name="added"/> is told
    /// each asset's path and its bundle's name. Returns the files with the checksums of what was written.</summary>
    public static BenchSet Write(string dir, Action<string, string>? added = null)
    {
        Directory.CreateDirectory(dir);
        var random = new Random(20240601);
        var files = new string[Count];
        var assetSums = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var perBundle = TotalBytes / Count;
        for (var b = 0; b < Count; b++)
        {
            var bundleName = "bench" + b + ".ab";
            var writer = new BundleWriter();
            long size = 0;
            for (var i = 0; size < perBundle; i++)
            {
                var pick = random.Next(100);
                var n = pick < 60 ? random.Next(512, 16 << 10) : pick < 90 ? random.Next(64 << 10, 512 << 10) : random.Next(1 << 20, 4 << 20);
                n = (int)Math.Min(n, perBundle - size);
                var text = i % 3 == 0;
                var name = "Assets/Res/Bench" + b + "/asset" + i + (text ? ".txt" : ".bytes");
                var data = text ? Text(random, n) : Bytes(random, n);
                writer.Add(name, text ? AssetKind.Text : AssetKind.Bytes, data);
                assetSums.Add(name, Checksum.Of(data));
                added?.Invoke(name, bundleName);
                size += n;
            }
            files[b] = Path.Combine(dir, bundleName);
            writer.Write(files[b]);
        }
        return new BenchSet(files, Array.ConvertAll(files, f => Checksum.Of(File.ReadAllBytes(f))), assetSums);
    }

    /// <summary>Throws unless <paramref name="data"/> is the asset <paramref name="name"/> as written.</summary>
    public static void Check(BenchSet set, string name, ReadOnlySpan<byte> data)
    {
        if (Checksum.Of(data) != set.assetSums[name]) throw new InvalidOperationException(name + " was not loaded as written");
    }

    /// <summary>Seconds one run of <paramref name="run"/> takes, after a full collection (so no run pays for
    /// the garbage of the one before).</summary>
    public static double Measure(Action run)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        run();
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>Every file read through one buffer, again and again: nothing is kept. Each file's bytes are
    /// checked as they pass.</summary>
    public static long ReadReused(BenchSet set, byte[] buffer)
    {
        long total = 0;
        for (var i = 0; i < set.files.Length; i++) total += ReadChecked(set, i, buffer);
        return total;
    }

    /// <summary>The files read side by side (as many at once as there are cores), each reader through one
    /// buffer of its own, again and again: the floor of a parallel load. Checked like <see cref="ReadReused"/>.</summary>
    public static long ReadReusedParallel(BenchSet set, int bufferBytes)
    {
        long total = 0;
        Parallel.For(0, set.files.Length, () => new byte[bufferBytes], (i, _, buffer) =>
        {
            Interlocked.Add(ref total, ReadChecked(set, i, buffer));
            return buffer;
        }, _ => { });
        return total;
    }

    /// <summary>Every file read into a new array of its own, as a loader whose data is kept must; checked.</summary>
    public static long ReadKept(BenchSet set)
    {
        long total = 0;
        for (var i = 0; i < set.files.Length; i++)
        {
            using var s = Open(set.files[i]);
            var all = GC.AllocateUninitializedArray<byte>((int)s.Length);
            s.ReadExactly(all);
            if (Checksum.Of(all) != set.fileSums[i]) throw new InvalidOperationException(set.files[i] + " was not read as written");
            total += all.Length;
        }
        return total;
    }

    // Full buffers but for the last (what a regular file gives anyway), so the checksum takes its pieces.
    static long ReadChecked(BenchSet set, int i, byte[] buffer)
    {
        using var s = Open(set.files[i]);
        var sum = new Checksum();
        long total = 0;
        int n;
        while ((n = s.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false)) > 0)
        {
            sum.Append(buffer.AsSpan(0, n));
            total += n;
        }
        if (sum.Value != set.fileSums[i]) throw new InvalidOperationException(set.files[i] + " was not read as written");
        return total;
    }

    static FileStream Open(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);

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
}

/// <summary>The bench bundles: their files, the checksum of each file and of each asset (by path) as written.</summary>
internal sealed record BenchSet(string[] files, ulong[] fileSums, Dictionary<string, ulong> assetSums);

