using System.Diagnostics;

namespace Pavrin.Player.AppTests;

/// <summary>Starts this program again as one test process (`pavrin test SOURCE --case …` or `--list`) and
/// waits for it, within a wall-clock limit.</summary>
internal static class TestProcess
{
    /// <summary>Runs the child, its temporary files in <paramref name="temp"/>; returns its exit code (null when
    /// it was killed at the limit or on <paramref name="stop"/>) and the tail of its standard error.</summary>
    public static (int? exitCode, List<string> stderrTail) Run(IReadOnlyList<string> args, TimeSpan limit, string temp, CancellationToken stop)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // What the child leaves behind when it is killed (its stub servers' folder) stays inside the run's folder.
        Directory.CreateDirectory(temp);
        psi.Environment["TMPDIR"] = temp;
        var host = Environment.ProcessPath ?? "dotnet";
        psi.FileName = host;
        // Run as `dotnet pavrin.dll`, the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(typeof(TestProcess).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var tail = new Queue<string>();
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (tail)
            {
                tail.Enqueue(e.Data);
                if (tail.Count > 20) tail.Dequeue();
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // A child stuck in a script does not heed SIGTERM; it is killed outright.
        using var onStop = stop.Register(() => { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } });
        if (!p.WaitForExit(limit) || stop.IsCancellationRequested)
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (tail) return (null, tail.ToList());
        }
        p.WaitForExit();
        lock (tail) return (p.ExitCode, tail.ToList());
    }
}
