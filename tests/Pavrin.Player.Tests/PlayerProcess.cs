using System.Diagnostics;

namespace Pavrin.Player.Tests;

/// <summary>Runs the built `pavrin` executable as a child process, on a virtual screen when the test
/// needs a window and none is there.</summary>
internal static class PlayerProcess
{
    public static string PlayerDll => Path.Combine(AppContext.BaseDirectory, "pavrin.dll");

    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>Makes <paramref name="dataFolder"/> a data folder whose user agreed to the privacy terms at an
    /// earlier run (the preference the first start asks for), unless it has preferences of its own.</summary>
    public static void AgreedToPrivacy(string dataFolder)
    {
        var file = Path.Combine(dataFolder, "preferences.json");
        if (File.Exists(file)) return;
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(file, "{\"IsAgreePrivacy\": 1}");
    }

    /// <summary>Runs pavrin with <paramref name="args"/>. The data folder given by "--data" is one that agreed to
    /// the privacy terms before (see <see cref="AgreedToPrivacy"/>), so the app starts at once, unless
    /// <paramref name="agreedToPrivacy"/> is false (a first run, which waits at the privacy page).</summary>
    public static Result Run(IEnumerable<string> args, bool needsDisplay = false, int timeoutSeconds = 60, bool agreedToPrivacy = true)
    {
        var list = args.ToList();
        var data = list.IndexOf("--data");
        if (agreedToPrivacy && data >= 0 && data + 1 < list.Count && CanHold(list[data + 1])) AgreedToPrivacy(list[data + 1]);
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true };
        var useXvfb = needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (useXvfb)
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(PlayerDll);
        foreach (var a in list) psi.ArgumentList.Add(a);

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

    // A folder that cannot be made (a test of that) is left for pavrin to refuse.
    static bool CanHold(string folder)
    {
        for (var d = new DirectoryInfo(folder); d != null; d = d.Parent)
        {
            if (File.Exists(d.FullName)) return false;
            if (d.Exists) return true;
        }
        return true;
    }
}
