/*
 * Builds vectors, quaternions and colours as Lua tables with named float fields and reads them
 * back. Each push method leaves one new table on the stack, tagged with the metatable of its
 * ValueKind, which ToObject later uses to tell it from a plain table. Reading goes through
 * TryVector, which looks only at fields, so an untagged {x=1, y=2} also converts when the target
 * type is known. The typed readers unbox its result and fall back to a fixed value when it fails.
 */
using System.Numerics;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

/// <summary>The value types that travel as tables.</summary>
internal enum ValueKind
{
    None,
    Vector2,
    Vector3,
    Quaternion,
    Color,
}

public static unsafe partial class LuaValue
{
    public static void PushVector2(LuaState s, IntPtr L, Vector2 v)
    {
        lua_createtable(L, 0, 2);
        SetNumber(L, "x", v.X);
        SetNumber(L, "y", v.Y);
        s.SetValueMetatable(L, ValueKind.Vector2);
    }

    public static void PushVector3(LuaState s, IntPtr L, Vector3 v)
    {
        lua_createtable(L, 0, 3);
        SetNumber(L, "x", v.X);
        SetNumber(L, "y", v.Y);
        SetNumber(L, "z", v.Z);
        s.SetValueMetatable(L, ValueKind.Vector3);
    }

    public static void PushQuaternion(LuaState s, IntPtr L, Quaternion q)
    {
        lua_createtable(L, 0, 4);
        SetNumber(L, "x", q.X);
        SetNumber(L, "y", q.Y);
        SetNumber(L, "z", q.Z);
        SetNumber(L, "w", q.W);
        s.SetValueMetatable(L, ValueKind.Quaternion);
    }

    public static void PushColor(LuaState s, IntPtr L, Engine.Color c)
    {
        lua_createtable(L, 0, 4);
        SetNumber(L, "r", c.r);
        SetNumber(L, "g", c.g);
        SetNumber(L, "b", c.b);
        SetNumber(L, "a", c.a);
        s.SetValueMetatable(L, ValueKind.Color);
    }

    /// <summary>
    /// Expects the target table on top of the stack. After key and value are pushed the table sits
    /// at -3, and the raw set pops both, leaving it on top for the next field.
    /// </summary>
    static void SetNumber(IntPtr L, string key, float value)
    {
        PushString(L, key);
        lua_pushnumber(L, value);
        lua_rawset(L, -3);
    }

    /// <summary>Reads a numeric field of the table at the absolute index <paramref name="t"/>; false when it
    /// is present but not a number, <paramref name="fallback"/> when absent.</summary>
    static bool Field(IntPtr L, int t, string key, float fallback, out float value)
    {
        RawGetField(L, t, key);
        var lt = lua_type(L, -1);
        // The type is tested first because lua_tonumber would also accept a numeric string such as
        // "5"; here that makes the method return false.
        value = lt == LUA_TNUMBER ? (float)lua_tonumber(L, -1) : fallback;
        lua_settop(L, -2);
        return lt is LUA_TNUMBER or LUA_TNIL;
    }

    public static Vector2 ToVector2(IntPtr L, int idx)
    {
        TryVector(L, AbsIndex(L, idx), lua_type(L, idx), 2, out var v);
        return v is Vector2 r ? r : default;
    }

    public static Vector3 ToVector3(IntPtr L, int idx)
    {
        TryVector(L, AbsIndex(L, idx), lua_type(L, idx), 3, out var v);
        return v is Vector3 r ? r : default;
    }

    public static Quaternion ToQuaternion(IntPtr L, int idx)
    {
        TryVector(L, AbsIndex(L, idx), lua_type(L, idx), 4, out var v);
        // A failed read gives the identity because the default quaternion is all zeros, which is
        // not a rotation.
        return v is Quaternion r ? r : Quaternion.Identity;
    }

    public static Engine.Color ToColor(IntPtr L, int idx)
    {
        TryVector(L, AbsIndex(L, idx), lua_type(L, idx), 5, out var v);
        return v is Engine.Color r ? r : default;
    }

    /// <summary>Reads a vector (2, 3 components), quaternion (4) or colour (5) from a table: x and y are
    /// required, z defaults to 0, w and a to 1; r, g and b are required for a colour.</summary>
    internal static bool TryVector(IntPtr L, int idx, int lt, int kind, out object? value)
    {
        value = null;
        if (lt != LUA_TTABLE) return false;
        // Field pushes onto the stack, so a relative index would stop pointing at the table.
        idx = AbsIndex(L, idx);
        if (kind == 5)
        {
            if (!Field(L, idx, "r", float.NaN, out var r) | !Field(L, idx, "g", float.NaN, out var g) |
                !Field(L, idx, "b", float.NaN, out var b) | !Field(L, idx, "a", 1, out var a)) return false;
            if (float.IsNaN(r) || float.IsNaN(g) || float.IsNaN(b)) return false;
            value = new Engine.Color(r, g, b, a);
            return true;
        }
        // NaN marks an absent required field: {x=1} leaves y as NaN and is rejected below, as is a
        // stored NaN.
        if (!Field(L, idx, "x", float.NaN, out var x) | !Field(L, idx, "y", float.NaN, out var y)) return false;
        if (float.IsNaN(x) || float.IsNaN(y)) return false;
        // Returns before z is read, so a non-numeric z does not stop a Vector2 conversion.
        if (kind == 2)
        {
            value = new Vector2(x, y);
            return true;
        }
        if (!Field(L, idx, "z", 0, out var z)) return false;
        if (kind == 3)
        {
            value = new Vector3(x, y, z);
            return true;
        }
        // With w absent, {x=0, y=0} becomes (0, 0, 0, 1), the identity.
        if (!Field(L, idx, "w", 1, out var w)) return false;
        value = new Quaternion(x, y, z, w);
        return true;
    }
}
