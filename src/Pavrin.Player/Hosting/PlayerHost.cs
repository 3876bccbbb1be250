// Runs an app: sets the three folders, opens the window (or not), loads the app's scene and drives the
// loop until the frame budget is spent, the app quits, the window closes, SIGINT or SIGTERM arrives or
// the app fails to start. Knows nothing of the framework beyond the scene it builds, the native bridge it
// gives the desktop's services and what RunVerdict reads of the script host.
using Engine;
using Pavrin.Player.Native;

namespace Pavrin.Player.Hosting;

public static class PlayerHost
{
    /// <summary>Runs the app; returns the process exit code: 0 success, 1 the app failed (with a message on
    /// <paramref name="error"/>), 130 or 143 when SIGINT or SIGTERM ended the run.</summary>
    public static int Run(RunOptions options, TextWriter error)
    {
        if (!Directory.Exists(options.AppDir))
        {
            error.WriteLine("pavrin: app folder not found: " + options.AppDir);
            return 1;
        }
        var (package, engine) = AppLayout.Resolve(options.AppDir);
        // The run's engine state, from the folders to the last frame; disposed when the run ends.
        using var context = EngineContext.Open();
        // From here a signal ends the run in order, also one that comes before the first frame.
        using var ownSignals = options.Signals == null ? new StopSignals() : null;
        var signals = options.Signals ?? ownSignals!;
        signals.Stop(context);
        try
        {
            AppFolders.Set(options.DataDir ?? AppFolders.DefaultDataFolder("pavrin"), package, engine);
            if (options.LogFile != null) Log.SetFile(options.LogFile);
        }
        catch (IOException e)
        {
            error.WriteLine("pavrin: " + e.Message);
            return 1;
        }

        // What the first frame needs and no window or GL touches is found and read on worker threads (the
        // run's context flows with them) while the window opens: the scene file (read and parsed) and, for the
        // text a window draws, the default font's faces. A headless start has no window to wait for: it reads
        // its scene in turn, and its font (if it lays text out) on first use.
        Task<SceneDocument?>? sceneFile = null;
        if (!options.Headless)
        {
            Font.PrepareDefault();
            sceneFile = Task.Run(AppScene.Read);
        }

        // The probe's connection stays open until the window has its own, so that the X server does not
        // reset itself in between (its last client gone) and keep the window waiting.
        IDisposable? probe = null;
        if (!options.Headless && DisplayProbe.Problem(out probe) is { } noDisplay)
        {
            error.WriteLine("pavrin: " + noDisplay);
            return 1;
        }

        IClock clock = options.SecondsPerFrame is { } dt ? new ManualClock(dt) : new StopwatchClock(pace: options.Headless);
        // A manual clock is a deterministic run: local reads are waited for, the sound device stays shut.
        var policy = options.SecondsPerFrame != null ? LoopOptions.Deterministic : LoopOptions.Interactive;
        IPlatform platform;
        try
        {
            platform = options.Headless
                ? new HeadlessPlatform(options.Width, options.Height)
                : RaylibPlatform.Open(options.Width, options.Height, "Pavrin", paced: options.SecondsPerFrame == null);
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine("pavrin: " + e.Message + "; use --headless to run without a window");
            return 1;
        }
        finally
        {
            probe?.Dispose();
        }
        var loop = new EngineLoop(clock, platform, policy);
        TouchScreenKeyboard.emulatedHeight = options.TouchKeyboardHeight;
        foreach (var (path, frame) in options.Screenshots) loop.RequestScreenshot(path, frame);

        try
        {
            var wall = System.Diagnostics.Stopwatch.StartNew();
            NativeBridge.current = DesktopNative.CreateBridge(new SystemBrowser());
            try { AppScene.Load(sceneFile != null ? sceneFile.GetAwaiter().GetResult() : AppScene.Read()); }
            catch (InvalidDataException e)
            {
                error.WriteLine("pavrin: " + e.Message);
                return 1;
            }
            // A watched run's reloads hang on the loop from here: the scene is there, no frame has run.
            using var attached = options.Attach?.Invoke(loop);
            var verdict = new RunVerdict(loop, options.Strict);
            var frames = loop.Run(options.Frames);
            loop.Shutdown();
            Log.Info($"run ended after {frames} frames: {loop.frameWorkTime.TotalMilliseconds:F1} ms of frame work in {wall.Elapsed.TotalMilliseconds:F0} ms");
            Preferences.Save();
            return verdict.ExitCode(signals.exitCode, error);
        }
        finally
        {
            platform.Dispose();
            Log.SetFile(null);
        }
    }
}
