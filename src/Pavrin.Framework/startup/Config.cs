// Process-wide settings read by the framework and the scripts: screen and frame settings, the named
// server and URL maps, the channel's identity values, version strings and mode flags. Filled from
// "config.txt" and "channel.txt", then from the configuration server's answer (Config.Decode.cs).
// Depends only on the engine's log and System.Text.Json; it does not fetch anything itself.
using System.Diagnostics.CodeAnalysis;
using Pavrin.Lua;

namespace Core;

/// <summary>
/// Class-wide configuration. Main thread: written during startup and by scripts, read everywhere.
/// Map values keep the form the JSON reader gave them (<see cref="string"/> for JSON strings, a
/// <see cref="System.Text.Json.JsonElement"/> for other values); read them with the getters, which give text.
/// Scripts see every field (readable and writable) and every operation; the two maps reach Lua as map
/// userdata (<c>Config.Urls.appUrl</c>, <c>pairs</c>), and a field is replaced by another host map or by a table (copied into a new map).
/// </summary>
[LuaExpose]
public static partial class Config
{
    /// <summary>Development mode: the startup sequence skips the app-version check and the resource update.</summary>
    public static bool IsDevMode;
    /// <summary>Widest aspect (width ÷ height) the layout supports.</summary>
    public static float MaxAspect;
    /// <summary>Narrowest aspect the layout supports.</summary>
    public static float MinAspect;
    public static float PreferResolutionWidth;
    public static float PreferResolutionHeight;
    /// <summary>World units per design pixel.</summary>
    public static float UnitPerPixel;
    /// <summary>Weight between matching the width (0) and the height (1) when scaling the UI.</summary>
    public static float UI_MatchWidthOrHeight;
    public static int TargetFrameRate;
    /// <summary>URL of the configuration server ("config" of "config.txt").</summary>
    public static string? UrlConfig;
    /// <summary>Named server base URLs; null until "config.txt" is applied.</summary>
    public static Dictionary<string, object?>? HttpServers;
    /// <summary>Named URLs, among them "appVersionFile" and "appUrl"; null until "config.txt" is applied.</summary>
    public static Dictionary<string, object?>? Urls;
    public static string PhotoSavePath;
    public static string PhotoSaveName;
    public static string? ChannelId;
    public static string? WeChatAppId;
    public static string? BaiDuAppKey;
    /// <summary>Version the app is updated towards.</summary>
    public static string LatestVersion;
    /// <summary>Version of the app package.</summary>
    public static string AppVersion;
    /// <summary>Version of the data folder.</summary>
    public static string LocalVersion;
    /// <summary>Newest resource version in use.</summary>
    public static string ResVersion;
    /// <summary>Environment name; "test" opens the log viewer.</summary>
    public static string? Env;
    /// <summary>True on the first start of a newly installed app version.</summary>
    public static bool IsInstallNewApp;
    /// <summary>Store-review mode.</summary>
    public static bool IsInAudit;
    public static bool IsFamilyAppsOn;

    static Config() => Reset();

    /// <summary>Puts every field back to its value before any file was read.</summary>
    [MemberNotNull(nameof(PhotoSavePath), nameof(PhotoSaveName), nameof(LatestVersion), nameof(AppVersion),
        nameof(LocalVersion), nameof(ResVersion))]
    internal static void Reset()
    {
        IsDevMode = false;
        MaxAspect = 2.2222223f;
        MinAspect = 1.3333334f;
        PreferResolutionWidth = 1600;
        PreferResolutionHeight = 960;
        UnitPerPixel = 0.01f;
        UI_MatchWidthOrHeight = 0;
        TargetFrameRate = 30;
        UrlConfig = null;
        HttpServers = null;
        Urls = null;
        PhotoSavePath = "temp";
        PhotoSaveName = "user_icon.png";
        ChannelId = null;
        WeChatAppId = null;
        BaiDuAppKey = null;
        LatestVersion = "0.0.0";
        AppVersion = "0.0.0";
        LocalVersion = "0.0.0";
        ResVersion = "0.0.0";
        Env = null;
        IsInstallNewApp = false;
        IsInAudit = true;
        IsFamilyAppsOn = false;
    }

    /// <summary>Sets <c>Urls["appUrl"]</c>, adding the entry (and the map, when there is none yet).</summary>
    public static void SetAppUrl(string? appUrl)
    {
        Urls ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        Urls["appUrl"] = appUrl;
    }

    /// <summary><c>Urls["appUrl"]</c> as text; the empty string when the entry is missing or null.</summary>
    public static string GetAppUrl() =>
        Urls != null && Urls.TryGetValue("appUrl", out var value) ? ConfigJson.AsText(value) ?? string.Empty : string.Empty;

    /// <summary><c>HttpServers[key]</c> as text.</summary>
    /// <exception cref="KeyNotFoundException">The map has no entry <paramref name="key"/>.</exception>
    public static string? GetHttpServer(string key) => TextOf(HttpServers, nameof(HttpServers), key);

    /// <summary><c>Urls[key]</c> as text.</summary>
    /// <exception cref="KeyNotFoundException">The map has no entry <paramref name="key"/>.</exception>
    public static string? GetUrl(string key) => TextOf(Urls, nameof(Urls), key);

    static string? TextOf(Dictionary<string, object?>? map, string mapName, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (map == null || !map.TryGetValue(key, out var value))
            throw new KeyNotFoundException("Config." + mapName + " has no entry \"" + key + "\"");
        return ConfigJson.AsText(value);
    }
}
