using System.Runtime.CompilerServices;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua.Native;

/// <summary>
/// Direct reads and writes of the stack of a running C function, for the few operations every bound call
/// makes (argument count, a number argument, self's userdata, a number result): each saves a call through
/// the C interface, which is most of what a short bound method costs. They rely on LuaJIT 2.1's 64-bit
/// layout: the frame base and top pointers at the start of the lua_State, 8-byte values with the type in
/// the upper 17 bits (numbers are plain doubles below the tags), the payload of a full userdata at a fixed
/// offset from its object. The layout is checked against the C interface once per process on a state of
/// its own; if anything differs, <see cref="Direct"/> is false and every operation goes through the C
/// interface as before (each operation falls back on its own).
/// </summary>
internal static unsafe class LuaStack
{
    const int BaseOffset = 32;
    const int TopOffset = 40;
    const int TypeShift = 47;
    const ulong ObjectMask = (1UL << 47) - 1;
    // LuaJIT's internal tags (the upper 17 bits, sign-extended): numbers are at or below NumberTag.
    const uint NumberTag = ~13u;
    const uint UserdataTag = ~12u;
    const ulong CanonicalNaN = 0xFFF8_0000_0000_0000;

    /// <summary>True when the layout was verified in this process.</summary>
    public static readonly bool Direct;

    /// <summary>From a full userdata's object to its payload (what lua_touserdata gives).</summary>
    static readonly nint UserdataPayload;

    static LuaStack()
    {
        try
        {
            // The field itself is Verify's out parameter, so its checks of the readers see the offset.
            Direct = Verify(out UserdataPayload);
        }
        catch (Exception)
        {
            Direct = false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ulong* Base(IntPtr L) => *(ulong**)((byte*)L + BaseOffset);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ulong** TopSlot(IntPtr L) => (ulong**)((byte*)L + TopOffset);

    /// <summary>lua_gettop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Count(IntPtr L) => Direct ? (int)(*TopSlot(L) - Base(L)) : lua_gettop(L);

    /// <summary>The number at <paramref name="idx"/> (1-based, counting from the base); false when the value
    /// there is not a number, the index is past the top, or the stack is not read directly (the caller then
    /// asks the C interface, which also converts strings that read as numbers).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryNumber(IntPtr L, int idx, out double value)
    {
        if (Direct) return ReadNumber(L, idx, out value);
        value = 0;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool ReadNumber(IntPtr L, int idx, out double value)
    {
        var b = Base(L);
        if ((uint)(idx - 1) < (uint)(*TopSlot(L) - b))
        {
            var v = b[idx - 1];
            if ((uint)((long)v >> TypeShift) <= NumberTag)
            {
                value = BitConverter.UInt64BitsToDouble(v);
                return true;
            }
        }
        value = 0;
        return false;
    }

    /// <summary>The payload of the full userdata at <paramref name="idx"/>, or null when the value there is not one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void* Userdata(IntPtr L, int idx) =>
        Direct ? ReadUserdata(L, idx) : lua_type(L, idx) == LUA_TUSERDATA ? (void*)lua_touserdata(L, idx) : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void* ReadUserdata(IntPtr L, int idx)
    {
        var b = Base(L);
        if ((uint)(idx - 1) < (uint)(*TopSlot(L) - b))
        {
            var v = b[idx - 1];
            if ((uint)((long)v >> TypeShift) == UserdataTag) return (byte*)(v & ObjectMask) + UserdataPayload;
        }
        return null;
    }

    /// <summary>lua_pushnumber: a C function has at least LUA_MINSTACK free slots, as for the C interface.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(IntPtr L, double value)
    {
        if (Direct) WriteNumber(L, value);
        else lua_pushnumber(L, value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void WriteNumber(IntPtr L, double value)
    {
        var top = TopSlot(L);
        // A NaN is stored in its one canonical form: other NaN patterns could read as tagged values.
        **top = double.IsNaN(value) ? CanonicalNaN : BitConverter.DoubleToUInt64Bits(value);
        *top += 1;
    }

    /// <summary>Checks every assumption of the direct operations against the C interface on a fresh state.</summary>
    static bool Verify(out nint payload)
    {
        payload = 0;
        if (IntPtr.Size != 8) return false;
        var L = luaL_newstate();
        if (L == IntPtr.Zero) return false;
        try
        {
            lua_pushnumber(L, 1.5);
            lua_pushnumber(L, -2.25e300);
            var ud = lua_newuserdata(L, 16);
            PushString(L, "7");
            lua_pushboolean(L, 1);
            lua_pushnil(L);
            lua_pushnumber(L, double.NaN);
            lua_pushlightuserdata(L, 0x1234);
            lua_createtable(L, 0, 0);
            var b = Base(L);
            if (*TopSlot(L) - b != lua_gettop(L) || lua_gettop(L) != 9) return false;
            if ((uint)((long)b[2] >> TypeShift) != UserdataTag) return false;
            payload = (nint)((long)ud - (long)(b[2] & ObjectMask));
            if (payload <= 0 || payload > 128) return false;
            for (var i = 1; i <= 10; i++)
            {
                var isNumber = lua_type(L, i) == LUA_TNUMBER;
                if (ReadNumber(L, i, out var d) != isNumber) return false;
                if (isNumber && BitConverter.DoubleToInt64Bits(d) != BitConverter.DoubleToInt64Bits(lua_tonumber(L, i))) return false;
                var expected = lua_type(L, i) == LUA_TUSERDATA ? (void*)lua_touserdata(L, i) : null;
                if (ReadUserdata(L, i) != expected) return false;
            }
            // Writes: a pushed number, NaN included, reads back through the C interface.
            foreach (var value in (double[])[3.25, double.NaN, -0.0, double.NegativeInfinity])
            {
                WriteNumber(L, value);
                if (lua_type(L, -1) != LUA_TNUMBER) return false;
                var back = lua_tonumber(L, -1);
                if (double.IsNaN(value) ? !double.IsNaN(back) : BitConverter.DoubleToInt64Bits(back) != BitConverter.DoubleToInt64Bits(value)) return false;
                lua_settop(L, -2);
            }
            return lua_gettop(L) == 9;
        }
        finally
        {
            lua_close(L);
        }
    }
}
