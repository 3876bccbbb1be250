/*
 * Turns the engine's frame events into one CaseResult for a listing or a test. The constructor
 * subscribes to the loop, and each frame end goes to Begin until the harness table exists, then to
 * Poll. Host and Lua talk only through fields of that table: the harness sets "request" and
 * "result", the host sets "reply". The first call to End fixes _result, after which later frames
 * are ignored and the app is asked to quit. The owner calls Outcome once the loop has finished,
 * and Dispose last to detach the handlers.
 */
using Engine;
using Framework;
using Pavrin.Lua;

namespace Pavrin.Player.AppTests;

/// <summary>
/// The host's half of a test run, called after every frame: waits for the app's hand-over to Main, then loads
/// the harness (harness.lua) into the app's Lua state and lists the test files or starts the test; from then
/// on it answers the harness's requests (<see cref="ScreenshotCheck"/>, <see cref="StubServers"/>) and ends the
/// run when the test has an outcome or its time is up. Main thread.
/// </summary>
internal sealed class CaseSession : System.IDisposable
{
    const string HarnessResource = "Pavrin.Player.AppTests.harness.lua";

    /// <summary>App time the startup may take before the hand-over to Main.</summary>
    public const double StartupSeconds = 60;

    readonly CaseOptions _options;
    readonly EngineLoop _loop;
    /// <summary>
    /// Rounded up to whole frames: 60 s at 1/30 s a frame is about 1800, counted from _startFrame
    /// and not from the launch.
    /// </summary>
    readonly int _timeoutFrames;
    readonly StubServers _servers;
    readonly ScreenshotCheck _screenshots;
    LuaTable? _harness;
    /// <summary>
    /// Stays -1 until Start sets it; a listing never needs it, because List ends the run before
    /// Poll could be reached.
    /// </summary>
    int _startFrame = -1;
    CaseResult? _result;
    string? _firstScriptError;

    public CaseSession(CaseOptions options, EngineLoop loop, bool window, StubServers servers)
    {
        _options = options;
        _loop = loop;
        _timeoutFrames = (int)Math.Ceiling(options.TimeoutSeconds / options.SecondsPerFrame);
        _servers = servers;
        // Reference images come from the source tree's tests folder, while the second path is the
        // run's own folder. GetFullPath comes first so that a bare file name still yields a
        // directory.
        _screenshots = new ScreenshotCheck(loop, window, Path.Combine(options.Source, AppTestRunner.TestsFolder),
            Path.GetDirectoryName(Path.GetFullPath(options.ResultFile))!);
        loop.frameEnded += OnFrameEnded;
        LuaState.ScriptErrorLogged += OnScriptError;
    }

    /// <summary>
    /// Keeps the first line of the first error only; later errors leave it unchanged.
    /// </summary>
    void OnScriptError(string text) => _firstScriptError ??= text.Split('\n')[0];

    /// <summary>The outcome once the run has ended; <paramref name="runFailure"/> is why the run itself failed
    /// (the app did not start, script errors under --strict), or null.</summary>
    public CaseResult Outcome(string? runFailure)
    {
        // The order decides which cause is shown. The test's own failure wins, as it carries the
        // message and traceback; then a run failure, which turns even a passed or skipped test
        // into a failure; only then a pass or skip.
        if (_result is { status: CaseResult.Fail }) return _result;
        if (runFailure != null)
        {
            // Under --strict the count alone; the first error says which.
            var first = _firstScriptError != null && !runFailure.Contains(_firstScriptError, StringComparison.Ordinal)
                ? "; the first: " + _firstScriptError : "";
            return new CaseResult { status = CaseResult.Fail, message = runFailure + first };
        }
        if (_result != null) return _result;
        return new CaseResult
        {
            status = CaseResult.Fail,
            message = _harness == null ? "the app ended before it handed over to Main" : "the app ended before the test did",
        };
    }

    void OnFrameEnded(int frame)
    {
        if (_result != null) return;
        try
        {
            if (_harness == null) Begin(frame);
            else Poll(frame);
        }
        catch (LuaException e)
        {
            // A Lua error from the harness or a test file becomes the outcome, with its traceback,
            // and does not escape into the engine loop.
            End(new CaseResult { status = CaseResult.Fail, message = e.Message, traceback = e.LuaTraceback });
        }
    }

    /// <summary>
    /// Tried again each frame until Main exists. At 1/30 s a frame the wait is given up around
    /// frame 1800.
    /// </summary>
    void Begin(int frame)
    {
        if (frame * _options.SecondsPerFrame > StartupSeconds)
        {
            End(new CaseResult { status = CaseResult.Fail, message = $"the app did not hand over to Main within {StartupSeconds:0} s" });
            return;
        }
        var manager = LuaManager.instance;
        // After an error in Main the harness is not loaded; the session keeps waiting until the
        // startup limit or the end of the run.
        if (manager?.luaState is not { IsDisposed: false } lua || manager.mainError != null) return;
        // StartMain runs Main.lua and calls Main within one frame: once the function is there, Main has run.
        using (var main = lua.GetFunction("Main", logMissing: false))
            if (main == null) return;
        using var stream = typeof(CaseSession).Assembly.GetManifestResourceStream(HarnessResource)!;
        var source = new StreamReader(stream).ReadToEnd();
        _harness = (LuaTable)lua.DoStringOrThrow(source, "@pavrin-test/harness.lua")[0]!;
        if (_options.ListFiles.Count > 0) List();
        else Start(frame);
    }

