// The folders where script files are looked up. 64-bit and 32-bit builds keep separate sets of
// downloaded scripts; the add-on scripts are shared by both.
using System.Diagnostics.CodeAnalysis;
using Engine;

/// <summary>
/// Script folders and the script host's switches. Initialised from <see cref="AppFolders"/> on first use;
/// main thread. Not visible to scripts.
/// </summary>
public static class LuaConst
{
    /// <summary>Script folder of a development build: engine data folder + "/Lua".</summary>
    public static string luaDir;
    /// <summary>Add-on script folder of a development build: engine data folder + "/AddonLua".</summary>
    public static string addonLuaDir;
    /// <summary>The binding layer's own scripts: engine data folder + "/Lua/binding".</summary>
    public static string bindingLuaDir;
    public static string osDir;
    /// <summary>Pattern "{0}/{1}/64/Lua" until <see cref="SetupVersion"/>: downloaded scripts of a 64-bit build.</summary>
    public static string luaResDir;
    /// <summary>Pattern "{0}/{1}/32/Lua" until <see cref="SetupVersion"/>: downloaded scripts of a 32-bit build.</summary>
    public static string luaResDir_32;
    /// <summary>Add-on scripts of a 32-bit build: data folder + "/AddonLua".</summary>
    public static string addonLuaResDir_32;
    /// <summary>Add-on scripts of a 64-bit build (the same folder as the 32-bit one).</summary>
    public static string addonLuaResDir;
    /// <summary>Modules of the ZeroBrane Studio debugger hook: the unbound <see cref="luaResDir"/> pattern + "/mobdebug/".</summary>
    public static string zbsDir;
    /// <summary>Open the Lua socket libraries when the script host starts.</summary>
    public static bool openLuaSocket;
    /// <summary>Connect the ZeroBrane Studio debugger when the script host starts.</summary>
    public static bool openLuaDebugger;

    static LuaConst() => Reset();

    /// <summary>Binds <see cref="luaResDir"/> and <see cref="luaResDir_32"/> with (<paramref name="appCache"/>,
    /// <paramref name="appVersion"/>); already bound values stay as they are.</summary>
    public static void SetupVersion(string appCache, string appVersion)
    {
        ArgumentNullException.ThrowIfNull(appCache);
        ArgumentNullException.ThrowIfNull(appVersion);
        luaResDir = Framework.Pattern.Bind(luaResDir, appCache, appVersion);
        luaResDir_32 = Framework.Pattern.Bind(luaResDir_32, appCache, appVersion);
    }

    /// <summary>Recomputes every field from the current <see cref="AppFolders"/>, patterns unbound, switches off.</summary>
    [MemberNotNull(nameof(luaDir), nameof(addonLuaDir), nameof(bindingLuaDir), nameof(osDir), nameof(luaResDir),
        nameof(luaResDir_32), nameof(addonLuaResDir_32), nameof(addonLuaResDir), nameof(zbsDir))]
    internal static void Reset()
    {
        var engineData = AppFolders.EngineData;
        var data = AppFolders.Data;
        luaDir = engineData + "/Lua";
        addonLuaDir = engineData + "/AddonLua";
        bindingLuaDir = engineData + "/Lua/binding";
        osDir = "Android";
        luaResDir = "{0}/{1}/64/Lua";
        luaResDir_32 = "{0}/{1}/32/Lua";
        addonLuaResDir_32 = data + "/AddonLua";
        addonLuaResDir = data + "/AddonLua";
        zbsDir = luaResDir + "/mobdebug/";
        openLuaSocket = false;
        openLuaDebugger = false;
    }
}
