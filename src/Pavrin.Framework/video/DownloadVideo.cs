// Stores whole videos in the data folder for playing without the network: a download into memory while a
// list item shows its progress, a save on a worker thread, then the version list; deletes run on a worker
// thread too. Failures are shown in the one-button dialog. Depends on the Scheduler (worker completion is
// polled by a frame listener) and the engine's web requests; it plays nothing (VideoManager does).
using System.Collections;
using Engine;
using Pavrin.Lua;
using ResUpdate;

namespace Framework;

/// <summary>
/// Downloads a video whole, stores it as "Video/NAME.mp4" under the data folder and records its version in
/// "Video/video_version.txt"; deletes stored videos. A list item's node (<c>grid</c>, optional) shows the
/// state: its child "DownBtn" is hidden while a download runs, "Slider" shows the progress (0 to 1), and
/// "DeleteBtn" is hidden while a delete runs. Network, disk and version-list failures are logged and shown
/// in the confirmation dialog; the callback runs only when the video and its version are stored (or the
/// video and its entry deleted), as <c>callback(callObject)</c>. Needs a <see cref="Scheduler"/>. Main thread;
/// only the file writes and deletes run on the thread pool. Scripts add it to a scene object of theirs.
/// </summary>
[LuaExpose]
public sealed class DownloadVideo : Component
{
    string? persistentDataPath;
    Transform? grid;
    string? url;
    string? fileName;
    string? version;
    LuaFunction? callback;
    LuaTable? callObject;

    /// <summary>The download routine while the video is being received, else null.</summary>
    public Routine? _routine;

    WebRequest? _request;
    byte[]? _buffer;

    /// <summary>The save task while the received video is written to disk, else null.</summary>
    public Task<bool>? _task;

    Transform? grid2;
    string? fileName2;
    LuaFunction? callback2;
    LuaTable? callObject2;

    /// <summary>The delete task while a stored video is being deleted, else null.</summary>
    public Task<bool>? _task2;

    readonly WorkerLog _workerLog = new();
    Action<float>? _saveTick;
    Action<float>? _deleteTick;

    protected override void Start() => persistentDataPath ??= AppFolders.Data;

    string DataPath => persistentDataPath ??= AppFolders.Data;

    /// <summary>Downloads <paramref name="url"/> and stores it as <paramref name="fileName"/> with
    /// <paramref name="version"/>. Ignored while a download or a save is under way. A name that would reach
    /// outside the video folder or break the version list (a path separator, "..", ":", a control character),
    /// or such a version, is refused with an error line.</summary>
    public void StartDownload(Transform? grid, string url, string fileName, string version, LuaFunction? callback, LuaTable? callObject)
    {
        if (_routine != null || _task != null) return;
        var refused = VideoFolder.CheckName(fileName) ?? VideoFolder.CheckVersion(version) ?? NoScheduler();
        if (refused != null)
        {
            Log.Error("DownloadVideo.StartDownload refused: " + refused);
            return;
        }
        this.grid = grid;
        this.url = url;
        this.fileName = fileName;
        this.version = version;
        this.callback = callback;
        this.callObject = callObject;
        var routine = StartRoutine(Download());
        // The routine may have ended within its first step already.
        _routine = routine.isDone ? null : routine;
    }

    /// <summary>Stops a download that is still receiving: the request is aborted, "DownBtn" comes back and the
    /// call is forgotten without a callback. While the video is being saved it does nothing.</summary>
    public void StopDownload()
    {
        if (_routine == null) return;
        StopRoutine(_routine);
        _routine = null;
        if (_request != null)
        {
            _request.Abort();
            _request.Dispose();
            _request = null;
        }
        if (grid != null)
        {
            SetActive(grid, "DownBtn", true);
            SetActive(grid, "Slider", false);
        }
        ForgetDownload();
    }

    /// <summary>Deletes the stored video <paramref name="fileName"/> on a worker thread, then its line of the
    /// version list, then calls <c>callback(callObject)</c>. A video that is not stored is only logged. Ignored
    /// while another delete is under way; a refused name (see <see cref="StartDownload"/>) is logged.</summary>
    public void DeleteVideo(Transform? grid, string fileName, LuaFunction? callback, LuaTable? callObject)
    {
        var refused = VideoFolder.CheckName(fileName) ?? NoScheduler();
        if (refused != null)
        {
            Log.Error("DownloadVideo.DeleteVideo refused: " + refused);
            return;
        }
        if (_task2 != null) return;
        var path = VideoFolder.VideoPath(DataPath, fileName);
        if (!File.Exists(path))
        {
            Log.Error("不能删除不存在的视频： " + path);
            return;
        }
        grid2 = grid;
        fileName2 = fileName;
        callback2 = callback;
        callObject2 = callObject;
        if (grid != null) SetActive(grid, "DeleteBtn", false);
        RequireScheduler().AddFrameListener(1, _deleteTick ??= OnDeleteTick, 0);
        var log = _workerLog;
        _task2 = Task.Run(() =>
        {
            try
            {
                log.Info("开始异步Delete");
                File.Delete(path);
                log.Info("Video删除完成");
                return true;
            }
            catch (Exception e)
            {
                log.Error("多线程delete视频ERROR: " + e.Message);
                return false;
            }
        });
    }

