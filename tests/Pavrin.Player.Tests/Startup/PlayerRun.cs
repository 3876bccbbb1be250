using System.Diagnostics;
using System.Text;

namespace Pavrin.Player.Tests.Startup;

/// <summary>
/// One `pavrin run` in a child process that the test watches while it runs: its log file (--log) is read
/// as it grows, so the test can wait for a line, act (click, kill), and read the whole log at the end.
/// </summary>
internal sealed class PlayerRun : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _output = new();
    public readonly string logFile;

    public PlayerRun(string app, string data, string logFile, string? display, IEnumerable<string> extra)
    {
        this.logFile = logFile;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(PlayerProcess.PlayerDll);
        foreach (var a in new[] { "run", "--app", app, "--data", data, "--log", logFile }) psi.ArgumentList.Add(a);
        if (display == null) psi.ArgumentList.Add("--headless");
        else psi.Environment["DISPLAY"] = display;
        foreach (var a in extra) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int pid => _process.Id;

    /// <summary>What the process wrote to its standard output and error so far.</summary>
    public string output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>The log so far (a file that another process writes: read with sharing).</summary>
    public string Log()
    {
        if (!File.Exists(logFile)) return "";
        using var stream = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>Waits until the log holds <paramref name="text"/>; fails when the player ends first or
    /// <paramref name="seconds"/> pass.</summary>
    public void WaitForLog(string text, double seconds = 60) =>
        WaitUntil(() => Log().Contains(text, StringComparison.Ordinal), "the log line \"" + text + "\"", seconds);

    /// <summary>Waits until <paramref name="done"/> holds, calling <paramref name="meanwhile"/> between looks.</summary>
    public void WaitUntil(Func<bool> done, string what, double seconds = 60, Action? meanwhile = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (_process.HasExited && !done())
                throw new Xunit.Sdk.XunitException("pavrin ended (" + _process.ExitCode + ") before " + what + "\n" + Log() + output);
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new Xunit.Sdk.XunitException("no " + what + " within " + seconds + " s\n" + Log() + output);
            meanwhile?.Invoke();
            Thread.Sleep(50);
        }
    }

    public int WaitForExit(double seconds = 60)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            throw new Xunit.Sdk.XunitException("pavrin did not end within " + seconds + " s\n" + Log() + output);
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the player at once, as a crash or a pulled plug would.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
