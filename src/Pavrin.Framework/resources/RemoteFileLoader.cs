// The scripts' plain downloader: one URL into memory, the bytes or the error handed to script functions.
// No handle, no sharing, no decoding, no time-out.
using System.Collections;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Downloads <c>url</c> and calls <c>completeCallback(callObject, bytes)</c> or
/// <c>failCallback(callObject, error)</c> (a missing function is skipped; the first argument is passed even
/// when there is no <c>callObject</c>). One download at a time: <see cref="Load"/> while one runs is refused
/// with a warning. The request runs as a routine on the <see cref="Scheduler"/>. Main thread. Scripts see the
/// constructor, <see cref="Load"/> and <see cref="Cancel"/>.
/// </summary>
[LuaExpose]
public sealed class RemoteFileLoader
{
    readonly string _url;
    readonly LuaFunction? _completeCallback;
    readonly LuaFunction? _failCallback;
    readonly LuaTable? _callObject;
    Routine? _task;
    WebRequest? _webRequest;

    public RemoteFileLoader(string url, LuaFunction? completeCallback, LuaFunction? failCallback = null, LuaTable? callObject = null)
    {
        _url = url ?? string.Empty;
        _completeCallback = completeCallback;
        _failCallback = failCallback;
        _callObject = callObject;
    }

    /// <summary>True while a download runs.</summary>
    internal bool isDownloading => _task != null;

    /// <summary>Starts the download. Refused, with a warning, while one is running; a loader without a
    /// <see cref="Scheduler"/> fails at once through the fail function.</summary>
    public void Load()
    {
        if (_task != null)
        {
            Log.Warning("RemoteFileLoader " + _url + " is downloading already; Load is ignored until it ends");
            return;
        }
        var scheduler = Scheduler.instance;
        if (scheduler == null)
        {
            _failCallback?.Call(_callObject, "no Scheduler to download " + _url);
            return;
        }
        _task = scheduler.StartRoutine(RequestTask());
    }

    /// <summary>Stops a running download and disposes its request; no function is called. Nothing happens
    /// without one.</summary>
    public void Cancel()
    {
        if (_task == null) return;
        _task.Stop();
        _task = null;
        _webRequest?.Dispose();
        _webRequest = null;
    }

    IEnumerator RequestTask()
    {
        var request = WebRequest.Get(_url);
        _webRequest = request;
        yield return request.SendWebRequest();
        _task = null;
        _webRequest = null;
        var error = request.error;
        var body = request.downloadHandler?.data ?? [];
        request.Dispose();
        if (error == null) _completeCallback?.Call(_callObject, body);
        else _failCallback?.Call(_callObject, error);
    }
}
