// Runs an app: sets the three folders, opens the window (or not), loads the app's scene and drives the
// loop until the frame budget is spent, the app quits or the window closes. Knows nothing of the
// framework beyond the scene it builds and the native bridge it gives the desktop's services.
using Engine;
using Pavrin.Player.Native;

namespace Pavrin.Player.Hosting;

public static class PlayerHost
{
    /// <summary>Runs the app; returns the process exit code (0 success, 1 the app failed, with a message on <paramref name="error"/>).</summary>
    public static int Run(RunOptions options, TextWriter error)
    {
        if (!Directory.Exists(options.AppDir))
        {
            error.WriteLine("pavrin: app folder not found: " + options.AppDir);
            return 1;
        }
        var (package, engine) = AppLayout.Resolve(options.AppDir);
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
        var loop = new EngineLoop(clock, platform, policy);
        foreach (var (path, frame) in options.Screenshots) loop.RequestScreenshot(path, frame);

        try
        {
            var wall = System.Diagnostics.Stopwatch.StartNew();
            NativeBridge.current = DesktopNative.CreateBridge(new SystemBrowser());
            try { AppScene.Load(); }
            catch (InvalidDataException e)
            {
                error.WriteLine("pavrin: " + e.Message);
                return 1;
            }
            var frames = loop.Run(options.Frames);
            loop.Shutdown();
            Log.Info($"run ended after {frames} frames: {loop.frameWorkTime.TotalMilliseconds:F1} ms of frame work in {wall.Elapsed.TotalMilliseconds:F0} ms");
            return 0;
        }
        finally
        {
            platform.Dispose();
            Log.SetFile(null);
        }
    }
}
