// Conversion: host values to Lua values and back. Numbers are Lua numbers (enums too), strings are UTF-8,
// byte[] travels as a binary-safe Lua string, vectors, quaternions and colours are tables (see values.lua),
// functions and tables become references, other objects are userdata. Depends on State and Refs; it does
// not pick overloads or format argument errors (Binding does).
using System.Numerics;
using System.Runtime.CompilerServices;
using Pavrin.Lua.Native;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

/// <summary>Converts values between the host and one state's stack. Main thread.</summary>
public static unsafe partial class LuaValue
{
    /// <summary>Pushes any host value (null pushes nil).</summary>
    public static void Push(LuaState s, IntPtr L, object? o)
    {
        switch (o)
        {
            case null: lua_pushnil(L); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case int i: lua_pushnumber(L, i); return;
            case double d: lua_pushnumber(L, d); return;
            case float f: lua_pushnumber(L, f); return;
            case long l: lua_pushnumber(L, l); return;
            case string str: PushString(L, str); return;
            case byte[] bytes: PushBytes(L, bytes); return;
            case Vector3 v3: PushVector3(s, L, v3); return;
            case Vector2 v2: PushVector2(s, L, v2); return;
            case Quaternion q: PushQuaternion(s, L, q); return;
            case Engine.Color c: PushColor(s, L, c); return;
            case LuaRef r: r.PushTo(s, L); return;
            case Enum e: lua_pushnumber(L, EnumNumber(e)); return;
            case short or ushort or byte or sbyte or uint or ulong or decimal: lua_pushnumber(L, Convert.ToDouble(o)); return;
            case char ch: PushString(L, ch.ToString()); return;
            // A callback made with a self value reads back as a function that passes it, so it is not lost
            // when the script hands the callback to the host again.
            case Delegate del when LuaDelegateFactory.FunctionOf(del) is { } fn:
                if (LuaDelegateFactory.SelfOf(del) is { } self) s.PushBoundFunction(L, fn, self);
                else fn.PushTo(s, L);
                return;
            default: s.PushObject(L, o); return;
        }
    }

