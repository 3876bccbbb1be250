using System.Collections.Concurrent;
using System.Diagnostics;

namespace Pavrin.Player.Tests;

/// <summary>Runs the built `pavrin` executable as a child process, on a virtual screen when the test
/// needs a window and none is there.</summary>
internal static class PlayerProcess
{
    public static string PlayerDll => Path.Combine(AppContext.BaseDirectory, "pavrin.dll");

    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>Runs to the end; <paramref name="environment"/> sets variables for the child (a null value removes
    /// one). The data folder given by "--data" is one that agreed to the privacy terms before (see
    /// <see cref="PrivacyAgreement"/>), so the app starts at once, unless <paramref name="agreedToPrivacy"/> is
    /// false (a first run, which waits at the privacy page).</summary>
    public static Result Run(IEnumerable<string> args, bool needsDisplay = false, int timeoutSeconds = 60,
        IReadOnlyDictionary<string, string?>? environment = null, bool agreedToPrivacy = true)
    {
        var list = args.ToList();
        if (agreedToPrivacy) PrivacyAgreement.GiveTo(list);
        var psi = StartInfo(list, needsDisplay, environment);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("pavrin did not end within " + timeoutSeconds + " s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts `pavrin` and reads its output as it comes; without <paramref name="needsDisplay"/> (or with
    /// a display there) no xvfb-run comes in between, so that <see cref="Running.Signal"/> reaches pavrin itself.</summary>
    public static Running Start(IEnumerable<string> args, bool agreedToPrivacy = true,
        IReadOnlyDictionary<string, string?>? environment = null, bool needsDisplay = false)
    {
        var list = args.ToList();
        if (agreedToPrivacy) PrivacyAgreement.GiveTo(list);
        var psi = StartInfo(list, needsDisplay, environment);
        // A test host started where SIGINT is ignored (a background job of a script) hands that on to its
        // children, and pavrin rightly keeps an ignored signal ignored: perl puts the default back, then execs.
        if (IgnoresInterrupt())
        {
            psi.ArgumentList.Insert(0, psi.FileName);
            psi.ArgumentList.Insert(0, "$SIG{INT} = 'DEFAULT'; exec @ARGV or die $!");
            psi.ArgumentList.Insert(0, "-e");
            psi.FileName = "perl";
        }
        return new Running(Process.Start(psi)!);
    }

    static ProcessStartInfo StartInfo(IEnumerable<string> args, bool needsDisplay, IReadOnlyDictionary<string, string?>? environment)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true };
        var useXvfb = needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (useXvfb)
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(PlayerDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return psi;
    }

    static bool IgnoresInterrupt()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (2 - 1))) != 0;
    }

    /// <summary>A `pavrin` child process whose standard output is read line by line as it arrives.</summary>
    public sealed class Running : IDisposable
    {
        readonly Process _process;
        readonly BlockingCollection<string> _lines = new();
        readonly List<string> _seen = new();
        readonly Task<string> _stderr;
        readonly Task _reader;

        public Running(Process process)
        {
            _process = process;
            _stderr = process.StandardError.ReadToEndAsync();
            _reader = Task.Run(() =>
            {
                while (process.StandardOutput.ReadLine() is { } line) _lines.Add(line);
                _lines.CompleteAdding();
            });
        }

        /// <summary>The process id the caller started.</summary>
        public int Id => _process.Id;

        /// <summary>Waits until a line of standard output equals <paramref name="line"/>.</summary>
        public void WaitForLine(string line, int timeoutSeconds = 60)
        {
            var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
            while (true)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_lines.TryTake(out var next, left))
                    throw new TimeoutException("pavrin did not print \"" + line + "\"; it printed:\n" + string.Join("\n", _seen));
                _seen.Add(next);
                if (next == line) return;
            }
        }

        /// <summary>Waits for a line of standard output that <paramref name="match"/> accepts, and returns it.</summary>
        public string WaitForLine(Func<string, bool> match, string what, int timeoutSeconds = 60)
        {
            var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
            while (true)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_lines.TryTake(out var next, left))
                    throw new TimeoutException("pavrin did not print " + what + "; it printed:\n" + string.Join("\n", _seen));
                _seen.Add(next);
                if (match(next)) return next;
            }
        }

        /// <summary>Sends a signal ("INT", "TERM") with the system's kill command.</summary>
        public void Signal(string name)
        {
            using var kill = Process.Start("kill", ["-s", name, _process.Id.ToString()])!;
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }

        public Result WaitForExit(int timeoutSeconds = 60)
        {
            if (!_process.WaitForExit(timeoutSeconds * 1000))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException("pavrin did not end within " + timeoutSeconds + " s");
            }
            _reader.Wait();
            _seen.AddRange(_lines.GetConsumingEnumerable());
            return new Result(_process.ExitCode, string.Join("\n", _seen) + "\n", _stderr.Result);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
