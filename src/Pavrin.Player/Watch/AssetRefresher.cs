using Engine;
using Framework;

namespace Pavrin.Player.Watch;

/// <summary>
/// Brings a rebuilt bundle into the running app: the open bundle behind its handle reads the new file
/// (<see cref="Bundle.Reload"/>); textures change in place, and the handles of other changed assets get the
/// new objects, so the next instantiate or play uses them. Objects already made from an old template stay
/// as they are. A bundle nobody has loaded is left alone: its next load reads the new file. Main thread.
/// </summary>
internal static class AssetRefresher
{
    /// <summary>The changed assets of the bundle that the app had loaded, each with whether it changed in place.</summary>
    /// <exception cref="BundleException">The new file cannot be read; the app keeps the old bundle.</exception>
    public static IReadOnlyList<(string name, bool inPlace)> Refresh(string bundleName)
    {
        if (PavResource.Find(bundleName)?.GetAsset() is not Bundle { isUnloaded: false } bundle) return [];
        var changed = bundle.Reload(FileUtil.GetBundleFilePath(bundleName));
        foreach (var (name, inPlace) in changed)
        {
            if (inPlace || PavResource.Find(name) is not { isDone: true } handle || handle.GetAsset() == null) continue;
            handle.ReplaceAsset(bundle.Contains(name) ? bundle.LoadAsset(name) : null);
        }
        return changed;
    }

    /// <summary>Installs the path and dependency catalogs of the package folder in the resource manager.</summary>
    public static void RefreshCatalogs(string packageFolder)
    {
        var paths = new ResPathData();
        paths.Decode(File.ReadAllBytes(Path.Combine(packageFolder, "Res", "assetPathData.bytes")));
        var depends = new ResDependData();
        depends.Decode(File.ReadAllBytes(Path.Combine(packageFolder, "Res", "dependenciesData.bytes")));
        ResManager.instance.resPathData = paths;
        ResManager.instance.resDependData = depends;
    }
}
