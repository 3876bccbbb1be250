// First startup step: the package's version file and the data folder's, the versioned folders bound to the
// app version, the data of an older (or differently written) app version wiped, and the versions published
// to Config and the context.
using Core;
using Engine;
using Framework;

namespace Start;

/// <summary>
/// Loads "version.txt" of the package, binds <see cref="FileConfig"/>'s versioned folders to its version,
/// then loads "version.txt" of the versioned data folder. A local file that is missing, unreadable or
/// for another app version (compared as written: 1.2.0 is not 1.2.00) makes a new installation: the whole
/// <see cref="FileConfig.AppCache"/> is deleted and the package record serves as the local one. A package
/// file that is missing or not a version file is an error naming it; the step then goes on with version
/// "0.0.0" and no resource versions, so the app still starts. Always completes with success, in a later
/// frame. Main thread. Not visible to scripts.
/// </summary>
public sealed class InitLocalVersionCommand : Command
{
    string? _urlLocalVersion;
    string? _urlAppVersion;
    Framework.Version? _localVersion;
    Framework.Version? _appVersion;

    protected override void StartCommand()
    {
        _localVersion = null;
        _appVersion = null;
        _urlAppVersion = FileUtil.GetAppFileUrl("version.txt");
        ResManager.instance.Load(_urlAppVersion, ResStorageType.Remote, OnAppVersionLoaded);
    }

    void OnAppVersionLoaded(PavResource handle)
    {
        var text = handle.GetText();
        Framework.Version? record = null;
        if (!string.IsNullOrEmpty(handle.error))
            Log.Error("the package version file " + handle.url + " cannot be read: " + handle.error + "; going on with version 0.0.0");
        else
        {
            Log.Warning("StreamAssets内version.txt：\n" + text);
            record = Framework.Version.TryDecode(text, out var reason);
            if (record == null)
                Log.Error("the package version file " + handle.url + " is not a version file: " + reason + "; going on with version 0.0.0");
        }
        _appVersion = record ?? new Framework.Version { version = "0.0.0" };
        FileConfig.SetupPathByVersion(_appVersion.version);
        _urlLocalVersion = FileUtil.GetLocalFileUrl("version.txt");
        ResManager.instance.Load(_urlLocalVersion, ResStorageType.Remote, OnLocalVersionLoaded);
    }

    void OnLocalVersionLoaded(PavResource handle)
    {
        var appVersion = _appVersion!;
        if (string.IsNullOrEmpty(handle.error))
        {
            var text = handle.GetText();
            Log.Warning("persistent内version：\n" + text);
            _localVersion = Framework.Version.TryDecode(text, out var reason);
            if (_localVersion == null)
                Log.Warning("the local version file " + handle.url + " is not a version file (" + reason + "); starting as a new installation");
        }
        if (_localVersion == null || _localVersion.version != appVersion.version)
        {
            Config.IsInstallNewApp = true;
            try { FileUtil.DeleteDirectory(FileConfig.AppCache); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("the data of earlier app versions in " + FileConfig.AppCache + " could not be deleted: " + e.Message);
            }
            _localVersion = appVersion;
        }
        // The update rewrites the local file; a later start in this run must read it again, not the text held here.
        handle.ForgetResult();

        var context = _context as StartContext;
        if (context != null)
        {
            context.appVersion = appVersion;
            context.localVersion = _localVersion;
        }
        Config.AppVersion = appVersion.version;
        Config.LocalVersion = _localVersion.version;
        Config.ResVersion = _localVersion.resVersionCount > 0
            ? _localVersion.GetResVersion(_localVersion.resVersionCount - 1).version
            : Config.LocalVersion;
        OnCompleted(Status.Success);
    }
}
