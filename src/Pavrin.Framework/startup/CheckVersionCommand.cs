// Startup step (not in development mode): the latest version file of the update server, which gives the
// app's store link and the record the resource update works towards. A newer app on the server is not
// offered here: the running app then keeps to its own package record and only takes the link.
using Core;
using Engine;
using Framework;
using Start;

namespace ResUpdate;

/// <summary>
/// Loads <c>Urls["appVersionFile"]</c> with "?" and the local time in ticks appended (so that no cache
/// answers), takes its "appUrl" when not empty, and stores in the context's <c>latestVersion</c> (and
/// <see cref="Config.LatestVersion"/>) the server record, or the package record when the server's is for a
/// newer app or could not be had. Offline, without "appVersionFile", on a failed load or on a file that is
/// not a version file it falls back to the package record (and its "appUrl" when not empty). Always
/// completes with success. When the package holds an update key (<see cref="UpdateSignature"/>) the file's
/// signature is loaded beside it, and a file that is unsigned, wrongly signed or names an archive without a
/// SHA-256 counts as a failed load, logged as an error. Main thread. Not visible to scripts.
/// </summary>
public sealed class CheckVersionCommand : Command
{
    string? _urlVersion;
    Framework.Version? _latestVersion;
    Framework.Version? _appVersion;
    int _semaphore;
    string? _updateKey;
    PavResource? _versionHandle;
    string? _signature;
    string? _signatureError;

    protected override void StartCommand()
    {
        var context = _context as StartContext;
        _appVersion = context?.appVersion;
        _latestVersion = null;
        _versionHandle = null;
        _signature = null;
        _signatureError = null;
        _updateKey = UpdateSignature.ReadPackageKey();
        _semaphore = 1;
        if (Network.internetReachability == NetworkReachability.NotReachable)
        {
            Log.Info("...nonononononononono");
            OnVersionLoaded(null);
            return;
        }
        var file = Config.Urls != null && Config.Urls.TryGetValue("appVersionFile", out var value) ? ConfigJson.AsText(value) : null;
        if (string.IsNullOrEmpty(file))
        {
            Log.Warning("there is no \"appVersionFile\" in Config.Urls; the latest version file is not asked for");
            OnVersionLoaded(null);
            return;
        }
        _urlVersion = file + "?" + DateTime.Now.Ticks;
        Log.Info(string.Format("七牛云Version地址：{0}", _urlVersion));
        if (_updateKey != null)
        {
            _semaphore = 2;
            ResManager.instance.Load(UpdateSignature.SignatureUrl(_urlVersion), ResStorageType.Remote, OnSignatureLoaded);
        }
        ResManager.instance.Load(_urlVersion, ResStorageType.Remote, OnVersionLoaded);
    }

    void OnSignatureLoaded(PavResource handle)
    {
        if (string.IsNullOrEmpty(handle.error)) _signature = handle.GetText();
        else _signatureError = handle.error;
        handle.ForgetResult();
        if (--_semaphore == 0) Decide();
    }

    void OnVersionLoaded(PavResource? handle)
    {
        _urlVersion = null;
        _versionHandle = handle;
        if (--_semaphore == 0) Decide();
    }

    /// <summary>Why the latest version file must not be taken although it loaded, or null.</summary>
    string? Refusal(PavResource handle, Framework.Version record)
    {
        if (_updateKey == null) return null;
        if (_signature == null)
            return "it is not signed (no " + UpdateSignature.Suffix + " file beside it" + (_signatureError != null ? ": " + _signatureError : "") + ")";
        var problem = UpdateSignature.Check(_updateKey, handle.GetBytes() ?? [], _signature);
        if (problem != null) return problem;
        foreach (var entry in record.listResVersion)
            if (entry.sha256.Length != 64)
                return "resource version " + entry.version + " has no SHA-256 digest";
        return null;
    }

    void TakeLatest()
    {
        var handle = _versionHandle;
        _versionHandle = null;
        if (handle == null || !string.IsNullOrEmpty(handle.error))
            Log.Warning("七牛云Version地址下载失败");
        else
        {
            var text = handle.GetText();
            Log.Warning(text ?? string.Empty);
            _latestVersion = Framework.Version.TryDecode(text, out var reason);
            if (_latestVersion == null)
            {
                Log.Error("the latest version file " + handle.url + " is not a version file: " + reason);
                Log.Warning("七牛云Version地址下载失败");
            }
            else if (Refusal(handle, _latestVersion) is { } refusal)
            {
                _latestVersion = null;
                Log.Error("the latest version file " + handle.url + " is refused: " + refusal);
                Log.Warning("七牛云Version地址下载失败");
            }
            else if (!string.IsNullOrEmpty(_latestVersion.appUrl)) Config.SetAppUrl(_latestVersion.appUrl);
            // Its URL is never asked for again.
            handle.ForgetResult();
        }
    }

    void Decide()
    {
        TakeLatest();
        var appVersion = _appVersion ?? new Framework.Version { version = Config.AppVersion };
        if (_latestVersion == null)
        {
            _latestVersion = appVersion;
            if (!string.IsNullOrEmpty(appVersion.appUrl)) Config.SetAppUrl(appVersion.appUrl);
        }
        else if (Framework.Version.CompareVersion(_latestVersion.version, appVersion.version))
            _latestVersion = appVersion;
        if (_context is StartContext context) context.latestVersion = _latestVersion;
        Config.LatestVersion = _latestVersion.version;
        OnCompleted(Status.Success);
    }
}
