// Startup step (not in development mode): brings the versioned data folder up to the latest record of the
// app's own version. The local record's list is taken to be a beginning of the latest one; the entries after
// it are fetched one after another, each checked against its md5, unpacked into the versioned data folder
// and recorded in the local version file before the next one starts, so an update cut short anywhere
// resumes at the first archive not recorded. The loading screen's download panel shows the bytes.
using Core;
using Engine;
using Framework;
using Start;

namespace ResUpdate;

/// <summary>
/// Offers the missing resource versions with their summed size, in the one-button dialog when any of them is
/// forced and in the two-button one otherwise; on confirm downloads, verifies, unpacks and records them in
/// order. A failed download, an md5 mismatch or an archive that cannot be unpacked ends the update with a
/// warning naming the archive: what was recorded stays, and nothing of that archive is recorded. After the
/// last archive the local version file becomes a copy of the latest record. Always completes with success
/// (at once in audit mode); the loading view's labels then show the resource version in use. Main thread;
/// the digest and the unpacking run on workers, polled once per frame. Not visible to scripts.
/// </summary>
public sealed class UpdateResVersionCommand : Command
{
    public const string DialogTitle = "资源更新";
    public const string ForcedContent = "您当前的版本过低，必须进行资源更新，大约需要{0}流量。建议在wifi环境下更新，点击“确认”开始进行更新";
    public const string OptionalContent = "有新资源更新，大约需要{0}流量。建议在wifi环境下更新，点击“确认”进行更新。";
    public const string ConfirmName = "确认";
    public const string CancelName = "取消";

    SplashLoadingView? _loadingView;
    SplashLoadingUpdateUnit? _updateUnit;
    ResLoader? _resLoaderProgress;
    Framework.Version? _latestVersion;
    Framework.Version? _localVersion;
    Framework.Version? _appVersion;
    int _resVersionIndex;
    string? _urlResVersion;
    int _localResVersionCount;
    int _latestResVersionCount;
    int _versionCount;
    float _totalSize;
    float _currentSize;
    DirectoryUnzipper? _unzipper;
    Task<string>? _md5Task;
    byte[]? _archiveBytes;
    string? _archiveUrl;
    bool _isTicking;
    bool _isDownloading;
    readonly Action<float> _tick;

    /// <summary>Shows the one-button dialog (title, content, confirm name, on confirm); the real dialog
    /// unless a test puts its own in.</summary>
    internal Action<string, string, string, Action> showConfirm = static (title, content, confirm, onConfirm) =>
        new ResUpdateConfirmView().Show(title, content, confirm, onConfirm);

    /// <summary>Shows the two-button dialog (title, content, confirm and cancel names, on confirm, on cancel).</summary>
    internal Action<string, string, string, string, Action, Action> showSelect = static (title, content, confirm, cancel, onConfirm, onCancel) =>
        new ResUpdateSelectView().Show(title, content, confirm, cancel, onConfirm, onCancel);

    public UpdateResVersionCommand() => _tick = Tick;

    /// <summary>The number of archives the update fetches (0 when there is nothing to offer).</summary>
    internal int versionCount => _versionCount;

    /// <summary>The bytes of all archives to fetch.</summary>
    internal float totalSize => _totalSize;

    protected override void StartCommand()
    {
        if (Config.IsInAudit)
        {
            OnCompleted(Status.Success);
            return;
        }
        var context = _context as StartContext;
        _loadingView = context?.loadingView;
        _updateUnit = _loadingView?.updateUnit;
        _latestVersion = context?.latestVersion;
        _localVersion = context?.localVersion;
        _appVersion = context?.appVersion;
        _versionCount = 0;
        _totalSize = 0;
        _currentSize = 0;
        _isDownloading = false;
        if (_latestVersion == null || _localVersion == null)
        {
            Log.Warning("no local or latest version record; there is nothing to update");
            Finish();
            return;
        }
        _localResVersionCount = _localVersion.resVersionCount;
        _latestResVersionCount = _latestVersion.resVersionCount;
        Log.Warning("_localVersion.version:" + _localVersion.version + ", _latestVersion.version:" + _latestVersion.version);
        Log.Warning(string.Format("_localResVersionCount:{0}, _latestResVersionCount:{1}", _localResVersionCount, _latestResVersionCount));
        if (_localVersion.version != _latestVersion.version || _localResVersionCount >= _latestResVersionCount)
        {
            Finish();
            return;
        }
        _resVersionIndex = _localResVersionCount;
        _versionCount = _latestResVersionCount - _localResVersionCount;
        long total = 0;
        var forced = false;
        for (var i = _resVersionIndex; i < _latestResVersionCount; i++)
        {
            var entry = _latestVersion.GetResVersion(i);
            total += entry.size;
            forced |= entry.forceUpdate;
        }
        _totalSize = total;
        var size = DownloadSizeUtil.GetSizeFormatString(_totalSize);
        if (forced) showConfirm(DialogTitle, string.Format(ForcedContent, size), ConfirmName, StartDownload);
        else showSelect(DialogTitle, string.Format(OptionalContent, size), ConfirmName, CancelName, StartDownload, Decline);
    }

    void Decline()
    {
        // Only an answer in place of confirming counts: once the download runs, the update ends on its own.
        if (!_isDownloading) Finish();
    }

