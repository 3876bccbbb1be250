using Pavrin.Lua.Native;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>Where <see cref="OpenNativeModule"/> puts a native module.</summary>
    public enum NativeTarget
    {
        /// <summary>Opened now; its result stored in package.loaded.</summary>
        Loaded,

        /// <summary>Its open function stored in package.preload; opened by the first require.</summary>
        Preload,
    }

    /// <summary>Debian's folder of native Lua 5.1 modules.</summary>
    public const string NativeModuleFolder = "/usr/lib/x86_64-linux-gnu/lua/5.1";

    /// <summary>
    /// Makes a native Lua module available to <c>require</c>: opens <paramref name="libraryPath"/> (RTLD_NOW |
    /// RTLD_GLOBAL; it links against the LuaJIT already loaded), finds the open function
    /// <paramref name="openSymbol"/> ("luaopen_cjson") and either calls it now with the module name and stores
    /// its result (true when it returns nothing) in package.loaded[<paramref name="moduleName"/>], or stores the
    /// function in package.preload. Main thread.
    /// </summary>
    /// <exception cref="DllNotFoundException">The library cannot be opened.</exception>
    /// <exception cref="EntryPointNotFoundException">The library lacks the open function.</exception>
    /// <exception cref="LuaException">The open function raised a Lua error.</exception>
    public void OpenNativeModule(string libraryPath, string openSymbol, string moduleName, NativeTarget target = NativeTarget.Loaded)
    {
        ThrowIfDisposed();
        _ = LuaLibrary.Handle; // LuaJIT first, so that the module's lua_* symbols resolve against it
        var handle = LibC.Open(libraryPath, out var error);
        if (handle == IntPtr.Zero) throw new DllNotFoundException("native Lua module " + libraryPath + " could not be opened: " + error);
        var open = LibC.Symbol(handle, openSymbol);
        if (open == IntPtr.Zero) throw new EntryPointNotFoundException(libraryPath + " does not export " + openSymbol);
        var top = lua_gettop(L);
        try
        {
            PushPath("package");
            var package = lua_gettop(L);
            RawGetField(L, package, target == NativeTarget.Loaded ? "loaded" : "preload");
            var table = lua_gettop(L);
            if (lua_type(L, table) != LUA_TTABLE) throw new InvalidOperationException("package tables are missing");
            PushString(L, moduleName);
            lua_pushcclosure(L, open, 0);
            if (target == NativeTarget.Loaded)
            {
                PushString(L, moduleName);
                if (PCall(1, 1) != LUA_OK) throw LuaException.FromHandlerText(PopErrorText());
                if (lua_type(L, -1) == LUA_TNIL)
                {
                    lua_settop(L, -2);
                    lua_pushboolean(L, 1);
                }
            }
            lua_rawset(L, table);
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
