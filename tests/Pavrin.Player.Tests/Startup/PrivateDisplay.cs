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
            if (File.Exists("/tmp/.X" + n + "-lock") || File.Exists("/tmp/.X11-unix/X" + n)) continue;
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            _ = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists("/tmp/.X11-unix/X" + n)) return new PrivateDisplay(server, ":" + n);
                Thread.Sleep(50);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no free X display number for Xvfb between :150 and :249");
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
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