    void StartDownload()
    {
        // A dialog answers once; a second answer (a double click) must not start a second download.
        if (_isDownloading || status != Status.Runing) return;
        _isDownloading = true;
        _updateUnit?.SetActive(true);
        _updateUnit?.Reset();
        _updateUnit?.SetProgress(0, (int)_totalSize);
        var scheduler = Scheduler.instance;
        if (scheduler == null)
        {
            Log.Error("UpdateResVersionCommand: there is no Scheduler to drive the update; it is skipped");
            Finish();
            return;
        }
        scheduler.AddFrameListener(1, _tick, 0);
        _isTicking = true;
        FetchNext();
    }

    void FetchNext()
    {
        var entry = _latestVersion!.GetResVersion(_resVersionIndex);
        _urlResVersion = string.Format("{0}/{1}", _latestVersion.resUrl, entry.url);
        var loader = ResManager.instance.Load(_urlResVersion, ResStorageType.Remote, OnArchiveLoaded);
        // A cached archive calls back inside Load, which then returns no loader.
        if (_urlResVersion != null) _resLoaderProgress = loader;
    }

    void OnArchiveLoaded(PavResource handle)
    {
        _resLoaderProgress = null;
        _urlResVersion = null;
        if (status != Status.Runing) return;
        if (!string.IsNullOrEmpty(handle.error))
        {
            Skip(handle.url, handle.error);
            return;
        }
        var bytes = handle.GetBytes();
        if (bytes == null)
        {
            Skip(handle.url, "no bytes");
            return;
        }
        // The digest of a large archive takes a while: it is computed off the main thread and looked at by the tick.
        _archiveBytes = bytes;
        _archiveUrl = handle.url;
        _md5Task = Task.Run(() => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)));
        // The bytes are held here until they are unpacked; the handle need not keep them.
        handle.ForgetResult();
    }

    /// <summary>Unpacks the archive whose digest is <paramref name="digest"/> if it is the entry's; otherwise
    /// the update ends and nothing of it lands.</summary>
    void OnDigest(string digest)
    {
        var entry = _latestVersion!.GetResVersion(_resVersionIndex);
        var bytes = _archiveBytes!;
        _archiveBytes = null;
        if (!string.Equals(digest, entry.md5.Trim(), StringComparison.OrdinalIgnoreCase))
        {
            Skip(_archiveUrl ?? entry.url, "md5 " + digest + " is not the expected " + entry.md5);
            return;
        }
        _unzipper = new DirectoryUnzipper(bytes, FileConfig.LocalPath);
        _unzipper.Start();
    }

    /// <summary>Ends the update at the archive being handled: logged, the rest skipped until the next start.</summary>
    void Skip(string url, string reason)
    {
        Log.Warning(string.Format("资源：{0}下载失败：{1},后面的全部跳过！", url, reason));
        Finish();
    }

    void Tick(float elapsed)
    {
        if (status != Status.Runing) return;
        if (_md5Task is { IsCompleted: true } check)
        {
            _md5Task = null;
            OnDigest(check.Result);
            if (status != Status.Runing) return;
        }
        if (_unzipper is { isDone: true } unzipper)
        {
            _unzipper = null;
            var entry = _latestVersion!.GetResVersion(_resVersionIndex);
            if (unzipper.isError)
            {
                Skip(string.Format("{0}/{1}", _latestVersion.resUrl, entry.url), unzipper.error ?? "the archive cannot be unpacked");
                return;
            }
            _currentSize += entry.size;
            Record();
            _resVersionIndex++;
            if (_resVersionIndex < _latestResVersionCount) FetchNext();
            else
            {
                CompleteUpdate();
                return;
            }
        }
        if (_resLoaderProgress != null)
        {
            _resLoaderProgress.GetProgress(out var current, out _);
            _updateUnit?.SetProgress((int)(current + _currentSize), (int)_totalSize);
        }
    }

    void Record()
    {
        var entry = _latestVersion!.GetResVersion(_resVersionIndex);
        _localVersion!.AddResVersion(entry);
        Config.ResVersion = entry.version;
        Save(_localVersion);
    }

    void CompleteUpdate()
    {
        StopTick();
        Save(_latestVersion!);
        Config.ResVersion = _latestVersion!.GetResVersion(_latestResVersionCount - 1).version;
        Finish();
    }

    static void Save(Framework.Version record)
    {
        var path = FileConfig.LocalPath + "/version.txt";
        // SaveFile replaces the file in one rename: a run killed now leaves the old record or the new one.
        if (!FileUtil.SaveFile(path, record.Encode()))
            Log.Error("the local version file " + path + " could not be written; the next start fetches its archives again");
    }

    void StopTick()
    {
        if (!_isTicking) return;
        _isTicking = false;
        Scheduler.instance?.RemoveFrameListener(_tick);
    }

    void Finish()
    {
        if (status != Status.Runing) return;
        StopTick();
        _loadingView?.SetVersion(Config.AppVersion, Config.ResVersion);
        _updateUnit?.SetActive(false);
        OnCompleted(Status.Success);
    }

    protected override void StopCommand()
    {
        StopTick();
        if (_urlResVersion != null) ResManager.instance.Cancel(_urlResVersion, OnArchiveLoaded);
        _urlResVersion = null;
        _resLoaderProgress = null;
        _archiveBytes = null;
    }
}