    IEnumerator Download()
    {
        Log.Info("开始下载视频：" + url);
        var slider = grid == null ? null : Child(grid, "Slider")?.sceneObject.GetComponent<Slider>();
        if (grid != null)
        {
            SetActive(grid, "DownBtn", false);
            SetActive(grid, "Slider", true);
            if (slider != null) slider.value = 0;
        }
        var request = _request = WebRequest.Get(url ?? string.Empty);
        request.SendWebRequest();
        while (!request.isDone)
        {
            if (slider != null) slider.value = request.downloadProgress;
            yield return null;
        }
        _routine = null;
        if (grid != null) SetActive(grid, "Slider", false);
        var failed = request.error != null;
        if (!failed) _buffer = request.downloadHandler!.data ?? [];
        request.Dispose();
        _request = null;
        if (!failed)
        {
            Log.Info("下载Video成功：" + url);
            Save();
            yield break;
        }
        Log.Error("下载Video失败：" + url);
        if (grid != null) SetActive(grid, "DownBtn", true);
        ForgetDownload();
        ShowDialog("下载视频失败", "下载视频文件失败，请检查手机网络连接是否正常");
    }

    void Save()
    {
        RequireScheduler().AddFrameListener(1, _saveTick ??= OnSaveTick, 0);
        var data = _buffer!;
        var path = VideoFolder.VideoPath(DataPath, fileName!);
        var log = _workerLog;
        _task = Task.Run(() =>
        {
            try
            {
                log.Info("开始异步保存");
                FileUtil.CreateFileDirectory(path);
                // Written beside the old video and moved over it, so a player never reads half a file.
                var part = path + "_Part";
                using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    file.Write(data);
                    file.Flush(flushToDisk: true);
                }
                File.Move(part, path, overwrite: true);
                log.Info("Video保存本地完成");
                return true;
            }
            catch (Exception e)
            {
                log.Error("多线程保存视频ERROR: " + e.Message);
                return false;
            }
        });
    }

    void OnSaveTick(float _)
    {
        _workerLog.Flush();
        // A script may clear the public field: the tick then ends without a result.
        if (_task != null && !_task.IsCompleted) return;
        _buffer = null;
        RequireScheduler().RemoveFrameListener(_saveTick!);
        if (_task == null) return;
        var saved = _task.Result;
        _task = null;
        if (saved)
        {
            UpdateVersionList(adding: true);
            return;
        }
        // The button comes back so that the user can try again.
        if (grid != null) SetActive(grid, "DownBtn", true);
        ForgetDownload();
        ShowDialog("保存视频失败", "保存视频文件失败，请检查手机空间是否充足");
    }

    void OnDeleteTick(float _)
    {
        _workerLog.Flush();
        if (_task2 != null && !_task2.IsCompleted) return;
        RequireScheduler().RemoveFrameListener(_deleteTick!);
        if (_task2 == null) return;
        var deleted = _task2.Result;
        _task2 = null;
        if (deleted)
        {
            UpdateVersionList(adding: false);
            return;
        }
        if (grid2 != null) SetActive(grid2, "DeleteBtn", true);
        ForgetDelete();
        ShowDialog("删除视频失败", "删除视频文件失败，请重新删除");
    }

    void UpdateVersionList(bool adding)
    {
        var path = VideoFolder.ListPath(DataPath);
        Log.Info("准备生成Version文件：" + path);
        try
        {
            if (adding)
            {
                VideoVersionList.Update(path, list => list.Set(fileName!, version!));
                Log.Info("Video Version文件更新成功：" + url);
                var (fn, self) = (callback, callObject);
                // Forgotten first, so a callback that starts the next download keeps what it stored.
                ForgetDownload();
                Call(fn, self);
            }
            else
            {
                VideoVersionList.Update(path, list => list.Remove(fileName2!));
                Log.Info("Video Version文件更新成功：" + url);
                var (fn, self) = (callback2, callObject2);
                ForgetDelete();
                Call(fn, self);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error("Video Version文件更新Err：" + e.Message);
            ShowDialog("保存失败", "保存视频版本文件失败，请检查手机空间是否充足");
            if (adding) ForgetDownload();
            else ForgetDelete();
        }
        Log.Info("Video下载流程跑到最后");
    }

    protected override void OnDestroy()
    {
        if (_request != null)
        {
            _request.Abort();
            _request.Dispose();
            _request = null;
        }
        var scheduler = Framework.Scheduler.instance;
        if (scheduler != null)
        {
            if (_saveTick != null) scheduler.RemoveFrameListener(_saveTick);
            if (_deleteTick != null) scheduler.RemoveFrameListener(_deleteTick);
        }
        _workerLog.Flush();
    }

    void ForgetDownload()
    {
        grid = null;
        url = null;
        fileName = null;
        version = null;
        callback = null;
        callObject = null;
    }

    void ForgetDelete()
    {
        grid2 = null;
        fileName2 = null;
        callback2 = null;
        callObject2 = null;
    }

    internal static void Call(LuaFunction? fn, LuaTable? self)
    {
        if (fn != null) new LuaListener(fn, self, null).Invoke();
    }

    internal static void ShowDialog(string title, string content) =>
        new ResUpdateConfirmView().Show(title, content, "确认", null);

    static Transform? Child(Transform grid, string name) => EngineObject.IsAlive(grid) ? grid.Find(name) : null;

    static void SetActive(Transform grid, string child, bool active) => Child(grid, child)?.sceneObject.SetActive(active);

    /// <summary>Why the work cannot be watched to its end, or null.</summary>
    internal static string? NoScheduler() => Framework.Scheduler.instance == null ? "there is no Scheduler to notice the end of its work" : null;

    static Scheduler RequireScheduler() =>
        Framework.Scheduler.instance ?? throw new InvalidOperationException("DownloadVideo needs a Scheduler; add one before it");
}
