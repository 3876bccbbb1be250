// Lua tables copied into host collections: a table into a Dictionary<string, object?>, a sequence (keys
// 1..n, no holes) into a list of plain elements, and inside object-typed values a nested table into
// whichever of the two its keys call for. Always a copy: later changes to the table are not seen.
using System.Globalization;
using System.Runtime.CompilerServices;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

/// <summary>Copies of Lua tables as host dictionaries and lists. Failures give the text of what is wrong
/// ("key 1 (number) is not a string", "element [2]: number expected, got string"), prefixed with the place
/// in nested tables ("at [\"a\"][2]: …"). Main thread.</summary>
internal static unsafe class TableCopy
{
    // Deeper than this is taken for a table that contains itself.
    const int MaxDepth = 64;

    /// <summary>The table at <paramref name="idx"/> as a new dictionary; null and the reason when a key is not
    /// a string or a nested value does not convert.</summary>
    public static Dictionary<string, object?>? ToMap(LuaState s, IntPtr L, int idx, out string? error) =>
        Map(s, L, AbsIndex(L, idx), 0, out error);

    /// <summary>The sequence table at <paramref name="idx"/> as a new list, each element converted to
    /// <typeparamref name="T"/>; null and the reason when the keys are not 1..n or an element does not convert.</summary>
    public static List<T>? ToList<T>(LuaState s, IntPtr L, int idx, out string? error)
    {
        idx = AbsIndex(L, idx);
        if (!Sequence(L, idx, out var n, out error)) return null;
        var list = new List<T>(n);
        for (var i = 1; i <= n; i++)
        {
            lua_rawgeti(L, idx, i);
            var ok = Element<T>(s, L, lua_gettop(L), out var item, out error);
            lua_settop(L, -2);
            if (!ok)
            {
                error = error!.StartsWith("at ", StringComparison.Ordinal)
                    ? "at [" + i.ToString(CultureInfo.InvariantCulture) + "]" + error[3..]
                    : "element [" + i.ToString(CultureInfo.InvariantCulture) + "]: " + error;
                return null;
            }
            list.Add(item!);
        }
        return list;
    }