    /// <summary>
    /// Finishes within one frame. A file's "error" is stored with that file and the loop goes on,
    /// so one broken file does not hide the tests of the others.
    /// </summary>
    void List()
    {
        var files = new List<CaseResult.ListedFile>();
        using var list = _harness!.GetFunction("list")!;
        foreach (var file in _options.ListFiles)
        {
            var found = list.CallOrThrow(ReadTestFile(file), file)[0] as LuaTable;
            var plain = (Dictionary<string, object?>)found!.ToPlain();
            found.Dispose();
            var names = plain.GetValueOrDefault("names") is List<object?> n ? n.Select(x => (string)x!).ToList() : [];
            files.Add(new CaseResult.ListedFile(file, names, plain.GetValueOrDefault("window") is true,
                plain.GetValueOrDefault("error") as string));
        }
        End(new CaseResult { status = CaseResult.Pass, files = files });
    }

    /// <summary>
    /// _startFrame must be set before Poll, which measures the time limit from it. Polling at once
    /// picks up a result or request that the call has already left.
    /// </summary>
    void Start(int frame)
    {
        _startFrame = frame;
        Log.Info("test start: " + _options.TestFile + ": " + _options.TestName);
        using var run = _harness!.GetFunction("run")!;
        run.CallOrThrow(ReadTestFile(_options.TestFile!), _options.TestFile, _options.TestName);
        Poll(frame);
    }

    string ReadTestFile(string file) => File.ReadAllText(Path.Combine(_options.Source, file));

    /// <summary>
    /// The result is looked at before the time limit, so a test that finishes on its last allowed
    /// frame still counts.
    /// </summary>
    void Poll(int frame)
    {
        if (_harness!["result"] is LuaTable result)
        {
            var plain = (Dictionary<string, object?>)result.ToPlain();
            result.Dispose();
            End(new CaseResult
            {
                status = plain.GetValueOrDefault("status") as string ?? CaseResult.Fail,
                message = plain.GetValueOrDefault("message") as string,
                traceback = plain.GetValueOrDefault("traceback") as string,
            });
            return;
        }
        if (_harness["request"] is LuaTable request)
        {
            var plain = (Dictionary<string, object?>)request.ToPlain();
            request.Dispose();
            // Cleared before it is handled, or the next frame would answer the same request again.
            _harness["request"] = null;
            Handle(plain);
        }
        // Comes after Handle, because a screenshot request gets no reply there; its answer is
        // collected here, in this frame or a later one.
        if (_screenshots.Poll() is { } reply) Reply(reply);
        if (frame - _startFrame > _timeoutFrames)
            End(new CaseResult { status = CaseResult.Fail, message = $"the test did not end within {_options.TimeoutSeconds:0.#} s of app time" });
    }

    void Handle(Dictionary<string, object?> request)
    {
        switch (request.GetValueOrDefault("kind") as string)
        {
            case "screenshot":
                _screenshots.Take(request.GetValueOrDefault("reference") as string ?? "",
                    Number(request, "tolerance", 0.02), Number(request, "pixels", 0.001));
                return;
            case "serve":
                Reply(_servers.Start(request.GetValueOrDefault("setup") as Dictionary<string, object?> ?? []));
                return;
            case "requests":
                Reply(new() { ["lines"] = _servers.Requests() });
                return;
            default:
                Reply(new() { ["error"] = "unknown request " + request.GetValueOrDefault("kind") });
                return;
        }
    }

    /// <summary>
    /// A missing key or a value that is not a double gives the fallback, so a tolerance passed as
    /// text becomes 0.02.
    /// </summary>
    static double Number(Dictionary<string, object?> d, string key, double fallback) =>
        d.GetValueOrDefault(key) is double v ? v : fallback;

    void Reply(Dictionary<string, object?> reply)
    {
        var lua = LuaManager.instance!.luaState!;
        using var table = ToLua(lua, reply);
        _harness!["reply"] = table;
    }

    /// <summary>
    /// The caller disposes the returned table. String lists become Lua arrays counted from 1; a
    /// plain string is not an IEnumerable&lt;string&gt; and is stored as it is.
    /// </summary>
    static LuaTable ToLua(LuaState lua, Dictionary<string, object?> values)
    {
        var table = lua.NewTable();
        foreach (var (key, value) in values)
        {
            if (value is IEnumerable<string> list)
            {
                using var array = lua.NewTable();
                var i = 1;
                foreach (var item in list) array[i++] = item;
                table[key] = array;
            }
            else table[key] = value;
        }
        return table;
    }

    void End(CaseResult result)
    {
        _result = result;
        // A successful listing is not a test, so it logs no end line.
        if (result.status != CaseResult.Pass || result.files == null)
            Log.Info("test end: " + result.status + (result.message != null ? ": " + result.message : ""));
        Application.Quit();
    }

    public void Dispose()
    {
        // ScriptErrorLogged is a static event and would keep this session alive and called if the
        // handler stayed attached.
        _loop.frameEnded -= OnFrameEnded;
        LuaState.ScriptErrorLogged -= OnScriptError;
        _harness?.Dispose();
    }
}
