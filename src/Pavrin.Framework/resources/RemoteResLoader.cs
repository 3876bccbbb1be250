// Loads anything a web request reaches (http, https, file URLs into the package and the data folder) and
// gives up on a download that moves too little: every window of just over TimeOutSecond it must have
// moved minDownloadSpeed bytes per whole second, or it fails with "网络缓慢".
using System.Collections;
using Engine;

namespace Framework;

/// <summary>
/// The loader of every remote handle. The receiver follows the handle's type: audio is decoded as MPEG
/// audio whatever the extension, textures as images, bundles are opened from the body, everything else
/// keeps the body. A finished download delivers a bundle, texture or audio clip as the handle's object, text
/// as text, and bytes (also for templates, materials and videos) as bytes. The request runs as a routine on
/// the <see cref="Scheduler"/>, whose late pass also drives the slow-network check. Main thread.
/// </summary>
public sealed class RemoteResLoader : ResLoader
{
    /// <summary>Seconds of one check window.</summary>
    public const float TimeOutSecond = 4;

    /// <summary>Bytes per second a download must move, on average over a window.</summary>
    public readonly int minDownloadSpeed;

    ulong lastDownloadSize;
    float _loadStartTime;
    WebRequest? _request;
    Routine? _task;
    float _percent;

    public RemoteResLoader(PavResource resource) : base(resource) => minDownloadSpeed = 40960;

    /// <summary>
    /// While the download runs: <paramref name="current"/> is the bytes received and <paramref name="total"/>
    /// the size they point to (received divided by the fraction done); both 0 before the first byte, and the
    /// total is 0 while the size is unknown. Once the download ended: <paramref name="total"/> is 100 and
    /// <paramref name="current"/> the last fraction read, in percent.
    /// </summary>
    public override void GetProgress(out int current, out int total)
    {
        var request = _request;
        if (_task != null && request != null)
        {
            var received = request.downloadedBytes;
            current = received > int.MaxValue ? int.MaxValue : (int)received;
            _percent = request.downloadProgress;
            // No fraction yet (nothing received, or a body of unknown length): there is no total to tell.
            total = _percent > 0 ? (int)Math.Min(int.MaxValue, Math.Floor(current / (double)_percent)) : 0;
            return;
        }
        total = 100;
        current = (int)Math.Floor(_percent * 100);
    }

    protected override void OnStart()
    {
        var scheduler = Scheduler.instance;
        if (scheduler == null)
        {
            OnFail("no Scheduler to download " + resource!.url);
            return;
        }
        _loadStartTime = 0;
        scheduler.AddLateFrameListener(1, Tick, 0);
        _percent = 0;
        _task = scheduler.StartRoutine(RequestTask(resource!));
    }

    IEnumerator RequestTask(PavResource handle)
    {
        var request = new WebRequest(handle.url, "GET", Receiver(handle.resType)) { timeout = 0 };
        _request = request;
        yield return request.SendWebRequest();
        Scheduler.instance?.RemoveLateFrameListener(Tick);
        _task = null;
        _request = null;
        var error = request.error;
        if (error == null)
        {
            _percent = request.downloadProgress;
            Deliver(handle.resType, request.downloadHandler!);
            request.Dispose();
            yield break;
        }
        Log.Warning("<color=red>load " + handle.url + " failed for " + error + "</color>");
        request.Dispose();
        OnFail(error);
    }

    static DownloadHandler Receiver(ResType type) => type switch
    {
        ResType.Audio => new DownloadHandlerAudioClip(AudioFormat.Mpeg),
        ResType.Texture => new DownloadHandlerTexture(),
        ResType.Bundle => new DownloadHandlerBundle(),
        _ => new DownloadHandlerBuffer(),
    };

    void Deliver(ResType type, DownloadHandler receiver)
    {
        switch (type)
        {
            case ResType.Bundle: OnSuccess(((DownloadHandlerBundle)receiver).bundle); break;
            case ResType.Texture: OnSuccess(((DownloadHandlerTexture)receiver).texture); break;
            case ResType.Audio: OnSuccess(((DownloadHandlerAudioClip)receiver).audioClip); break;
            case ResType.Text: OnSuccessText(receiver.data); break;
            default: OnSuccess(receiver.data); break;
        }
    }

    void Tick(float dt)
    {
        var request = _request;
        if (request == null) return;
        _loadStartTime += dt;
        if (_loadStartTime <= TimeOutSecond) return;
        var moved = request.uploadedBytes + request.downloadedBytes;
        var wanted = (ulong)minDownloadSpeed * (ulong)(int)_loadStartTime;
        if (moved - lastDownloadSize < wanted)
        {
            Cancel();
            OnFail("网络缓慢");
            return;
        }
        lastDownloadSize = moved;
        _loadStartTime = 0;
    }

    protected override void OnCancel()
    {
        Scheduler.instance?.RemoveLateFrameListener(Tick);
        if (_task == null) return;
        _task.Stop();
        _task = null;
        _request?.Dispose();
        _request = null;
    }
}
