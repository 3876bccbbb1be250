using System.Collections;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// One call of <see cref="HttpManager"/>: sends its request through the engine's web requests in a routine
/// on the <see cref="Scheduler"/>, watches the first-byte time-out on the scheduler's late pass (in
/// wall-clock seconds, <see cref="Time.wallClockTime"/>: the server is real under the manual clock too), and answers
/// every listener exactly once with an <see cref="HttpResponse_Lua"/>: script listeners first, then host
/// callbacks. Listeners are never called from inside <see cref="Handle"/> while a scheduler runs: even a
/// request that cannot be sent is answered in a later frame. Main thread.
/// </summary>
internal sealed class HttpRequestHandler
{
    readonly HttpRequest _request;
    List<LuaListener> _listLuaListeners = new();
    List<Action<HttpResponse>> _listHostListeners = new();
    WebRequest? _webRequest;
    // Wall-clock time when the call began.
    double _loadTime;
    Routine? _routine;
    Scheduler? _scheduler;
    readonly int _timeOutSecond;
    readonly Action<float> _tick;
    bool _answered;
    // Set once the answer began (or the body is being sent): when bytes last moved, and how many had.
    double? _bodyMovedAt;
    ulong _bytesMoved;

    public HttpRequestHandler(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _request = request;
        _timeOutSecond = request.TimeOutSecond;
        _tick = OnTick;
    }

    /// <summary>Adds a script function, called as callback(callObject, response) or callback(response).</summary>
    public void AddListener(LuaFunction callback, LuaTable? callObject) =>
        _listLuaListeners.Add(new LuaListener(callback, callObject, null));

    /// <summary>Adds a host callback. One that throws is logged and the others still run.</summary>
    public void AddListener(Action<HttpResponse> callback) => _listHostListeners.Add(callback);

    /// <summary>Starts the call. Without an active <see cref="Scheduler"/> nothing can run it, so the
    /// listeners are answered at once with <see cref="HttpResponse.NetworkError"/> and an error is logged.</summary>
    public void Handle()
    {
        _loadTime = Time.wallClockTime;
        var scheduler = Scheduler.instance;
        if (scheduler == null || !scheduler.isActiveAndEnabled)
        {
            Log.Error("HttpManager: no active Scheduler to send the request to " + _request.url);
            Answer(Failure());
            return;
        }
        _scheduler = scheduler;
        scheduler.AddLateFrameListener(1, _tick, 0);
        _routine = scheduler.StartRoutine(Send());
    }

    IEnumerator Send()
    {
        var url = _request.url;
        Log.Info(url);
        _webRequest = Create(url);
        if (_webRequest == null)
        {
            // Answered in the next frame, like every other call, so that no caller is called back from
            // inside its own Request.
            yield return null;
            Finish(Failure());
            yield break;
        }
        yield return _webRequest.SendWebRequest();
        Complete(_webRequest);
    }

    /// <summary>The engine request for the call, or null (with a warning naming the URL) when the URL is not
    /// one the framework sends to or the request's headers or body cannot be used.</summary>
    WebRequest? Create(string url)
    {
        if (!IsSendable(url))
        {
            Log.Warning("HttpManager: not an absolute http, https or file URL, the request is not sent: " + url);
            return null;
        }
        WebRequest? web = null;
        try
        {
            if (_request.requestType != HttpRequestType.POST) return WebRequest.Get(url);
            // No content type of the engine's own: the request's headers say what the body is.
            web = new WebRequest(url, "POST", new DownloadHandlerBuffer(), new UploadHandler(_request.GetData(), null));
            foreach (var (name, value) in _request.GetHeaders()) web.SetRequestHeader(name, value);
            return web;
        }
        catch (Exception e)
        {
            web?.Dispose();
            Log.Warning("HttpManager: the request to " + url + " cannot be sent: " + e.Message);
            return null;
        }
    }

    static bool IsSendable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.IsFile || (uri.Scheme is "http" or "https" && uri.Host.Length > 0));

    void Complete(WebRequest web)
    {
        HttpResponse response;
        try
        {
            var lua = new HttpResponse_Lua(_request.id);
            lua.SetContent(web);
            response = lua;
        }
        catch (Exception e)
        {
            // Whatever reading the body throws (memory running out included), the listeners still hear.
            Log.Warning("HttpManager: the answer from " + _request.url + " cannot be read: " + e.GetType().Name + ": " + e.Message);
            response = Failure();
        }
        if (!string.IsNullOrEmpty(web.error)) Log.Warning("HttpManager: the request to " + _request.url + " failed: " + web.error);
        Finish(response);
    }

    void OnTick(float dt)
    {
        var now = Time.wallClockTime;
        if (_bodyMovedAt is { } movedAt)
        {
            // Once the answer has begun, the time-out counts from the last byte that moved.
            var web = _webRequest;
            if (web == null || web.isDone) return;
            var moved = Moved(web);
            if (moved != _bytesMoved)
            {
                (_bytesMoved, _bodyMovedAt) = (moved, now);
                return;
            }
            if (now - movedAt <= _timeOutSecond) return;
            Log.Warning("HttpManager: the answer from " + _request.url + " stalled for more than " + _timeOutSecond + " s");
            Finish(Failure());
            return;
        }
        if (HasMoved())
        {
            _bodyMovedAt = now;
            _bytesMoved = Moved(_webRequest!);
            return;
        }
        if (now - _loadTime <= _timeOutSecond) return;
        Log.Warning("HttpManager: no answer from " + _request.url + " within " + _timeOutSecond + " s");
        Finish(Failure());
    }

    /// <summary>Every byte that went either way so far, with the start of the answer as one.</summary>
    static ulong Moved(WebRequest web) => web.downloadedBytes + web.uploadedBytes + (web.hasReceivedFirstByte ? 1UL : 0);

    /// <summary>True when the call should go on without a time-out: the answer began, or the body is still
    /// being sent. A body that went out whole to a server that says nothing does not count: every POST
    /// uploads its body at once, so counting it would keep the time-out from ever firing for them.</summary>
    bool HasMoved()
    {
        var web = _webRequest;
        if (web == null) return false;
        if (web.isDone || web.hasReceivedFirstByte || web.downloadedBytes > 0) return true;
        var length = (ulong)(web.uploadHandler?.data.LongLength ?? 0);
        return web.uploadedBytes > 0 && web.uploadedBytes < length;
    }

    HttpResponse_Lua Failure()
    {
        var response = new HttpResponse_Lua(_request.id);
        response.SetError(HttpResponse.NetworkError);
        return response;
    }

    /// <summary>Ends the call: the tick, the routine and the engine request go, then the listeners hear.</summary>
    void Finish(HttpResponse response)
    {
        StopTick();
        _routine?.Stop();
        _routine = null;
        _webRequest?.Dispose();
        _webRequest = null;
        Answer(response);
    }

    void StopTick()
    {
        _scheduler?.RemoveLateFrameListener(_tick);
        _scheduler = null;
    }

    void Answer(HttpResponse response)
    {
        if (_answered) return;
        _answered = true;
        var scripts = _listLuaListeners;
        _listLuaListeners = new();
        foreach (var listener in scripts)
        {
            listener.Invoke(response);
            listener.Dispose();
        }
        // Read live, so that a callback added while the list is walked is called too.
        var hosts = _listHostListeners;
        for (var i = 0; i < hosts.Count; i++)
        {
            try
            {
                hosts[i](response);
            }
            catch (Exception e)
            {
                // The answer may come from the scheduler's late pass, which a throw would cut short for every
                // other listener of the frame.
                Log.Exception(e);
            }
        }
        _listHostListeners = new();
    }
}
