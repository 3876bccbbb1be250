// One test process: runs the built app as `pavrin run --strict` would, with the manual clock, headless
// unless the test file asks for a window and there is a display, and a data folder that agreed to the
// privacy terms. Once the app's Main has run, CaseSession loads the test harness into the app's Lua state
// and drives the test. The outcome goes to a JSON file for the runner; the whole log to a file.
using Engine;
using Pavrin.Player.Hosting;
using Pavrin.Player.Native;

namespace Pavrin.Player.AppTests;

internal static class CaseHost
{
    public const int Width = 1280, Height = 720;

    /// <summary>Runs the case and writes its result; returns 0 when a result was written, 1 when not even
    /// that was possible (the message on <paramref name="error"/>).</summary>
    public static int Run(CaseOptions options, TextWriter error)
    {
        CaseResult result;
        try { result = RunApp(options); }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException)
        {
            result = new CaseResult { status = CaseResult.Fail, message = "the test run could not start: " + e.Message };
        }
        try { result.Write(options.ResultFile); }
        catch (IOException e)
        {
            error.WriteLine("pavrin: " + e.Message);
            return 1;
        }
        return 0;
    }

    static CaseResult RunApp(CaseOptions options)
    {
        var (package, engine) = AppLayout.Resolve(options.AppDir);
        using var context = EngineContext.Open();
        AppFolders.Set(options.DataDir, package, engine);
        Log.SetFile(options.LogFile);
        IPlatform? platform = null;
        try
        {
            // A user who agreed at an earlier run: the startup goes on without the privacy page.
            Preferences.SetInt(Starter.IsAgreePrivacyKey, 1);
            var window = options.Window && DisplayProbe.Problem() == null;
            platform = window ? RaylibPlatform.Open(Width, Height, "Pavrin test", paced: false) : new HeadlessPlatform(Width, Height);
            var loop = new EngineLoop(new ManualClock(options.SecondsPerFrame), platform, LoopOptions.Deterministic);
            using var servers = new StubServers(options.AppDir);
            StartupStub.Prepare(servers, package, options.DataDir);
            NativeBridge.current = DesktopNative.CreateBridge(new SystemBrowser(new QuietStarter()));
            AppScene.Load();
            var verdict = new RunVerdict(loop, strict: true);
            using var session = new CaseSession(options, loop, window, servers);
            // The startup's time, the test's, and a little for the quit.
            loop.Run((int)Math.Ceiling((CaseSession.StartupSeconds + options.TimeoutSeconds) / options.SecondsPerFrame) + 10);
            loop.Shutdown();
            Preferences.Save();
            var why = new StringWriter();
            var code = verdict.ExitCode(null, why);
            return session.Outcome(code == 0 ? null : why.ToString().Trim().Replace("pavrin: ", ""));
        }
        finally
        {
            platform?.Dispose();
            Log.SetFile(null);
        }
    }
}
