using Engine;
using Framework;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.script;

/// <summary>
/// Fresh folders and engine (see <see cref="FolderFixture"/>) with helpers for the script host: built-in,
/// downloaded and add-on scripts written where the reader looks for them, and a host on its own scene
/// object. The native library settings are put back afterwards.
/// </summary>
public abstract class ScriptHostFixture : FolderFixture
{
    readonly string _cjson = LuaManager.CJsonLibrary;
    readonly string _socket = LuaManager.SocketCoreLibrary;
    readonly string _mime = LuaManager.MimeCoreLibrary;

    protected const string AppVersion = "1.0.0";

    protected ScriptHostFixture() => LuaConst.SetupVersion(dataFolder + "/AppCache", AppVersion);

    /// <summary>A script built into the app (engine resources, 64-bit set); returns its path.</summary>
    protected string BuiltIn(string file, string code) => Touch(engineFolder + "/Resources/64/Lua/" + file, code);

    /// <summary>A downloaded script of this app version (64-bit set).</summary>
    protected static string Downloaded(string file, string code) => Touch(LuaConst.luaResDir + "/" + file, code);

    /// <summary>A shared add-on script.</summary>
    protected static string Addon(string file, string code) => Touch(LuaConst.addonLuaResDir + "/" + file, code);

    /// <summary>A script host on its own scene object; started when <paramref name="init"/>.</summary>
    protected static LuaManager Host(bool init = true)
    {
        var host = new SceneObject("ScriptHost").AddComponent<LuaManager>();
        if (init) host.Init();
        return host;
    }

    protected static LuaState State => LuaManager.instance!.luaState!;

    /// <summary>Runs a chunk in the host's state and returns its first result.</summary>
    protected static object? Eval(string code) => State.DoStringOrThrow(code) is [var first, ..] ? first : null;

    protected IEnumerable<string> Errors => Lines(LogType.Error);

    public override void Dispose()
    {
        LuaManager.CJsonLibrary = _cjson;
        LuaManager.SocketCoreLibrary = _socket;
        LuaManager.MimeCoreLibrary = _mime;
        base.Dispose();
    }
}
