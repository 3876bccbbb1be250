using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

/// <summary>Compiles Lua source with LuaJIT's own loader without running it, for tools that check scripts
/// before they ship. Any thread: each check uses a state of its own that lives only for the check.</summary>
public static unsafe class LuaSyntax
{
    /// <summary>Null when <paramref name="code"/> compiles; otherwise LuaJIT's message, which starts with the
    /// chunk's name and the line ("Main.lua:3: '=' expected near 'x'") when <paramref name="chunkName"/> starts
    /// with "@" followed by the file name.</summary>
    /// <exception cref="DllNotFoundException">LuaJIT is not installed.</exception>
    public static string? Check(ReadOnlySpan<byte> code, string chunkName)
    {
        var L = luaL_newstate();
        if (L == IntPtr.Zero) throw new OutOfMemoryException("LuaJIT could not create a state");
        try
        {
            return LuaState.LoadChunkOn(L, code, chunkName, out var error) ? null : error;
        }
        finally
        {
            lua_close(L);
        }
    }
}
