// Reports the first error of a run to the app's log server: the first log line of level error or exception
// becomes one URL-encoded form POST to Config.GetHttpServer("logHttpServer"). The answer is not read, a
// failed upload is not retried, and later errors of the run are not reported. Lines logged on other threads
// are handed to the main thread, where the upload starts. The configuration that names the server arrives
// during the startup sequence, so a report made before the sequence has handed over waits for that.
using Core;
using Engine;
using Framework;
using System.Collections;

namespace Pavrin;

/// <summary>
/// The error reporter, a component singleton on a scene object present from the first frame. It listens to
/// the log once it has started. Main thread (a line logged on another thread is sent from the next
/// <see cref="Update"/>). Not visible to scripts.
/// </summary>
public sealed class ErrorHandler : ComponentSingleton<ErrorHandler>
{
    /// <summary>The configuration key of the log server's URL.</summary>
    public const string LogServerKey = "logHttpServer";

    // Shared by every instance and kept after the component is gone: one report per process.
    static int _isFirstTime = 1;

    string id = "";
    string typ = "";
    string data = "";

    int _mainThreadId;
    (string logString, string stackTrace)? _pendingFromOtherThread;
    readonly object _pendingGate = new();

    /// <summary>Builds a report from the two texts and sends it, whatever their level and even after the run's
    /// first error has been reported.</summary>
    public void CollectMessage(string logString, string stackTrace)
    {
        Fill(logString, stackTrace);
        StartUpload();
    }

    protected override void Start()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        Log.messageReceived += OnLogMessage;
    }

    protected override void OnDestroy()
    {
        Log.messageReceived -= OnLogMessage;
        base.OnDestroy();
    }

    protected override void Update()
    {
        (string logString, string stackTrace)? pending;
        lock (_pendingGate)
        {
            pending = _pendingFromOtherThread;
            _pendingFromOtherThread = null;
        }
        if (pending is var (text, trace)) CollectMessage(text, trace);
    }

    void OnLogMessage(string logString, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception)) return;
        if (Interlocked.Exchange(ref _isFirstTime, 0) == 0) return;
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            lock (_pendingGate) _pendingFromOtherThread = (logString, stackTrace);
            return;
        }
        CollectMessage(logString, stackTrace);
    }

    void Fill(string logString, string stackTrace)
    {
        id = "lumenscriptClient_" + Config.Env;
        typ = "log";
        data = GetUniformData(logString, stackTrace);
    }

    static string GetUniformData(string logString, string stackTrace) =>
        Config.ResVersion + "_" + SystemInfo.deviceModel + "_" + SystemInfo.operatingSystem + "_" + logString + "_" + stackTrace;

    void StartUpload()
    {
        var host = (Component?)Scheduler.instance ?? this;
        if (!host.isActiveAndEnabled) host = this;
        host.StartRoutine(DoPost());
    }

    IEnumerator DoPost()
    {
        var form = new List<(string key, string value)> { ("id", id), ("typ", typ), ("data", data), ("appName", "lumenscript") };
        // Until the startup sequence hands over, its configuration steps may still name the server: only
        // after them is a missing one truly missing.
        while (Starter.instance is { handOverCount: 0 }) yield return null;
        string? url;
        try
        {
            url = Config.GetHttpServer(LogServerKey);
        }
        catch (KeyNotFoundException)
        {
            Log.Warning("ErrorHandler: no \"" + LogServerKey + "\" server is configured; the report is dropped");
            yield break;
        }
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("ErrorHandler: the \"" + LogServerKey + "\" server is empty; the report is dropped");
            yield break;
        }
        var request = new HttpRequest_WebFormData(url);
        foreach (var (key, value) in form) request.AddParameter(key, value);
        var done = false;
        HttpManager.instance.Request(request, _ => done = true);
        yield return new WaitUntil(() => done);
    }

    /// <summary>Lets the next error of the process be reported again, as in a fresh process.</summary>
    internal static void ResetFirstTime() => Volatile.Write(ref _isFirstTime, 1);
}
