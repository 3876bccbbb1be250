using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

public static unsafe partial class LuaCall
{
    // Dictionary<string, object?> / IDictionary<string, object?>, List<T> / IList<T> / T[] of plain T: a Lua
    // table is copied (see TableCopy), a host collection of the parameter's type passes as itself, nil is null.

    /// <summary>A string-keyed map: a table copied into a new dictionary, or a host map.</summary>
    public static TMap? Map<TMap>(IntPtr L, int idx, string function, string where) where TMap : class, IDictionary<string, object?>
    {
        var t = lua_type(L, idx);
        var s = LuaState.Of(L);
        if (t == LUA_TTABLE)
            return TableCopy.ToMap(s, L, idx, out var error) is { } map ? (TMap)(object)map : throw CopyError(L, function, where, error!);
        if (t is LUA_TNIL or LUA_TNONE) return null;
        if (t == LUA_TUSERDATA && s.ObjectAt(L, idx) is TMap host) return host;
        throw ArgError(L, idx, function, where, "table");
    }

    /// <summary>A list or array of <typeparamref name="T"/>: a sequence table copied element by element, or a
    /// host collection of the parameter's type.</summary>
    public static TList? List<TList, T>(IntPtr L, int idx, string function, string where) where TList : class, IList<T>
    {
        var t = lua_type(L, idx);
        var s = LuaState.Of(L);
        if (t == LUA_TTABLE)
        {
            var list = TableCopy.ToList<T>(s, L, idx, out var error) ?? throw CopyError(L, function, where, error!);
            return typeof(TList) == typeof(T[]) ? (TList)(object)list.ToArray() : (TList)(object)list;
        }
        if (t is LUA_TNIL or LUA_TNONE) return null;
        if (t == LUA_TUSERDATA && s.ObjectAt(L, idx) is TList host) return host;
        throw ArgError(L, idx, function, where, "table");
    }

    /// <summary>Overload test of a map or list parameter: a table, nil or a host collection of that type.</summary>
    public static bool IsCollection<TCollection>(IntPtr L, int idx) where TCollection : class
    {
        var t = lua_type(L, idx);
        return t is LUA_TTABLE or LUA_TNIL || (t == LUA_TUSERDATA && LuaState.Of(L).ObjectAt(L, idx) is TCollection);
    }

    static LuaArgumentException CopyError(IntPtr L, string function, string where, string error) =>
        new(function + ": bad " + where + " (" + error + "); called with " + Seen(LuaState.Of(L), L));
}
