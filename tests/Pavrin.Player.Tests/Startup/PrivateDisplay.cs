using System.Diagnostics;
using System.Globalization;

namespace Pavrin.Player.Tests.Startup;

/// <summary>
/// An X server of the test's own (Xvfb on a free display number), so that the player's window is the only
/// window there and real clicks (xdotool) reach it, whatever other test assemblies show on the shared screen
/// at the same time. Pointer input goes through XTEST as a person's would.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    readonly Process _server;

    /// <summary>":N".</summary>
    public readonly string name;

    PrivateDisplay(Process server, string name)
    {
        _server = server;
        this.name = name;
    }

    /// <summary>Starts Xvfb with one 1280 × 720 screen on the first free display from :150.</summary>
    public static PrivateDisplay Start()
    {
        foreach (var tool in new[] { "Xvfb", "xdotool" })
            if (!OnPath(tool)) throw new InvalidOperationException(tool + " is not installed (scripts/install-deps.sh installs it)");
        for (var n = 150; n < 250; n++)
        {
            var lockFile = "/tmp/.X" + n + "-lock";
            // A lock of a server that is gone is the X server's to clear; one of a live process is taken.
            if (LockHolder(lockFile) is { } holder && Directory.Exists("/proc/" + holder)) continue;
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            _ = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                // The server writes its lock when it holds the display, and listens once its socket is there.
                if (LockHolder(lockFile) == server.Id && File.Exists("/tmp/.X11-unix/X" + n)) return new PrivateDisplay(server, ":" + n);
                Thread.Sleep(50);
            }
            Stop(server);
            server.Dispose();
        }
        throw new InvalidOperationException("no free X display number for Xvfb between :150 and :249");
    }

    static int? LockHolder(string lockFile)
    {
        try { return int.TryParse(File.ReadAllText(lockFile).Trim(), CultureInfo.InvariantCulture, out var pid) ? pid : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    static extern int SendSignal(int pid, int signal);

    /// <summary>Ends the server with SIGTERM, so it removes its lock and socket, and waits for it; SIGKILL
    /// after five seconds.</summary>
    static void Stop(Process server)
    {
        try
        {
            if (server.HasExited) return;
            SendSignal(server.Id, 15);
            if (!server.WaitForExit(5000)) server.Kill();
            server.WaitForExit();
        }
        catch (InvalidOperationException) { }
    }

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    /// <summary>The window of process <paramref name="pid"/>, waiting for it to be mapped.</summary>
    public string WindowOf(int pid, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var (code, output) = Xdotool("search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture));
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id != null) return id.Trim();
            Thread.Sleep(100);
        }
        throw new TimeoutException("no window of process " + pid + " on display " + name);
    }

    /// <summary>A left click at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="window"/>, pixels
    /// from its top-left corner. Press and release lie 120 ms apart, so the player sees each in a frame of its own.</summary>
    public void Click(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(40);
        Xdotool("mousedown", "1");
        Thread.Sleep(120);
        Xdotool("mouseup", "1");
    }

    (int code, string output) Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not end");
        }
        return (p.ExitCode, output.Result);
    }

    public void Dispose()
    {
        Stop(_server);
        _server.Dispose();
    }
}
