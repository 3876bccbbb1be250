// Startup step: add-on packages that the app now carries built in lose their downloaded copies in the
// shared data folder (scripts and resources), so that the built-in ones are used; the shared add-on table
// forgets them. Runs at every start; deleting what is already gone does nothing.
using Engine;
using Framework;

namespace ResUpdate;

/// <summary>
/// Reads the shared add-on table ("Res/addon/addonPackageData.bytes" in the data folder; usually absent) and
/// the package's built-in add-on table ("Res/addonDetailData.bytes"); for every built-in package it removes
/// the package from the shared table and deletes its shared script and resource folders; then it rewrites
/// the shared table when there is one, and completes with <see cref="Command.Status.Success"/>. Neither table
/// is needed: without a shared one nothing was ever downloaded, without a built-in one the app has no add-ons
/// built in; a missing file is therefore not read and says nothing. A built-in table that cannot be read or is
/// malformed is logged as an error naming the file and nothing is changed. Folder names that would reach
/// outside the shared folders are refused with a warning. Main thread; completes in a later frame. Not visible
/// to scripts.
/// </summary>
public sealed class RemoveUnuseAddonPackageData : Command
{
    public const string LocalAddonPackagesDataPath = "Res/addon/addonPackageData.bytes";
    public const string AddonDetailDataPath = "Res/addonDetailData.bytes";

    int _semaphore;
    string? _urlLocalAddonPackageData;
    string? _urlBuildInAddonDetailData;
    AddonPackData? _localAddonPackData;
    BuildInAddonData? _buildInAddonData;

    protected override void StartCommand()
    {
        _semaphore = 2;
        _localAddonPackData = null;
        _buildInAddonData = null;
        _urlLocalAddonPackageData = FileUtil.GetLocalShareFileUrl(LocalAddonPackagesDataPath);
        _urlBuildInAddonDetailData = FileUtil.GetAppFileUrl(AddonDetailDataPath);
        var manager = ResManager.instance;
        // Loading a file that is not there would be a failed load, and a warning, at every start.
        if (File.Exists(FileUtil.GetLocalShareFilePath(LocalAddonPackagesDataPath)))
            manager.Load(_urlLocalAddonPackageData, ResStorageType.Remote, OnLocalAddonPackageDataLoaded);
        else
        {
            _urlLocalAddonPackageData = null;
            CountDown();
        }
        if (!InitResManagerCommand.MissingFromPackage(AddonDetailDataPath))
            manager.Load(_urlBuildInAddonDetailData, ResStorageType.Remote, OnBuildInAddonDetailDataLoaded);
        else
        {
            _urlBuildInAddonDetailData = null;
            CountDown();
        }
    }

    void OnLocalAddonPackageDataLoaded(PavResource handle)
    {
        _urlLocalAddonPackageData = null;
        // No shared table is the usual case: nothing was ever downloaded.
        if (string.IsNullOrEmpty(handle.error) && handle.GetBytes() is { } bytes)
        {
            var table = new AddonPackData();
            try
            {
                table.Decode(bytes);
                _localAddonPackData = table;
            }
            catch (CatalogFormatException e)
            {
                // Left as it is on disk: rewriting it would lose what the file still holds.
                Log.Error("catalog " + handle.url + " is malformed: " + e.Message);
            }
        }
        CountDown();
    }

    void OnBuildInAddonDetailDataLoaded(PavResource handle)
    {
        _urlBuildInAddonDetailData = null;
        var table = new BuildInAddonData();
        if (InitResManagerCommand.Decode(handle, table.Decode)) _buildInAddonData = table;
        CountDown();
    }

    void CountDown()
    {
        _semaphore--;
        if (_semaphore > 0) return;
        if (_buildInAddonData != null) RemoveBuiltIn(_buildInAddonData);
        OnCompleted(Status.Success);
    }

    void RemoveBuiltIn(BuildInAddonData buildIn)
    {
        foreach (var (key, folders) in buildIn.GetAllListResPath())
        {
            _localAddonPackData?.RemovePack(key);
            foreach (var name in folders)
            {
                DeleteShared(FileConfig.LocalShareAddonProgramPath, name);
                DeleteShared(FileConfig.LocalShareResPath, name);
            }
        }
        if (_localAddonPackData != null)
            FileUtil.SaveFile(Path.Join(FileConfig.LocalSharePath, LocalAddonPackagesDataPath), _localAddonPackData.Encode());
    }

    /// <summary>Deletes the folder <paramref name="name"/> inside <paramref name="root"/>, refusing a name that
    /// is empty, absolute or leads out of it (it would delete the root or something beside it).</summary>
    static void DeleteShared(string root, string name)
    {
        var baseFull = Path.GetFullPath(root);
        var target = Path.GetFullPath(Path.Join(root, name));
        var relative = Path.GetRelativePath(baseFull, target);
        if (name.Length == 0 || Path.IsPathRooted(name) || relative == "." || relative == ".." ||
            relative.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(relative))
        {
            Log.Warning("built-in add-on folder \"" + name + "\" is not a folder inside " + root + "; it is not deleted");
            return;
        }
        try { FileUtil.DeleteDirectory(root + "/" + name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("shared add-on folder " + root + "/" + name + " could not be deleted: " + e.Message);
        }
    }
}
