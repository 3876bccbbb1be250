// How scripts swap or extend the catalogs that the resource manager resolves with, for example after a
// resource update brought new catalogs.
using Framework;
using Pavrin.Lua;

namespace Core;

/// <summary>
/// Replaces or merges the catalogs of <c>ResManager.instance</c>. A replaced table is taken by
/// reference (the manager then holds the caller's object). Main thread. Scripts see every operation.
/// </summary>
[LuaExpose]
public static class ResManagerUtil
{
    /// <summary>Replaces all three catalogs.</summary>
    public static void ResetBundleSetting(ResPathData resPathData, ResDependData resDependData, AddonPackData addonPackData)
    {
        ResetBundleSetting(resPathData, resDependData);
        ResetAddonPackData(addonPackData);
    }

    /// <summary>Replaces the path and dependency catalogs; the add-on catalog stays.</summary>
    public static void ResetBundleSetting(ResPathData resPathData, ResDependData resDependData)
    {
        ResetResPathData(resPathData);
        ResetResDependData(resDependData);
    }

    public static void ResetResPathData(ResPathData resPathData) => ResManager.instance.resPathData = resPathData;

    public static void ResetResDependData(ResDependData resDependData) => ResManager.instance.resDependData = resDependData;

    public static void ResetAddonPackData(AddonPackData addonPackData) => ResManager.instance.addonPackData = addonPackData;

    /// <summary>Merges into the manager's path catalog with <see cref="ResPathData.Add"/>; a manager without
    /// one yet starts from an empty table.</summary>
    public static void AddResPathData(ResPathData resPathData) =>
        (ResManager.instance.resPathData ??= new ResPathData()).Add(resPathData);

    /// <summary>Merges into the manager's dependency catalog with <see cref="ResDependData.Add"/>; a manager
    /// without one yet starts from an empty table.</summary>
    public static void AddResDependData(ResDependData resDependData) =>
        (ResManager.instance.resDependData ??= new ResDependData()).Add(resDependData);

    /// <summary>Merges into the manager's add-on catalog with <see cref="AddonPackData.Add"/>; a manager
    /// without one yet starts from an empty table.</summary>
    public static void AddAddonPackData(AddonPackData addonPackData) =>
        (ResManager.instance.addonPackData ??= new AddonPackData()).Add(addonPackData);
}
