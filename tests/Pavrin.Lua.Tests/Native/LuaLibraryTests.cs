/*
 * Checks how the path of the LuaJIT library is chosen, what the message for a missing library
 * says, and that the loaded library's symbols can be found process-wide. The path test changes an
 * environment variable and a static property, so it restores both afterwards.
 */
using Pavrin.Lua.Native;

namespace Pavrin.Lua.Tests.Native;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel with each other, which matters
/// because these settings belong to the whole process.
/// </summary>
[Collection(ProcessSettingsCollection.Name)]
public sealed class LuaLibraryTests
{
    [Fact]
    public void ThePathComesFromThePropertyThenTheEnvironmentThenTheDefault()
    {
        var saved = Environment.GetEnvironmentVariable(LuaLibrary.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(LuaLibrary.EnvironmentVariable, null);
            Assert.Equal(LuaLibrary.DefaultPath, LuaLibrary.Path);
            Environment.SetEnvironmentVariable(LuaLibrary.EnvironmentVariable, "/opt/luajit.so");
            Assert.Equal("/opt/luajit.so", LuaLibrary.Path);
            // The variable is still set here, so this shows that the property wins over it.
            LuaLibrary.Path = "/other/luajit.so";
            Assert.Equal("/other/luajit.so", LuaLibrary.Path);
        }
        finally
        {
            LuaLibrary.Path = null!;
            Environment.SetEnvironmentVariable(LuaLibrary.EnvironmentVariable, saved);
        }
    }

    [Fact]
    public void AMissingLibraryIsExplainedWithTheDebianPackage()
    {
        var text = LuaLibrary.MissingMessage("/nowhere/libluajit.so", "cannot open shared object file");
        Assert.Contains("/nowhere/libluajit.so", text);
        Assert.Contains("libluajit-5.1-2", text);
        Assert.Contains("PAVRIN_LUAJIT", text);
    }

    [Fact]
    public void TheLibraryIsOpenedIntoTheGlobalScope()
    {
        // Native modules resolve lua_* against the global scope (RTLD_DEFAULT): it must hold LuaJIT's.
        Assert.NotEqual(IntPtr.Zero, LuaLibrary.Handle);
        // luaJIT_setmode is exported by LuaJIT and not by plain Lua, so finding it tells the two
        // apart.
        Assert.NotEqual(IntPtr.Zero, LibC.Symbol(IntPtr.Zero, "luaJIT_setmode"));
    }
}
