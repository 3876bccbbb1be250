using System.Diagnostics;

namespace Pavrin.Player.Tests;

/// <summary>Runs the built `pavrin` executable as a child process, on a virtual screen when the test
/// needs a window and none is there.</summary>
internal static class PlayerProcess
{
    public static string PlayerDll => Path.Combine(AppContext.BaseDirectory, "pavrin.dll");

    public sealed record Result(int exitCode, string stdout, string stderr);

    public static Result Run(IEnumerable<string> args, bool needsDisplay = false, int timeoutSeconds = 60)
    {
        PrivacyAgreement.GiveTo(args);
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
}
