// Starting a benchmark's peer as a program of its own and reading what it measured: "metric<TAB>number"
// lines on its stdout. Linked into the benchmarks that run peers (bench/Pavrin.Bench.Lua, .UI); LÖVE
// peers are game folders copied to the output as "love/" and run from a temporary copy.
using System.Diagnostics;
using System.Globalization;

namespace Pavrin.Bench;

static class PeerProcess
{
    public const string LoveMissing = "love not installed: apt-get install love";

    static readonly List<string> TemporaryFolders = new();

    /// <summary>LÖVE on a temporary copy of the "love" game folder beside this program, with
    /// <paramref name="args"/> after the folder; <paramref name="prepare"/> may add files to the copy
    /// first. Null, with <see cref="LoveMissing"/> on stdout, when the love program is not installed.
    /// The copy goes with <see cref="DeleteTemporaryFolders"/>.</summary>
    public static ProcessStartInfo? Love(Action<string>? prepare = null, params string[] args)
    {
        if (OnPath("love") is not { } love)
        {
            Console.WriteLine(LoveMissing);
            return null;
        }
        var game = Directory.CreateTempSubdirectory("pavrin-bench-love-").FullName;
        TemporaryFolders.Add(game);
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "love")))
            File.Copy(file, Path.Combine(game, Path.GetFileName(file)));
        prepare?.Invoke(game);
        var start = Output(love);
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>Runs the peer to its end and returns its "metric&lt;TAB&gt;number" lines in order (other
    /// lines are ignored); a failure is reported on stderr.</summary>
    public static List<(string metric, double value)> Run(ProcessStartInfo start, string name)
    {
        var lines = new List<(string, double)>();
        Console.Error.WriteLine($"running {name}...");
        using var p = Process.Start(start)!;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.Split('\t') is [var metric, var value] &&
                double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
                lines.Add((metric, number));
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.WriteLine($"case {name} failed with exit code {p.ExitCode}");
        return lines;
    }

    public static void DeleteTemporaryFolders()
    {
        foreach (var folder in TemporaryFolders) Directory.Delete(folder, recursive: true);
        TemporaryFolders.Clear();
    }

    public static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    /// <summary>A start of <paramref name="file"/> with its stdout read by this process.</summary>
    public static ProcessStartInfo Output(string file) => new(file) { RedirectStandardOutput = true, UseShellExecute = false };
}
