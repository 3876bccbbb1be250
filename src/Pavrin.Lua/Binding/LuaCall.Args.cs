using System.Numerics;
using System.Runtime.CompilerServices;
using Pavrin.Lua.Native;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

public static unsafe partial class LuaCall
{
    // Each reader takes the stack index, the function's name and the argument's description
    // ("argument #2 'b'") for the error text.

    /// <summary>A number; as in Lua's own libraries, a string that reads as a number is accepted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Number(IntPtr L, int idx, string function, string where)
    {
        if (LuaStack.TryNumber(L, idx, out var plain)) return plain;
        return NumberOrText(L, idx, function, where);
    }

    // Apart, so that Number inlines: a string that reads as a number, or the error.
    static double NumberOrText(IntPtr L, int idx, string function, string where)
    {
        int isNumber;
        var d = lua_tonumberx(L, idx, &isNumber);
        if (isNumber == 0) throw ArgError(L, idx, function, where, "number");
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Single(IntPtr L, int idx, string function, string where) => (float)Number(L, idx, function, where);

    /// <summary>An integral number; fractions are truncated toward zero, values outside the range are an error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Integer(IntPtr L, int idx, string function, string where, long min, long max)
    {
        var d = Math.Truncate(Number(L, idx, function, where));
        if (!(d >= min && d <= max)) throw ArgError(L, idx, function, where, "number from " + min + " to " + max);
        return (long)d;
    }

    public static ulong UInt64(IntPtr L, int idx, string function, string where)
    {
        var d = Math.Truncate(Number(L, idx, function, where));
        if (!(d >= 0 && d <= ulong.MaxValue)) throw ArgError(L, idx, function, where, "number from 0");
        return (ulong)d;
    }

    /// <summary>A boolean; nil reads as false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Bool(IntPtr L, int idx, string function, string where)
    {
        var t = lua_type(L, idx);
        if (t == LUA_TBOOLEAN) return lua_toboolean(L, idx) != 0;
        if (t is LUA_TNIL or LUA_TNONE) return false;
        throw ArgError(L, idx, function, where, "boolean");
    }

    /// <summary>A string (numbers are converted, as Lua does); nil reads as null.</summary>
    public static string? String(IntPtr L, int idx, string function, string where)
    {
        var t = lua_type(L, idx);
        if (t is LUA_TSTRING or LUA_TNUMBER) return Native.LuaApi.ToString(L, idx);
        if (t is LUA_TNIL or LUA_TNONE) return null;
        throw ArgError(L, idx, function, where, "string");
    }

    /// <summary>The bytes of a Lua string (binary safe); nil reads as null; a host byte[] passes as itself.</summary>
    public static byte[]? Bytes(IntPtr L, int idx, string function, string where)
    {
        var t = lua_type(L, idx);
        if (t == LUA_TSTRING) return ToBytes(L, idx);
        if (t is LUA_TNIL or LUA_TNONE) return null;
        if (t == LUA_TUSERDATA && LuaState.Of(L).ObjectAt(L, idx) is byte[] b) return b;
        throw ArgError(L, idx, function, where, "string");
    }

    /// <summary>A host object of type <typeparamref name="T"/>; nil reads as null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? Object<T>(IntPtr L, int idx, string function, string where) where T : class
    {
        var t = lua_type(L, idx);
        if (t == LUA_TUSERDATA)
        {
            var block = (ObjectBlock*)lua_touserdata(L, idx);
            if (block->marker == ObjectBlock.Marker && LuaState.Of(L).Objects.Get(block->id) is T o) return o;
        }
        else if (t is LUA_TNIL or LUA_TNONE) return null;
        throw ArgError(L, idx, function, where, LuaState.Of(L).LuaNameOf(typeof(T)));
    }

    /// <summary>An enumeration value from its number or its name.</summary>
    public static T Enum<T>(IntPtr L, int idx, string function, string where) where T : struct, System.Enum
    {
        var t = lua_type(L, idx);
        if (t == LUA_TNUMBER)
        {
            var v = (long)lua_tonumber(L, idx);
            return (T)System.Enum.ToObject(typeof(T), v);
        }
        if (t == LUA_TSTRING && System.Enum.TryParse<T>(Native.LuaApi.ToString(L, idx), out var parsed)) return parsed;
        throw ArgError(L, idx, function, where, typeof(T).Name + " (number or name)");
    }

    public static Vector3 Vector3(IntPtr L, int idx, string function, string where) =>
        LuaValue.TryVector(L, idx, lua_type(L, idx), 3, out var v) ? (Vector3)v! : throw ArgError(L, idx, function, where, "Vector3 {x, y, z}");

    public static Vector2 Vector2(IntPtr L, int idx, string function, string where) =>
        LuaValue.TryVector(L, idx, lua_type(L, idx), 2, out var v) ? (Vector2)v! : throw ArgError(L, idx, function, where, "Vector2 {x, y}");

    public static Quaternion Quaternion(IntPtr L, int idx, string function, string where) =>
        LuaValue.TryVector(L, idx, lua_type(L, idx), 4, out var v) ? (Quaternion)v! : throw ArgError(L, idx, function, where, "Quaternion {x, y, z, w}");

    public static Engine.Color Color(IntPtr L, int idx, string function, string where) =>
        LuaValue.TryVector(L, idx, lua_type(L, idx), 5, out var v) ? (Engine.Color)v! : throw ArgError(L, idx, function, where, "Color {r, g, b, a}");

    /// <summary>A reference to a Lua function; nil reads as null. The caller owns the reference.</summary>
    public static LuaFunction? Function(IntPtr L, int idx, string function, string where)
    {
        var t = lua_type(L, idx);
        if (t == LUA_TFUNCTION) return new LuaFunction(LuaState.Of(L), L, idx);
        if (t is LUA_TNIL or LUA_TNONE) return null;
        throw ArgError(L, idx, function, where, "function");
    }

    /// <summary>A reference to a Lua table; nil reads as null. The caller owns the reference.</summary>
    public static LuaTable? Table(IntPtr L, int idx, string function, string where)
    {
        var t = lua_type(L, idx);
        if (t == LUA_TTABLE) return new LuaTable(LuaState.Of(L), L, idx);
        if (t is LUA_TNIL or LUA_TNONE) return null;
        throw ArgError(L, idx, function, where, "table");
    }

    /// <summary>A host callback of type <typeparamref name="T"/> calling a Lua function (or a host delegate
    /// passed back as itself); nil reads as null.</summary>
    public static T? Delegate<T>(IntPtr L, int idx, string function, string where) where T : System.Delegate
    {
        var t = lua_type(L, idx);
        if (t == LUA_TFUNCTION) return LuaDelegateFactory.Create<T>(new LuaFunction(LuaState.Of(L), L, idx));
        if (t is LUA_TNIL or LUA_TNONE) return null;
        if (t == LUA_TUSERDATA && LuaState.Of(L).ObjectAt(L, idx) is T d) return d;
        throw ArgError(L, idx, function, where, "function");
    }

    /// <summary>A host type from a bound class table (Engine.Transform) or a class name string.</summary>
    public static Type? Type(IntPtr L, int idx, string function, string where)
    {
        var t = lua_type(L, idx);
        if (t is LUA_TNIL or LUA_TNONE) return null;
        return LuaState.Of(L).TypeAt(L, idx) ?? throw ArgError(L, idx, function, where, "class table or class name");
    }

    /// <summary>Any value, converted without a target type (see <see cref="LuaValue.ToObject"/>).</summary>
    public static object? Any(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNONE ? null : LuaValue.ToObject(LuaState.Of(L), L, idx);

    /// <summary>Any other parameter type, converted by <see cref="LuaValue.TryTo"/>.</summary>
    public static T Arg<T>(IntPtr L, int idx, string function, string where)
    {
        var s = LuaState.Of(L);
        if (LuaValue.TryTo(s, L, idx, typeof(T), out var v)) return (T)v!;
        throw ArgError(L, idx, function, where, s.LuaNameOf(typeof(T)));
    }

    // Overload tests: whether the value at idx can be passed as a parameter of that kind --------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNumber(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNUMBER;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsBool(IntPtr L, int idx) => lua_type(L, idx) is LUA_TBOOLEAN or LUA_TNIL;

    public static bool IsString(IntPtr L, int idx) => lua_type(L, idx) is LUA_TSTRING or LUA_TNIL;

    public static bool IsEnum(IntPtr L, int idx) => lua_type(L, idx) is LUA_TNUMBER or LUA_TSTRING;

    public static bool IsFunction(IntPtr L, int idx) => lua_type(L, idx) is LUA_TFUNCTION or LUA_TNIL;

    public static bool IsTable(IntPtr L, int idx) => lua_type(L, idx) is LUA_TTABLE or LUA_TNIL;

    public static bool IsValueTable(IntPtr L, int idx) => lua_type(L, idx) == LUA_TTABLE;

    public static bool IsType(IntPtr L, int idx) =>
        lua_type(L, idx) is LUA_TTABLE or LUA_TSTRING && LuaState.Of(L).TypeAt(L, idx) != null;

    public static bool IsObject<T>(IntPtr L, int idx) where T : class
    {
        var t = lua_type(L, idx);
        return t == LUA_TNIL || (t == LUA_TUSERDATA && LuaState.Of(L).ObjectAt(L, idx) is T);
    }

    public static bool IsArg<T>(IntPtr L, int idx) => LuaValue.TryTo(LuaState.Of(L), L, idx, typeof(T), out _);
}
