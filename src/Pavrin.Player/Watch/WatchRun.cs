// `pavrin run --watch SOURCE`: the source tree is built into a work folder of its own (removed when the run
// ends), the app runs from it, and the tree is watched: what changes is rebuilt and reloaded into the
// running app (LiveReload).
using Engine;
using Pavrin.Player.Hosting;
using Pavrin.Tools.Build;

namespace Pavrin.Player.Watch;

internal static class WatchRun
{
    /// <summary>Builds <paramref name="source"/>, runs it with <paramref name="options"/> and reloads its
    /// changes; returns the run's exit code (1 with the fault on <paramref name="error"/> when the tree does
    /// not build at the start).</summary>
    public static int Run(RunOptions options, string source, TextWriter error)
    {
        // Heard from before the work folder exists: a signal during the first build ends the run with the folder
        // removed, and one later ends it in order.
        using var signals = new StopSignals();
        var work = Directory.CreateTempSubdirectory("pavrin-watch-").FullName;
        try
        {
            var app = Path.Combine(work, "app");
            var build = new IncrementalBuild(source, app);
            try { build.BuildAll(); }
            catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine("pavrin: " + source + " does not build: " + e.Message);
                return 1;
            }
            if (signals.exitCode is { } stopped) return stopped;
            var watched = options with
            {
                AppDir = app,
                Signals = signals,
                Attach = loop =>
                {
                    Log.Info("live reload: watching " + Path.GetFullPath(source) + " (built into " + app + ")");
                    return new LiveReload(build, source, loop);
                },
            };
            return PlayerHost.Run(watched, error);
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