    /// <summary>The sequence table at <paramref name="idx"/> as a list of <paramref name="element"/> (the
    /// reflective path of <see cref="LuaValue.TryTo"/>); null when it does not convert.</summary>
    public static System.Collections.IList? ToList(LuaState s, IntPtr L, int idx, Type element)
    {
        idx = AbsIndex(L, idx);
        if (!Sequence(L, idx, out var n, out _)) return null;
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), n)!;
        for (var i = 1; i <= n; i++)
        {
            lua_rawgeti(L, idx, i);
            var top = lua_gettop(L);
            object? item;
            var ok = element == typeof(object) ? Plain(s, L, top, 1, out item, out _) : LuaValue.TryTo(s, L, top, element, out item);
            lua_settop(L, -2);
            if (!ok) return null;
            list.Add(item);
        }
        return list;
    }

    /// <summary>Whether the table's keys are exactly 1..n; otherwise the first key that is not an index, or the
    /// first missing index.</summary>
    static bool Sequence(IntPtr L, int idx, out int n, out string? error)
    {
        n = 0;
        error = null;
        var count = 0;
        var max = 0.0;
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            count++;
            if (!IsIndex(L, -2, out var d))
            {
                error = "a list needs the keys 1..n: " + Key(L, -2) + " is not an index";
                lua_settop(L, -3);
                return false;
            }
            if (d > max) max = d;
            lua_settop(L, -2);
        }
        if (count != max)
        {
            var missing = 1;
            for (; missing < max; missing++)
            {
                lua_rawgeti(L, idx, missing);
                var nil = lua_type(L, -1) == LUA_TNIL;
                lua_settop(L, -2);
                if (nil) break;
            }
            error = "a list needs the keys 1..n: index " + missing.ToString(CultureInfo.InvariantCulture) + " is missing";
            return false;
        }
        n = count;
        return true;
    }

    static bool IsIndex(IntPtr L, int idx, out double d)
    {
        d = 0;
        if (lua_type(L, idx) != LUA_TNUMBER) return false;
        d = lua_tonumber(L, idx);
        return d >= 1 && d <= int.MaxValue && d == Math.Floor(d);
    }

    /// <summary>Whether the table's keys are exactly 1..n with n ≥ 1 (the rule for nested tables).</summary>
    static bool IsSequence(IntPtr L, int idx, out int n)
    {
        n = 0;
        var max = 0.0;
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            lua_settop(L, -2);
            if (!IsIndex(L, -1, out var d))
            {
                lua_settop(L, -2);
                return false;
            }
            n++;
            if (d > max) max = d;
        }
        return n > 0 && n == max;
    }

    static Dictionary<string, object?>? Map(LuaState s, IntPtr L, int idx, int depth, out string? error)
    {
        error = null;
        if (depth > MaxDepth)
        {
            error = "tables nested deeper than " + MaxDepth + " (does a table contain itself?)";
            return null;
        }
        lua_checkstack(L, 8);
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        lua_pushnil(L);
        while (lua_next(L, idx) != 0)
        {
            if (lua_type(L, -2) != LUA_TSTRING)
            {
                error = Key(L, -2) + " is not a string";
                lua_settop(L, -3);
                return null;
            }
            var key = Native.LuaApi.ToString(L, -2)!;
            if (!Plain(s, L, lua_gettop(L), depth + 1, out var value, out error))
            {
                error = "at [\"" + key + "\"]" + (error!.StartsWith("at ", StringComparison.Ordinal) ? error[3..] : ": " + error);
                lua_settop(L, -3);
                return null;
            }
            map[key] = value;
            lua_settop(L, -2);
        }
        return map;
    }

    /// <summary>The table at <paramref name="idx"/> as an object-typed place takes it at any depth: a list
    /// when its keys are exactly 1..n (n ≥ 1), else a dictionary; null and the reason when it does not convert.</summary>
    public static object? ToPlain(LuaState s, IntPtr L, int idx, out string? error) =>
        Plain(s, L, idx, 0, out var value, out error) ? value : null;

    /// <summary>A value for an object-typed place: a table whose keys are 1..n as a list, another plain table as
    /// a dictionary (an empty one included), a vector or colour table as its value, anything else as
    /// <see cref="LuaValue.ToObject"/> gives it.</summary>
    static bool Plain(LuaState s, IntPtr L, int idx, int depth, out object? value, out string? error)
    {
        error = null;
        if (lua_type(L, idx) != LUA_TTABLE || s.ValueKindOf(L, idx) != ValueKind.None)
        {
            value = LuaValue.ToObject(s, L, idx);
            return true;
        }
        value = null;
        if (!IsSequence(L, idx, out var n))
        {
            value = Map(s, L, idx, depth, out error);
            return value != null;
        }
        if (depth > MaxDepth)
        {
            error = "tables nested deeper than " + MaxDepth + " (does a table contain itself?)";
            return false;
        }
        lua_checkstack(L, 8);
        var list = new List<object?>(n);
        for (var i = 1; i <= n; i++)
        {
            lua_rawgeti(L, idx, i);
            var ok = Plain(s, L, lua_gettop(L), depth + 1, out var item, out error);
            lua_settop(L, -2);
            if (!ok)
            {
                error = "at [" + i.ToString(CultureInfo.InvariantCulture) + "]" + (error!.StartsWith("at ", StringComparison.Ordinal) ? error[3..] : ": " + error);
                return false;
            }
            list.Add(item);
        }
        value = list;
        return true;
    }

    /// <summary>One element of a list; the plain kinds without boxing, the rest through <see cref="LuaValue.TryTo"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Element<T>(LuaState s, IntPtr L, int idx, out T? value, out string? error)
    {
        error = null;
        value = default;
        if (typeof(T) == typeof(object))
        {
            if (!Plain(s, L, idx, 1, out var o, out error)) return false;
            value = (T?)o;
            return true;
        }
        var lt = lua_type(L, idx);
        if (typeof(T) == typeof(string))
        {
            if (lt is not (LUA_TSTRING or LUA_TNUMBER)) return Expected(s, L, idx, "string", out error);
            var str = Native.LuaApi.ToString(L, idx);
            value = Unsafe.As<string?, T>(ref str);
            return true;
        }
        if (typeof(T) == typeof(bool))
        {
            if (lt != LUA_TBOOLEAN) return Expected(s, L, idx, "boolean", out error);
            var b = lua_toboolean(L, idx) != 0;
            value = Unsafe.As<bool, T>(ref b);
            return true;
        }
        if (typeof(T) == typeof(double) || typeof(T) == typeof(float))
        {
            int isNumber;
            var d = lua_tonumberx(L, idx, &isNumber);
            if (isNumber == 0) return Expected(s, L, idx, "number", out error);
            if (typeof(T) == typeof(double)) value = Unsafe.As<double, T>(ref d);
            else
            {
                var f = (float)d;
                value = Unsafe.As<float, T>(ref f);
            }
            return true;
        }
        if (typeof(T) == typeof(int)) return Integer(s, L, idx, int.MinValue, int.MaxValue, out value, out error);
        if (typeof(T) == typeof(long)) return Integer(s, L, idx, -9007199254740992L, 9007199254740992L, out value, out error);
        if (typeof(T) == typeof(short)) return Integer(s, L, idx, short.MinValue, short.MaxValue, out value, out error);
        if (typeof(T) == typeof(ushort)) return Integer(s, L, idx, 0, ushort.MaxValue, out value, out error);
        if (typeof(T) == typeof(uint)) return Integer(s, L, idx, 0, uint.MaxValue, out value, out error);
        if (typeof(T) == typeof(byte)) return Integer(s, L, idx, 0, byte.MaxValue, out value, out error);
        if (typeof(T) == typeof(sbyte)) return Integer(s, L, idx, sbyte.MinValue, sbyte.MaxValue, out value, out error);
        if (LuaValue.TryTo(s, L, idx, typeof(T), out var v) && v is T t)
        {
            value = t;
            return true;
        }
        return Expected(s, L, idx, s.LuaNameOf(typeof(T)), out error);
    }

    static bool Integer<T>(LuaState s, IntPtr L, int idx, long min, long max, out T? value, out string? error)
    {
        value = default;
        int isNumber;
        var d = Math.Truncate(lua_tonumberx(L, idx, &isNumber));
        if (isNumber == 0 || !(d >= min && d <= max))
            return Expected(s, L, idx, isNumber == 0 ? "number" : "number from " + min + " to " + max, out error);
        error = null;
        var l = (long)d;
        if (typeof(T) == typeof(int)) { var x = (int)l; value = Unsafe.As<int, T>(ref x); }
        else if (typeof(T) == typeof(long)) value = Unsafe.As<long, T>(ref l);
        else if (typeof(T) == typeof(short)) { var x = (short)l; value = Unsafe.As<short, T>(ref x); }
        else if (typeof(T) == typeof(ushort)) { var x = (ushort)l; value = Unsafe.As<ushort, T>(ref x); }
        else if (typeof(T) == typeof(uint)) { var x = (uint)l; value = Unsafe.As<uint, T>(ref x); }
        else if (typeof(T) == typeof(byte)) { var x = (byte)l; value = Unsafe.As<byte, T>(ref x); }
        else { var x = (sbyte)l; value = Unsafe.As<sbyte, T>(ref x); }
        return true;
    }

    static bool Expected(LuaState s, IntPtr L, int idx, string expected, out string? error)
    {
        error = expected + " expected, got " + LuaValue.DescribeType(s, L, idx);
        return false;
    }

    /// <summary>A key for an error text: "key 'a' (string)", "key 1.5 (number)", "key true (boolean)", "a table key".</summary>
    static string Key(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TSTRING => "key '" + Native.LuaApi.ToString(L, idx) + "' (string)",
        LUA_TNUMBER => "key " + lua_tonumber(L, idx).ToString("R", CultureInfo.InvariantCulture) + " (number)",
        LUA_TBOOLEAN => "key " + (lua_toboolean(L, idx) != 0 ? "true" : "false") + " (boolean)",
        var t => "a " + TypeName(t) + " key",
    };
}
