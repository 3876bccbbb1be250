// The resumable video download: the bytes go into "Video/NAME.mp4_Temp" (first byte: the version) as they
// arrive, appended by a worker task; a later download of the same name and version asks only for the rest
// (an HTTP range request). Shows no dialogs: every failure is a log line. Depends on the Scheduler and the
// engine's web requests (bytes received so far readable from the worker).
using System.Collections;
using System.Globalization;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Downloads a video into "Video/NAME.mp4" under the data folder through a temporary file that survives an
/// interruption, and records its version in "Video/video_version.txt". The temporary file holds the version
/// as its first byte and the video bytes received so far after it; the finished video file holds the video
/// bytes alone. A new download of the same name finds the temporary file: with the same version it asks for
/// the missing tail, with another it starts again. A cut connection keeps the temporary file for that; an
/// error status from the server deletes it. <c>callback(callObject)</c> runs once the video and its version
/// are stored. Component singleton; needs a <see cref="Scheduler"/>. Main thread, but for the appending task.
/// </summary>
[LuaExpose]
public sealed class DownloadVideo1 : ComponentSingleton<DownloadVideo1>
{
    string? persistentDataPath;
    string? url;
    string? fileName;
    string? version;
    LuaFunction? callback;
    LuaTable? callObject;
    FileStream? _fs;
    WebRequest? _request;
    Task<bool>? _task;
    VideoAppender? _appender;
    Routine? _routine;
    readonly WorkerLog _workerLog = new();
    Action<float>? _tick;

    /// <summary>The live component, or null.</summary>
    public static new DownloadVideo1? instance => ComponentSingleton<DownloadVideo1>.instance;

    protected override void Start() => persistentDataPath ??= AppFolders.Data;

    /// <summary>True from a start until its request has ended and been let go (or stopped).</summary>
    internal bool isDownloading => _request != null;

    string DataPath => persistentDataPath ??= AppFolders.Data;

    /// <summary>Downloads <paramref name="url"/> as <paramref name="fileName"/> with <paramref name="version"/>,
    /// a decimal integer from 0 to 255, resuming its temporary file when there is one of that version. Ignored
    /// while a request exists. A name that would reach outside the video folder or break the version list (a
    /// path separator, "..", ":", a control character) or another version is refused with an error line.</summary>
    public void StartDownload(string url, string fileName, string version, LuaFunction? callback, LuaTable? callObject)
    {
        if (_request != null) return;
        var refused = VideoFolder.CheckName(fileName) ?? DownloadVideo.NoScheduler();
        var versionByte = VideoFolder.VersionByte(version);
        if (refused == null && versionByte == null) refused = "the version \"" + version + "\" is not an integer from 0 to 255";
        if (refused != null)
        {
            Log.Error("DownloadVideo1.StartDownload refused: " + refused);
            return;
        }
        this.url = url;
        this.fileName = fileName;
        this.version = version;
        this.callback = callback;
        this.callObject = callObject;
        var routine = StartRoutine(Download(versionByte!.Value));
        _routine = routine.isDone ? null : routine;
    }

    /// <summary>Aborts the request and ends the appending task, which closes the temporary file: it stays, with
    /// every byte that had arrived, for a later download to resume. Nothing is written to it after this returns.
    /// No callback.</summary>
    public void StopDownload()
    {
        if (_request == null) return;
        _appender?.Stop();
        _request.Abort();
        // The task owns the file while it runs; waiting here means it is closed when this returns.
        if (_task != null && !_task.Wait(TimeSpan.FromSeconds(10))) Log.Error("DownloadVideo1.StopDownload: the appending task did not end");
        if (_task == null) _fs?.Dispose();
        if (_tick != null) Framework.Scheduler.instance?.RemoveFrameListener(_tick);
        StopRoutine(_routine);
        EndRequest();
        _workerLog.Flush();
        Forget();
    }

    IEnumerator Download(byte versionByte)
    {
        var videoPath = VideoFolder.VideoPath(DataPath, fileName!);
        var tempPath = VideoFolder.TempPath(DataPath, fileName!);
        try
        {
            FileUtil.CreateFileDirectory(videoPath);
            _fs = OpenTemp(tempPath, versionByte);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
        }
        if (_fs == null)
        {
            Log.Error("下载Video失败：" + url);
            Forget();
            yield break;
        }
        var stored = _fs.Length - 1;
        Log.Info("开始下载视频：" + url);
        var received = new DownloadHandlerBuffer();
        var request = _request = WebRequest.Get(url ?? string.Empty, received);
        request.SetRequestHeader("Range", "bytes=" + stored.ToString(CultureInfo.InvariantCulture) + "-");
        var appender = _appender = new VideoAppender(_fs, request, received, stored, tempPath, videoPath,
            VideoFolder.PartPath(DataPath, fileName!), url ?? string.Empty, _workerLog);
        _task = Task.Run(appender.Run);
        Framework.Scheduler.instance!.AddFrameListener(1, _tick ??= OnTick, 0);
        yield return request.SendWebRequest();
        appender.Finish();
    }

    /// <summary>The temporary file, open for writing at its end: the one there when its first byte is the
    /// version, else a new one holding only the version byte.</summary>
    FileStream OpenTemp(string tempPath, byte versionByte)
    {
        if (File.Exists(tempPath))
        {
            var old = new FileStream(tempPath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            try
            {
                if (old.ReadByte() == versionByte)
                {
                    old.Seek(0, SeekOrigin.End);
                    return old;
                }
            }
            catch
            {
                old.Dispose();
                throw;
            }
            old.Dispose();
            File.Delete(tempPath);
            Log.Info("临时MP4文件version过期，删了：" + url);
        }
        var fresh = new FileStream(tempPath, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        try
        {
            fresh.WriteByte(versionByte);
            fresh.Flush();
        }
        catch
        {
            fresh.Dispose();
            throw;
        }
        return fresh;
    }

    void OnTick(float _)
    {
        _workerLog.Flush();
        if (_task == null || !_task.IsCompleted) return;
        Framework.Scheduler.instance?.RemoveFrameListener(_tick!);
        var stored = _task.Result;
        EndRequest();
        _workerLog.Flush();
        if (!stored)
        {
            Forget();
            return;
        }
        var path = VideoFolder.ListPath(DataPath);
        Log.Info("准备生成Version文件：" + path);
        var (fn, self) = (callback, callObject);
        try
        {
            VideoVersionList.Update(path, list => list.Set(fileName!, version!));
            Log.Info("Video Version文件更新成功：" + url);
            Log.Info(path);
            Forget();
            DownloadVideo.Call(fn, self);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error("Video Version文件更新Err：" + e.Message);
            Forget();
        }
        Log.Info("Video下载流程跑到最后");
    }

    void EndRequest()
    {
        _request?.Dispose();
        _request = null;
        _task = null;
        _appender = null;
        _routine = null;
        _fs = null;
    }

    void Forget()
    {
        url = null;
        fileName = null;
        version = null;
        callback = null;
        callObject = null;
    }

    protected override void OnDestroy()
    {
        StopDownload();
        base.OnDestroy();
    }
}
