namespace Pavrin.Player.Tests.Cli;

/// <summary>What a plain run of the demo app prints beyond its own lines: nothing about the sound device
/// of a machine that has none, nor about add-on tables a fresh data folder does not have yet.</summary>
public sealed class QuietRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("pavrin-quiet-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_window_run_on_the_real_clock_says_nothing_of_missing_devices_or_tables()
    {
        // The real clock at 30 frames a second: the startup's own waits take some 200 frames before Main runs.
        var r = PlayerProcess.Run(["run", "--frames", "260", "--data", Path.Combine(_dir, "data")], needsDisplay: true);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        var output = r.stdout + r.stderr;
        // The probe's lines where there is no device (the sound libraries' own and ours), a shared add-on
        // table that was never downloaded, and an error report's lookup of a server not configured yet.
        foreach (var noise in new[] { "ALSA lib", "AUDIO:", "no sound device", "addonPackageData", "\"logHttpServer\" server" })
            Assert.DoesNotContain(noise, output, StringComparison.Ordinal);
        Assert.Contains("demo Main", r.stdout, StringComparison.Ordinal);
    }
}