    /// <summary>Pushes a value of a known type; value types take a path without boxing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaState s, IntPtr L, T value)
    {
        if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(int)) lua_pushnumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(long)) lua_pushnumber(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(Vector3)) PushVector3(s, L, Unsafe.As<T, Vector3>(ref value));
        else if (typeof(T) == typeof(Vector2)) PushVector2(s, L, Unsafe.As<T, Vector2>(ref value));
        else if (typeof(T) == typeof(Quaternion)) PushQuaternion(s, L, Unsafe.As<T, Quaternion>(ref value));
        else if (typeof(T) == typeof(Engine.Color)) PushColor(s, L, Unsafe.As<T, Engine.Color>(ref value));
        else if (typeof(T) == typeof(string)) PushString(L, Unsafe.As<T, string?>(ref value));
        else Push(s, L, (object?)value);
    }

    static double EnumNumber(Enum e) => Convert.GetTypeCode(e) == TypeCode.UInt64 ? Convert.ToUInt64(e) : Convert.ToInt64(e);

    /// <summary>The Lua value at <paramref name="idx"/> as a host value with no target type: nil is null,
    /// booleans, numbers (double), strings, vector and colour tables (by metatable), other tables as
    /// <see cref="LuaTable"/>, functions as <see cref="LuaFunction"/>, userdata as their host object.</summary>
    public static object? ToObject(LuaState s, IntPtr L, int idx)
    {
        idx = AbsIndex(L, idx);
        switch (lua_type(L, idx))
        {
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0;
            case LUA_TNUMBER: return lua_tonumber(L, idx);
            case LUA_TSTRING: return LuaApi.ToString(L, idx);
            case LUA_TTABLE:
                return s.ValueKindOf(L, idx) switch
                {
                    ValueKind.Vector2 => ToVector2(L, idx),
                    ValueKind.Vector3 => ToVector3(L, idx),
                    ValueKind.Quaternion => ToQuaternion(L, idx),
                    ValueKind.Color => ToColor(L, idx),
                    _ => new LuaTable(s, L, idx),
                };
            case LUA_TFUNCTION: return new LuaFunction(s, L, idx);
            case LUA_TUSERDATA: return s.ObjectAt(L, idx);
            case LUA_TLIGHTUSERDATA: return lua_touserdata(L, idx);
            default: return null;
        }
    }

    /// <summary>Converts the value at <paramref name="idx"/> to <paramref name="type"/>; false when it cannot
    /// (the value is of another kind, or a number is out of the type's range).</summary>
    public static bool TryTo(LuaState s, IntPtr L, int idx, Type type, out object? value)
    {
        idx = AbsIndex(L, idx);
        value = null;
        var lt = lua_type(L, idx);
        if (type == typeof(object))
        {
            value = ToObject(s, L, idx);
            return true;
        }
        var underlying = Nullable.GetUnderlyingType(type);
        if (lt is LUA_TNIL or LUA_TNONE)
        {
            if (type == typeof(bool)) { value = false; return true; }
            return !type.IsValueType || underlying != null;
        }
        if (underlying != null) type = underlying;
        if (type.IsEnum) return TryEnum(L, idx, lt, type, out value);
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                if (lt != LUA_TBOOLEAN) return false;
                value = lua_toboolean(L, idx) != 0;
                return true;
            case TypeCode.String:
                if (lt is not (LUA_TSTRING or LUA_TNUMBER)) return false;
                value = LuaApi.ToString(L, idx);
                return true;
            case TypeCode.Double:
            case TypeCode.Single:
            case TypeCode.Int32:
            case TypeCode.Int64:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.UInt32:
            case TypeCode.UInt64:
            case TypeCode.Byte:
            case TypeCode.SByte:
            case TypeCode.Decimal:
                if (lt != LUA_TNUMBER) return false;
                return TryNumber(lua_tonumber(L, idx), type, out value);
        }
        if (type == typeof(byte[]))
        {
            if (lt == LUA_TSTRING) { value = ToBytes(L, idx); return true; }
        }
        else if (type == typeof(Vector3)) return TryVector(L, idx, lt, 3, out value);
        else if (type == typeof(Vector2)) return TryVector(L, idx, lt, 2, out value);
        else if (type == typeof(Quaternion)) return TryVector(L, idx, lt, 4, out value);
        else if (type == typeof(Engine.Color)) return TryVector(L, idx, lt, 5, out value);
        else if (type == typeof(LuaFunction) || (type == typeof(LuaRef) && lt == LUA_TFUNCTION))
        {
            if (lt != LUA_TFUNCTION) return false;
            value = new LuaFunction(s, L, idx);
            return true;
        }
        else if (type == typeof(LuaTable) || type == typeof(LuaRef))
        {
            if (lt != LUA_TTABLE) return false;
            value = new LuaTable(s, L, idx);
            return true;
        }
        else if (type == typeof(Type))
        {
            value = s.TypeAt(L, idx);
            return value != null;
        }
        else if (typeof(Delegate).IsAssignableFrom(type) && lt == LUA_TFUNCTION)
        {
            value = LuaDelegateFactory.Create(type, new LuaFunction(s, L, idx));
            return true;
        }
        if (lt == LUA_TUSERDATA)
        {
            var o = s.ObjectAt(L, idx);
            if (o != null && type.IsInstanceOfType(o)) { value = o; return true; }
            return false;
        }
        if (lt == LUA_TTABLE) return TryCollection(s, L, idx, type, out value);
        return false;
    }

    static bool TryEnum(IntPtr L, int idx, int lt, Type type, out object? value)
    {
        value = null;
        if (lt == LUA_TNUMBER)
        {
            value = Enum.ToObject(type, (long)lua_tonumber(L, idx));
            return true;
        }
        if (lt == LUA_TSTRING && Enum.TryParse(type, LuaApi.ToString(L, idx), ignoreCase: false, out var parsed))
        {
            value = parsed;
            return true;
        }
        return false;
    }

    static bool TryNumber(double d, Type type, out object? value)
    {
        value = null;
        try
        {
            value = Type.GetTypeCode(type) switch
            {
                TypeCode.Double => d,
                TypeCode.Single => (float)d,
                TypeCode.Decimal => (decimal)d,
                _ => Convert.ChangeType(Math.Truncate(d), type, System.Globalization.CultureInfo.InvariantCulture),
            };
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    /// <summary>A table as Dictionary&lt;string, object?&gt; (or its interface), a sequence table (1..n) as
    /// T[], List&lt;T&gt; or IList&lt;T&gt;, each element converted (see <see cref="TableCopy"/>).</summary>
    static bool TryCollection(LuaState s, IntPtr L, int idx, Type type, out object? value)
    {
        value = null;
        if (type == typeof(Dictionary<string, object?>) || type == typeof(IDictionary<string, object?>))
        {
            value = TableCopy.ToMap(s, L, idx, out _);
            return value != null;
        }
        Type? element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(IList<>))
                ? type.GetGenericArguments()[0] : null;
        if (element == null) return false;
        var list = TableCopy.ToList(s, L, idx, element);
        if (list == null) return false;
        if (type.IsArray)
        {
            var items = Array.CreateInstance(element, list.Count);
            list.CopyTo(items, 0);
            value = items;
        }
        else value = list;
        return true;
    }

    /// <summary>Lua's type name of the value at <paramref name="idx"/>, with the class for host objects
    /// ("Engine.Transform") and the value type for vector tables.</summary>
    public static string DescribeType(LuaState s, IntPtr L, int idx)
    {
        var lt = lua_type(L, idx);
        if (lt == LUA_TUSERDATA)
        {
            var o = s.ObjectAt(L, idx);
            return o == null ? "userdata" : s.LuaNameOf(o.GetType());
        }
        if (lt == LUA_TTABLE)
        {
            var kind = s.ValueKindOf(L, AbsIndex(L, idx));
            if (kind != ValueKind.None) return kind.ToString();
            if (s.TypeAt(L, idx) is { } t) return "class " + s.LuaNameOf(t);
        }
        return TypeName(lt);
    }
}

public static unsafe partial class LuaValue
{
    /// <summary>The value at <paramref name="idx"/> as <typeparamref name="T"/>, or default when it does not convert.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? To<T>(LuaState s, IntPtr L, int idx)
    {
        if (typeof(T) == typeof(double))
        {
            var d = lua_tonumber(L, idx);
            return Unsafe.As<double, T>(ref d);
        }
        if (typeof(T) == typeof(bool))
        {
            var b = lua_toboolean(L, idx) != 0;
            return Unsafe.As<bool, T>(ref b);
        }
        if (typeof(T) == typeof(float))
        {
            var f = (float)lua_tonumber(L, idx);
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(int) && lua_type(L, idx) == LUA_TNUMBER)
        {
            var i = (int)lua_tonumber(L, idx);
            return Unsafe.As<int, T>(ref i);
        }
        return TryTo(s, L, idx, typeof(T), out var v) && v is T t ? t : default;
    }
}
