// Binding: the runtime of the generated wrappers (argument checks and conversions, results, errors),
// class descriptions and the registry of bound classes. Depends on State, Conversion and Refs. The
// wrappers themselves are generated at build time (Pavrin.Lua.Generator); nothing here reflects per call.
using System.ComponentModel;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Pavrin.Lua.Native;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

/// <summary>
/// Helpers that generated wrappers call. A wrapper runs inside one try block: helpers throw
/// <see cref="LuaArgumentException"/> for bad arguments, and the wrapper's catch turns any exception into
/// the error return (<see cref="Fail"/>), which the Lua side raises as a Lua error. No Lua error is ever
/// raised while a managed frame is on the stack.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe partial class LuaCall
{
    /// <summary>The light userdata that marks an error return of a host function.</summary>
    public const nint ErrorMarker = 0x5041_5652;

    /// <summary>The error return: the marker and the message (the exception's text, prefixed with the function
    /// for exceptions thrown by the bound code).</summary>
    public static int Fail(IntPtr L, Exception e, string function) => FailText(L, ErrorText(e, function));

    static string ErrorText(Exception e, string function) =>
        e is LuaArgumentException ? e.Message : function + ": " + e.GetType().FullName + ": " + e.Message;

    public static int FailText(IntPtr L, string text)
    {
        lua_settop(L, 0);
        lua_pushlightuserdata(L, ErrorMarker);
        PushString(L, text);
        return 2;
    }

    /// <summary>The error of a method, static function or constructor entry. In a state whose entries sit
    /// behind native stubs (see <see cref="LuaState.RaisesInStubs"/>) the entry returns -1 with the message,
    /// prefixed with the caller's position as <c>error(message, 2)</c> of a wrapper would, on top; the stub
    /// raises it. Otherwise it is the marker return for the Lua wrapper.</summary>
    public static int Raise(IntPtr L, Exception e, string function) => RaiseText(L, ErrorText(e, function));

    public static int RaiseText(IntPtr L, string text)
    {
        if (!LuaState.Of(L).RaisesInStubs) return FailText(L, text);
        lua_settop(L, 0);
        luaL_where(L, 1);
        PushString(L, text);
        lua_concat(L, 2);
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Top(IntPtr L) => LuaStack.Count(L);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState State(IntPtr L) => LuaState.Of(L);

    /// <summary>The host object at index 1 (the self of a method call) as <typeparamref name="T"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Self<T>(IntPtr L, string function) where T : class
    {
        var block = (ObjectBlock*)LuaStack.Userdata(L, 1);
        if (block != null)
        {
            if (block->marker == ObjectBlock.Marker && LuaState.Of(L).Objects.Get(block->id) is T self) return self;
        }
        throw BadSelf(L, function, typeof(T));
    }

    static LuaArgumentException BadSelf(IntPtr L, string function, Type expected)
    {
        var s = LuaState.Of(L);
        return new LuaArgumentException(function + ": bad self (" + s.LuaNameOf(expected) + " expected, got " +
                                        LuaValue.DescribeType(s, L, 1) + "; call it with ':')");
    }

    /// <summary>The Lua error text of a bad argument.</summary>
    public static LuaArgumentException ArgError(IntPtr L, int idx, string function, string where, string expected)
    {
        var s = LuaState.Of(L);
        return new LuaArgumentException(function + ": bad " + where + " (" + expected + " expected, got " +
                                        LuaValue.DescribeType(s, L, idx) + "); called with " + Seen(s, L));
    }

    /// <summary>The types of all values passed: "(Calc, number, string)".</summary>
    public static string Seen(LuaState s, IntPtr L)
    {
        var sb = new StringBuilder("(");
        var n = lua_gettop(L);
        for (var i = 1; i <= n; i++)
        {
            if (i > 1) sb.Append(", ");
            sb.Append(LuaValue.DescribeType(s, L, i));
        }
        return sb.Append(')').ToString();
    }

    /// <summary>The error of a call whose argument count or types fit no overload (methods, static functions
    /// and constructors: see <see cref="Raise"/>).</summary>
    public static int NoOverload(IntPtr L, string function, string overloads)
    {
        var s = LuaState.Of(L);
        return RaiseText(L, function + ": no overload takes " + Seen(s, L) + "; overloads: " + overloads);
    }

    // Results ---------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(IntPtr L, double value) => LuaStack.PushNumber(L, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBool(IntPtr L, bool value) => lua_pushboolean(L, value ? 1 : 0);

    public static void PushString(IntPtr L, string? value) => Native.LuaApi.PushString(L, value);

    public static void PushBytes(IntPtr L, byte[]? value)
    {
        if (value == null) lua_pushnil(L);
        else Native.LuaApi.PushBytes(L, value);
    }

    public static void Push<T>(IntPtr L, T value) => LuaValue.Push(LuaState.Of(L), L, value);

    public static void PushObject(IntPtr L, object? value)
    {
        if (value == null) lua_pushnil(L);
        else LuaValue.Push(LuaState.Of(L), L, value);
    }

    public static void PushVector3(IntPtr L, Vector3 v) => LuaValue.PushVector3(LuaState.Of(L), L, v);

    public static void PushVector2(IntPtr L, Vector2 v) => LuaValue.PushVector2(LuaState.Of(L), L, v);

    public static void PushQuaternion(IntPtr L, Quaternion q) => LuaValue.PushQuaternion(LuaState.Of(L), L, q);

    public static void PushColor(IntPtr L, Engine.Color c) => LuaValue.PushColor(LuaState.Of(L), L, c);
}
