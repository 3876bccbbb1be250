using System.Runtime.CompilerServices;
using System.Text;

namespace Pavrin.Lua.Native;

/// <summary>
/// The Lua 5.1 C interface of LuaJIT as unmanaged function pointers, bound on first use (see
/// <see cref="LuaLibrary"/>). Entry points that neither allocate nor run metamethods are bound without
/// the GC transition; the others may run a garbage-collection step (and so a <c>__gc</c> that calls back
/// into managed code). Callers must never use an entry point that can raise a Lua error (lua_error,
/// lua_call, lua_gettable and friends on values with metatables) while a managed frame sits between
/// them and the protecting lua_pcall: the unwinding would cross managed frames and end the process.
/// Main thread only, like every state.
/// </summary>
public static unsafe class LuaApi
{
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
    public const int LUA_MULTRET = -1;

    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_OK = 0;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRERR = 5;

    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;

    /// <summary>The pseudo-index of upvalue <paramref name="i"/> (1-based) of the running C closure.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    static IntPtr F(string name) => LuaLibrary.Require(name);

    // No allocation, no metamethods: bound without the GC transition.
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> lua_gettop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)F("lua_gettop");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_settop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_settop");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_pushvalue = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_pushvalue");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_remove = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_remove");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_insert = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_insert");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_replace = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_replace");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_type = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)F("lua_type");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double> lua_tonumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double>)F("lua_tonumber");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int*, double> lua_tonumberx = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int*, double>)F("lua_tonumberx");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, long> lua_tointeger = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, long>)F("lua_tointeger");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_toboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)F("lua_toboolean");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> lua_touserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)F("lua_touserdata");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> lua_topointer = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)F("lua_topointer");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int> lua_rawequal = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int>)F("lua_rawequal");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void> lua_pushnil = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void>)F("lua_pushnil");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void> lua_pushnumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void>)F("lua_pushnumber");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, long, void> lua_pushinteger = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, long, void>)F("lua_pushinteger");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_pushboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_pushboolean");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void> lua_pushlightuserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void>)F("lua_pushlightuserdata");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void> lua_rawgeti = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void>)F("lua_rawgeti");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_rawget = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_rawget");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_getmetatable = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)F("lua_getmetatable");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, byte*> lua_typename = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, byte*>)F("lua_typename");

    // May allocate (and so run a GC step and finalisers) or call back: bound with the GC transition.
    public static readonly delegate* unmanaged[Cdecl]<IntPtr> luaL_newstate = (delegate* unmanaged[Cdecl]<IntPtr>)F("luaL_newstate");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, void> lua_close = (delegate* unmanaged[Cdecl]<IntPtr, void>)F("lua_close");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, void> luaL_openlibs = (delegate* unmanaged[Cdecl]<IntPtr, void>)F("luaL_openlibs");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> lua_checkstack = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)F("lua_checkstack");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, nuint*, byte*> lua_tolstring = (delegate* unmanaged[Cdecl]<IntPtr, int, nuint*, byte*>)F("lua_tolstring");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, nuint> lua_objlen = (delegate* unmanaged[Cdecl]<IntPtr, int, nuint>)F("lua_objlen");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, void> lua_pushlstring = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, void>)F("lua_pushlstring");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void> lua_pushcclosure = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void>)F("lua_pushcclosure");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> lua_createtable = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)F("lua_createtable");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr> lua_newuserdata = (delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr>)F("lua_newuserdata");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> lua_rawset = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)F("lua_rawset");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> lua_rawseti = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)F("lua_rawseti");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> lua_setmetatable = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)F("lua_setmetatable");
    /// <summary>Runs metamethods: only for tables known to have none (globals of a plain state, benchmarks).</summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void> lua_getfield = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*, void>)F("lua_getfield");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int> lua_pcall = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int>)F("lua_pcall");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int> lua_gc = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int>)F("lua_gc");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> lua_next = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)F("lua_next");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> luaL_where = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)F("luaL_where");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> lua_concat = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)F("lua_concat");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> luaL_ref = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)F("luaL_ref");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> luaL_unref = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)F("luaL_unref");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*, int> luaL_loadbuffer = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*, int>)F("luaL_loadbuffer");

    // Helpers over the pointers ------------------------------------------------------------------------

    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    /// <summary>Pushes a .NET string as UTF-8; null pushes nil.</summary>
    public static void PushString(IntPtr L, string? s)
    {
        if (s == null)
        {
            lua_pushnil(L);
            return;
        }
        var max = s.Length * 3;
        if (max <= 512)
        {
            byte* buffer = stackalloc byte[max == 0 ? 1 : max];
            var n = Encoding.UTF8.GetBytes(s, new Span<byte>(buffer, max));
            lua_pushlstring(L, buffer, (nuint)n);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(s);
        fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>Pushes raw bytes as a (binary-safe) Lua string.</summary>
    public static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            byte dummy = 0;
            lua_pushlstring(L, p == null ? &dummy : p, (nuint)bytes.Length);
        }
    }

    /// <summary>The string (or number, which Lua converts in place) at <paramref name="idx"/> as UTF-8 text; null otherwise.</summary>
    public static string? ToString(IntPtr L, int idx)
    {
        nuint len;
        var p = lua_tolstring(L, idx, &len);
        return p == null ? null : Encoding.UTF8.GetString(p, checked((int)len));
    }

    /// <summary>The bytes of the string at <paramref name="idx"/>; null when it is not a string or number.</summary>
    public static byte[]? ToBytes(IntPtr L, int idx)
    {
        nuint len;
        var p = lua_tolstring(L, idx, &len);
        return p == null ? null : new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
    }

    /// <summary>Lua's name of a type code ("nil", "number"…; "no value" for none).</summary>
    public static string TypeName(int type) => type switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        LUA_TTHREAD => "thread",
        _ => "?",
    };

    /// <summary>Pushes a string key and raw-reads it from the table at the absolute index <paramref name="table"/>.</summary>
    public static void RawGetField(IntPtr L, int table, string key)
    {
        PushString(L, key);
        lua_rawget(L, table);
    }

    /// <summary>Raw-writes the value on top of the stack under a string key into the table at the absolute
    /// index <paramref name="table"/>; pops the value.</summary>
    public static void RawSetField(IntPtr L, int table, string key)
    {
        PushString(L, key);
        lua_insert(L, -2);
        lua_rawset(L, table);
    }

    /// <summary>An index made absolute (pseudo-indices stay as they are).</summary>
    public static int AbsIndex(IntPtr L, int idx) => idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;
}
