using Engine;
using Pavrin.Lua;

namespace Framework;

public partial class LuaManager
{
    /// <summary>Debian's lua-cjson: the library holding luaopen_cjson and luaopen_cjson_safe. Read at every
    /// <see cref="Init"/>.</summary>
    public static string CJsonLibrary = LuaState.NativeModuleFolder + "/cjson.so";

    /// <summary>Debian's lua-socket: the library holding luaopen_socket_core.</summary>
    public static string SocketCoreLibrary = LuaState.NativeModuleFolder + "/socket/core.so";

    /// <summary>Debian's lua-socket: the library holding luaopen_mime_core.</summary>
    public static string MimeCoreLibrary = LuaState.NativeModuleFolder + "/mime/core.so";

    /// <summary>The address the debugger hook connects to: the local machine only.</summary>
    public const string DebugServerIp = "127.0.0.1";

    void OpenJson()
    {
        OpenNative(CJsonLibrary, "luaopen_cjson", "cjson", LuaState.NativeTarget.Loaded, "lua-cjson");
        OpenNative(CJsonLibrary, "luaopen_cjson_safe", "cjson.safe", LuaState.NativeTarget.Loaded, "lua-cjson");
    }

    /// <summary>Turns <see cref="LuaConst.openLuaSocket"/> on and puts the open functions of "socket.core" and
    /// "mime.core" into package.preload, so the first require of either opens it.</summary>
    protected void OpenLuaSocket()
    {
        LuaConst.openLuaSocket = true;
        OpenNative(SocketCoreLibrary, "luaopen_socket_core", "socket.core", LuaState.NativeTarget.Preload, "lua-socket");
        OpenNative(MimeCoreLibrary, "luaopen_mime_core", "mime.core", LuaState.NativeTarget.Preload, "lua-socket");
    }

    /// <summary>Prepares the ZeroBrane Studio remote debugger: without the folder <see cref="LuaConst.zbsDir"/>
    /// only a warning is logged; otherwise the socket libraries are opened, the folder is searched for the
    /// debugger's scripts and the global DebugServerIp names <paramref name="ip"/>.</summary>
    protected void OpenZbsDebugger(string ip)
    {
        if (!Directory.Exists(LuaConst.zbsDir))
        {
            Log.Warning("ZeroBraneStudio not install or LuaConst.zbsDir not right");
            return;
        }
        if (!LuaConst.openLuaSocket) OpenLuaSocket();
        if (!string.IsNullOrEmpty(LuaConst.zbsDir)) luaState!.AddSearchPath(LuaConst.zbsDir);
        luaState!.DoString(string.Format("DebugServerIp = '{0}'", ip), "@DebugServerIp");
    }

    void OpenNative(string library, string symbol, string module, LuaState.NativeTarget target, string package)
    {
        try
        {
            luaState!.OpenNativeModule(library, symbol, module, target);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or LuaException)
        {
            Log.Error("Lua module " + module + " is not available (" + e.Message + "); install Debian's " + package);
        }
    }
}
