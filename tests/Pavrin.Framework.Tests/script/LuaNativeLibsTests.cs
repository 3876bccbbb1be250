/*
 * Checks the native modules a new Lua state offers: cjson in the default setup, the socket and
 * mime cores by option, and the debugger support that builds on them. The LuaConst options and
 * library paths are static and are set before Host(), because Init reads them while it starts the
 * state. Tests then require the modules from script and look at the log. The fixture puts the
 * library paths back afterwards.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.script;

public sealed class LuaNativeLibsTests : ScriptHostFixture
{
    const string ZbsWarning = "ZeroBraneStudio not install or LuaConst.zbsDir not right";

    /// <summary>
    /// The inner parentheses cut pcall down to its first result, so only success or failure comes
    /// back, not the module or the error text.
    /// </summary>
    bool Requires(string module) => (bool)Eval($"return (pcall(require, '{module}'))")!;

    [Fact]
    public void Cjson_and_its_safe_variant_are_there_without_any_script_file()
    {
        Host();
        Assert.Equal("""{"a":[1,2]}""", Eval("return require('cjson').encode({ a = { 1, 2 } })"));
        Assert.Equal(2.0, Eval("""return require('cjson').decode('{"a":[1,2]}').a[2]"""));
        // The safe variant returns nil for broken input, where the plain decode on the next line
        // raises an error.
        Assert.Equal("nil", Eval("return tostring(require('cjson.safe').decode('{broken'))"));
        Assert.False((bool)Eval("return (pcall(require('cjson').decode, '{broken'))")!);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Socket_and_mime_cores_come_only_with_the_socket_option(bool open)
    {
        LuaConst.openLuaSocket = open;
        Host();
        Assert.Equal(open, Requires("socket.core"));
        Assert.Equal(open, Requires("mime.core"));
        if (open) Assert.Equal("function", Eval("return type(require('socket.core').gettime)"));
    }

    [Fact]
    public void The_debugger_without_its_folder_only_warns()
    {
        LuaConst.openLuaDebugger = true;
        LuaConst.zbsDir = root + "/no-such-mobdebug/";
        var host = Host();
        Assert.Contains(Lines(LogType.Warning), l => l == ZbsWarning);
        Assert.False(host.IsClear());
        // A missing debugger folder must leave the socket option off, unlike the successful case
        // in the next test.
        Assert.False(LuaConst.openLuaSocket);
        Assert.Null(Eval("return DebugServerIp"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_debugger_opens_the_sockets_searches_its_folder_and_names_the_local_machine()
    {
        LuaConst.openLuaDebugger = true;
        // The path ends in a slash because file names are appended to it directly.
        LuaConst.zbsDir = root + "/zbs/mobdebug/";
        // The module copies the global while it loads, so the check of its server field also shows
        // that the address was set before the require.
        Touch(LuaConst.zbsDir + "mobdebug.lua", "return { server = DebugServerIp }");
        Host();
        Assert.True(LuaConst.openLuaSocket);
        Assert.True(Requires("socket.core"));
        Assert.Equal("127.0.0.1", Eval("return DebugServerIp"));
        Assert.Equal("127.0.0.1", Eval("return require('mobdebug').server"));
        Assert.DoesNotContain(Lines(LogType.Warning), l => l == ZbsWarning);
    }

    [Theory]
    [InlineData("cjson", "lua-cjson")]
    [InlineData("socket.core", "lua-socket")]
    [InlineData("mime.core", "lua-socket")]
    public void A_missing_native_library_names_its_package_and_the_state_still_starts(string module, string package)
    {
        // Nothing is written at this path, so loading the library fails. Only one library is
        // redirected per row.
        var missing = root + "/missing/" + module + ".so";
        LuaConst.openLuaSocket = true;
        switch (module)
        {
            case "cjson": LuaManager.CJsonLibrary = missing; break;
            case "socket.core": LuaManager.SocketCoreLibrary = missing; break;
            default: LuaManager.MimeCoreLibrary = missing; break;
        }
        var host = Host();
        Assert.Contains(Errors, l => l.Contains("Lua module " + module) && l.Contains(missing) && l.EndsWith("install Debian's " + package));
        Assert.False(host.IsClear());
        Assert.False(Requires(module));
        // UpdateBeat being there shows that the rest of the start-up ran despite the failed
        // library.
        Assert.Equal("table", Eval("return type(UpdateBeat)"));
    }
}
