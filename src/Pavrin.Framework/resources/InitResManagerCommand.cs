// Startup step: reads the three catalogs shipped in the app package and installs them in the resource
// manager, before anything is loaded from bundles. Catalogs of downloaded updates are merged in later by
// the scripts.
using Core;
using Engine;
using Framework;

namespace ResUpdate;

/// <summary>
/// Loads "Res/assetPathData.bytes", "Res/dependenciesData.bytes" and "Res/addonPackageData.bytes" from the
/// package, decodes them and installs them together in <see cref="ResManager"/>, then completes with
/// <see cref="Command.Status.Success"/>. A catalog that is missing or malformed is logged as an error naming
/// the file and installed empty, so the startup goes on rather than waiting for it; only a package without
/// the add-on catalog is no fault (an app without add-ons) and installs it empty without a line. Main
/// thread; completes in a later frame. Not visible to scripts.
/// </summary>
public sealed class InitResManagerCommand : Command
{
    int _semaphore;
    string _urlAssetData = string.Empty;
    string _urlDependenciesData = string.Empty;
    string _urlAddonPackageData = string.Empty;
    ResPathData? _resPathData;
    ResDependData? _dependData;
    AddonPackData? _addonPackData;

    protected override void StartCommand()
    {
        _semaphore = 3;
        _urlAssetData = FileUtil.GetAppFileUrl("Res/assetPathData.bytes");
        _urlDependenciesData = FileUtil.GetAppFileUrl("Res/dependenciesData.bytes");
        _urlAddonPackageData = FileUtil.GetAppFileUrl("Res/addonPackageData.bytes");
        var manager = ResManager.instance;
        manager.Load(_urlAssetData, ResStorageType.Remote, OnAssetDataLoaded);
        manager.Load(_urlDependenciesData, ResStorageType.Remote, OnDependenciesDataLoaded);
        if (!MissingFromPackage("Res/addonPackageData.bytes"))
        {
            manager.Load(_urlAddonPackageData, ResStorageType.Remote, OnAddonPackageDataLoaded);
            return;
        }
        _addonPackData = new AddonPackData();
        CountDown();
    }

    /// <summary>True when the package is a folder and <paramref name="fileName"/> is not in it; a package
    /// behind a URL is asked by loading.</summary>
    internal static bool MissingFromPackage(string fileName)
    {
        var root = FileConfig.AppFileUrl;
        if (string.IsNullOrEmpty(root) || root.Contains("://", StringComparison.Ordinal)) return false;
        return !File.Exists(Path.Join(root, fileName));
    }

    void OnAssetDataLoaded(PavResource handle)
    {
        _resPathData = new ResPathData();
        Decode(handle, _resPathData.Decode);
        CountDown();
    }

    void OnDependenciesDataLoaded(PavResource handle)
    {
        _dependData = new ResDependData();
        Decode(handle, _dependData.Decode);
        CountDown();
    }

    void OnAddonPackageDataLoaded(PavResource handle)
    {
        _addonPackData = new AddonPackData();
        Decode(handle, _addonPackData.Decode);
        CountDown();
    }

    void CountDown()
    {
        _semaphore--;
        if (_semaphore > 0) return;
        ResManagerUtil.ResetBundleSetting(_resPathData!, _dependData!, _addonPackData!);
        OnCompleted(Status.Success);
    }

    /// <summary>Decodes the handle's bytes; a failed load or bad bytes are logged and leave the table empty.</summary>
    internal static bool Decode(PavResource handle, Action<byte[]> decode)
    {
        if (!string.IsNullOrEmpty(handle.error) || handle.GetBytes() is not { } bytes)
        {
            Log.Error("catalog " + handle.url + " cannot be read: " + (handle.error ?? "no bytes"));
            return false;
        }
        try
        {
            decode(bytes);
            return true;
        }
        catch (CatalogFormatException e)
        {
            Log.Error("catalog " + handle.url + " is malformed: " + e.Message);
            return false;
        }
    }
}
