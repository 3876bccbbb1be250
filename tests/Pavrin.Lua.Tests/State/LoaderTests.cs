/*
 * Tests how scripts and modules are found: the host loader is asked first, then the search paths
 * on disk. A dictionary-backed loader records the names it is asked for, and each test has a
 * temporary directory of its own to act as a search path. Native libraries take a separate route,
 * being opened from a file path and an entry symbol and registered under a module name.
 */
using System.Text;

namespace Pavrin.Lua.Tests.State;

public sealed class LoaderTests : LuaFixture
{
    sealed class MemoryLoader : ILuaFileLoader
    {
        public readonly Dictionary<string, string> Files = new();
        public readonly List<string> Asked = new();

        public byte[]? ReadFile(string name)
        {
            Asked.Add(name);
            // Null means that the loader has no such file, which lets the lookup go on to the
            // search paths.
            return Files.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;
        }
    }

    readonly MemoryLoader _loader = new();
    readonly string _dir = Directory.CreateTempSubdirectory("pavrin-lua-").FullName;

    public LoaderTests() => Lua.Loader = _loader;

    public override void Dispose()
    {
        // The state is closed before the directory its search path may point to is deleted.
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void RequireAsksTheLoaderFirstWithAFileName()
    {
        // The same module exists in both places with different answers, so 42 proves that the
        // loader won. The dot in the required name becomes a slash and .lua is added before the
        // loader is asked.
        _loader.Files["Framework/Util.lua"] = "return { answer = 42 }";
        Directory.CreateDirectory(Path.Combine(_dir, "Framework"));
        File.WriteAllText(Path.Combine(_dir, "Framework", "Util.lua"), "return { answer = 0 }");
        Lua.AddSearchPath(_dir);
        Assert.Equal(42.0, Eval("return require('Framework.Util').answer"));
        Assert.Equal(["Framework/Util.lua"], _loader.Asked);
    }

    [Fact]
    public void WhenTheLoaderHasNothingTheSearchPathsAreTried()
    {
        // The chunk returns its own argument, which shows that require passes the module name to
        // it.
        File.WriteAllText(Path.Combine(_dir, "fromdisk.lua"), "return ...");
        Lua.AddSearchPath(_dir);
        Assert.Equal("fromdisk", Eval("return require('fromdisk')"));
    }

    [Fact]
    public void AMissingModuleListsWhereItWasLookedFor()
    {
        Lua.AddSearchPath(_dir);
        var error = Fails("require('nowhere')");
        Assert.Contains("no file 'nowhere.lua' from the host loader", error);
        Assert.Contains(Path.Combine(_dir, "nowhere.lua"), error);
    }

    [Fact]
    public void ASyntaxErrorInAModuleNamesTheModule()
    {
        _loader.Files["broken.lua"] = "return {";
        Assert.Contains("error loading module 'broken' from broken.lua", Fails("require('broken')"));
    }

    [Fact]
    public void DoFileRunsScriptsThroughTheSameLookupWithTheirNameInTracebacks()
    {
        _loader.Files["Main.lua"] = "function Main(x) return x + 1 end";
        File.WriteAllText(Path.Combine(_dir, "Fails.lua"), "\nerror('from file')");
        Lua.AddSearchPath(_dir);
        // The extension is optional: Main is found as Main.lua, while the later calls give the
        // full file name.
        Lua.DoFileOrThrow("Main");
        using var main = Lua.GetFunction("Main")!;
        Assert.Equal(2, main.Invoke<int, int>(1));
        Assert.Contains("Fails.lua:2: from file", Assert.Throws<LuaException>(() => Lua.DoFileOrThrow("Fails.lua")).Message);
        Assert.Null(Lua.DoFile("Absent.lua"));
        Assert.Contains("cannot find script 'Absent.lua'", Assert.Single(Errors));
    }

    [Fact]
    public void ALoaderThatThrowsMakesTheRequireFail()
    {
        Lua.Loader = new ThrowingLoader();
        // The host exception turns into a Lua error that carries its message, so the failure
        // surfaces through require.
        Assert.Contains("disk on fire", Fails("require('x')"));
    }

    sealed class ThrowingLoader : ILuaFileLoader
    {
        public byte[]? ReadFile(string name) => throw new IOException("disk on fire");
    }

    [Fact]
    public void NativeModulesAreOpenedIntoLoadedOrPreload()
    {
        var cjson = Path.Combine(LuaState.NativeModuleFolder, "cjson.so");
        Lua.OpenNativeModule(cjson, "luaopen_cjson", "cjson");
        Lua.OpenNativeModule(cjson, "luaopen_cjson_safe", "cjson.safe");
        // With Preload, package.preload holds an opener function that runs at the first require.
        Lua.OpenNativeModule(Path.Combine(LuaState.NativeModuleFolder, "mime", "core.so"), "luaopen_mime_core", "mime.core", LuaState.NativeTarget.Preload);
        // safe.decode returns nil and an error where plain decode would raise one. The parentheses
        // around the b64 call keep only its first result, so the array has exactly five values.
        Assert.Equal(["[1,2,3]", 5.0, true, "function", "aGk="], Lua.DoStringOrThrow(
            "local cjson = require('cjson') local safe = require('cjson.safe') local v, err = safe.decode('{') " +
            "return cjson.encode({ 1, 2, 3 }), cjson.decode('{\"a\":5}').a, v == nil and err ~= nil, " +
            "type(package.preload['mime.core']), (require('mime.core').b64('hi'))"));
        // The module was already registered, so require never reached the file lookup.
        Assert.DoesNotContain("cjson.lua", _loader.Asked);
    }

    [Fact]
    public void AMissingNativeModuleOrSymbolIsReported()
    {
        // A missing library and a missing symbol surface as different .NET exceptions, thrown
        // directly to the host.
        Assert.Throws<DllNotFoundException>(() => Lua.OpenNativeModule(Path.Combine(_dir, "none.so"), "luaopen_none", "none"));
        Assert.Throws<EntryPointNotFoundException>(() =>
            Lua.OpenNativeModule(Path.Combine(LuaState.NativeModuleFolder, "cjson.so"), "luaopen_nothing", "nothing"));
    }
}
