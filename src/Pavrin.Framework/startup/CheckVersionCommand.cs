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
/// completes with success. Main thread. Not visible to scripts.
/// </summary>
public sealed class CheckVersionCommand : Command
{
    string? _urlVersion;
    Framework.Version? _latestVersion;
    Framework.Version? _appVersion;
    int _semaphore;

    protected override void StartCommand()
    {
        var context = _context as StartContext;
        _appVersion = context?.appVersion;
        _latestVersion = null;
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
        ResManager.instance.Load(_urlVersion, ResStorageType.Remote, OnVersionLoaded);
    }

    void OnVersionLoaded(PavResource? handle)
    {
        _urlVersion = null;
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
            else if (!string.IsNullOrEmpty(_latestVersion.appUrl)) Config.SetAppUrl(_latestVersion.appUrl);
            // Its URL is never asked for again.
            handle.ForgetResult();
        }
        if (--_semaphore == 0) Decide();
    }

    void Decide()
    {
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
