// Every folder and file-URL root of the framework. Three of the folders come from the engine
// (AppFolders): the writable data folder, the read-only package folder and the engine data folder.
// The versioned ones are patterns until SetupPathByVersion binds them to the running app version.
using System.Diagnostics.CodeAnalysis;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Folder and URL roots, without trailing separators. Initialised from <see cref="AppFolders"/> on first
/// use; main thread. File URLs are well-formed "file://" URLs of absolute paths ("file:///home/…"), so
/// that a URL parser does not take the first folder for a host. Scripts see every field, readable and
/// writable, and <see cref="SetupPathByVersion"/>.
/// </summary>
[LuaExpose]
public static class FileConfig
{
    public static string AddonResPrefix;
    public static string AddonFilePrefix;
    /// <summary>Root of the per-version caches: data folder + "/AppCache".</summary>
    public static string AppCache;
    /// <summary>Pattern "{0}/{1}" until bound, then <see cref="AppCache"/> + "/" + version.</summary>
    public static string LocalPath;
    /// <summary>Pattern "{0}/{1}/Res" until bound, then the versioned folder + "/Res".</summary>
    public static string LocalResPath;
    /// <summary>Pattern "{0}/{1}/Lua" until bound, then the versioned folder + "/Lua".</summary>
    public static string LocalProgramPath;
    /// <summary>Package folder + "/Res".</summary>
    public static string AppResPath;
    /// <summary>Engine data folder + "/Resources/Lua".</summary>
    public static string AppProgramPath;
    /// <summary>The data folder itself (add-ons live here and survive app updates).</summary>
    public static string LocalSharePath;
    public static string LocalShareResPath;
    public static string LocalShareProgramPath;
    public static string LocalShareAddonProgramPath;
    /// <summary>Pattern "file:///{0}/{1}" until bound, then the URL of the versioned folder.</summary>
    public static string LocalFileUrl;
    /// <summary>URL of the data folder.</summary>
    public static string LocalShareFileUrl;
    /// <summary>
    /// The package folder as the engine gives it: a plain path on the desktop (or a URL where the platform
    /// gives one). <see cref="FileUtil.GetAppFileUrl"/> turns a plain path into a "file://" URL.
    /// </summary>
    public static string AppFileUrl;

    static FileConfig() => Reset();

    /// <summary>
    /// Binds the four version patterns with (<see cref="AppCache"/>, <paramref name="appVersion"/>) and then
    /// <see cref="LuaConst.SetupVersion"/>. Binding an already bound value changes nothing, so a second
    /// call (with any version) keeps the first binding.
    /// </summary>
    public static void SetupPathByVersion(string appVersion)
    {
        ArgumentNullException.ThrowIfNull(appVersion);
        LocalPath = Pattern.Bind(LocalPath, AppCache, appVersion);
        LocalResPath = Pattern.Bind(LocalResPath, AppCache, appVersion);
        LocalProgramPath = Pattern.Bind(LocalProgramPath, AppCache, appVersion);
        LocalFileUrl = Pattern.Bind(LocalFileUrl, UrlPath(AppCache), appVersion);
        LuaConst.SetupVersion(AppCache, appVersion);
    }

    /// <summary>Recomputes every field from the current <see cref="AppFolders"/>, patterns unbound.
    /// Does not touch <see cref="LuaConst"/>.</summary>
    [MemberNotNull(nameof(AddonResPrefix), nameof(AddonFilePrefix), nameof(AppCache), nameof(LocalPath),
        nameof(LocalResPath), nameof(LocalProgramPath), nameof(AppResPath), nameof(AppProgramPath),
        nameof(LocalSharePath), nameof(LocalShareResPath), nameof(LocalShareProgramPath),
        nameof(LocalShareAddonProgramPath), nameof(LocalFileUrl), nameof(LocalShareFileUrl), nameof(AppFileUrl))]
    internal static void Reset()
    {
        var data = AppFolders.Data;
        AddonResPrefix = "addon";
        AddonFilePrefix = "Res/addon";
        AppCache = data + "/AppCache";
        LocalPath = "{0}/{1}";
        LocalResPath = "{0}/{1}/Res";
        LocalProgramPath = "{0}/{1}/Lua";
        AppResPath = AppFolders.Package + "/Res";
        AppProgramPath = AppFolders.EngineData + "/Resources/Lua";
        LocalSharePath = data;
        LocalShareResPath = data + "/Res";
        LocalShareProgramPath = data + "/Lua";
        LocalShareAddonProgramPath = data + "/AddonLua";
        LocalFileUrl = "file:///{0}/{1}";
        LocalShareFileUrl = Pattern.Bind("file:///{0}", UrlPath(data), string.Empty);
        AppFileUrl = AppFolders.Package;
    }

    /// <summary>A folder as it follows "file:///": an absolute path loses its leading "/" (it is the URL's).</summary>
    internal static string UrlPath(string folder) => folder.StartsWith('/') ? folder[1..] : folder;
}
