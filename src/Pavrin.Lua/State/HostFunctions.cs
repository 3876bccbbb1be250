using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Engine;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

/// <summary>
/// The C functions behind binding.lua's host table: log, script loading, userdata finalisation, equality,
/// tostring, collections and delegate calls. Like every bound function they never raise a Lua error:
/// failures return <see cref="LuaCall.ErrorMarker"/> and a message for the Lua side to raise. A function that
/// can fail is a <see cref="LuaHostFunctionAttribute"/> body: the generator writes its entry with the wrappers'
/// template (the try block alone, around a call of the body: a Lua C call inside a try block is not inlined on
/// 64-bit and would take the full GC transition stub each time). Called only from native code, the entries
/// never tier up on their own, so they are compiled optimised at once.
/// </summary>
internal static unsafe partial class HostFunctions
{
    /// <summary>The host table: the generated entries of the [LuaHostFunction] bodies, and the entries written
    /// here, which cannot fail (gc, eq, count, frame, leaferror) or answer a failure themselves (tostring).</summary>
    public static (string name, IntPtr fn)[] All =>
    [
        .. HostEntries,
        ("gc", LuaState.Fn(&Finalize)),
        ("eq", LuaState.Fn(&Equal)),
        ("tostring", LuaState.Fn(&ToText)),
        ("count", LuaState.Fn(&Count)),
        ("frame", LuaState.Fn(&FrameCount)),
        ("leaferror", LuaState.Fn(&TakeLeafError)),
    ];

    [LuaHostFunction("log", "print")]
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    static int LogLine(IntPtr L)
    {
        var text = Native.LuaApi.ToString(L, 2) ?? "nil";
        switch ((int)lua_tonumber(L, 1))
        {
            case 0: Log.Info(text); break;
            case 1: Log.Warning(text); break;
            // Level 2 is what the event lists and waiting functions log for a listener's error.
            default: LuaState.LogScriptError(text); break;
        }
        return 0;
    }

    /// <summary>require's first loader: the chunk of a module, or nil and the "no file" lines.</summary>
    [LuaHostFunction("load", "require")]
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    static int LoadModule(IntPtr L)
    {
        var s = LuaState.Of(L);
        var module = Native.LuaApi.ToString(L, 1) ?? "";
        var fileName = LuaState.ModuleFileName(module);
        var bytes = s.ReadScript(fileName);
        if (bytes == null)
        {
            lua_pushnil(L);
            PushString(L, s.SearchedText(fileName));
            return 2;
        }
        if (!LuaState.LoadChunkOn(L, bytes, "@" + fileName, out var error))
            return LuaCall.FailText(L, "error loading module '" + module + "' from " + fileName + ":\n\t" + error);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Finalize(IntPtr L)
    {
        var id = LuaState.IdAt(L, 1);
        if (id != 0) LuaState.Of(L).Objects.Remove(id);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Equal(IntPtr L)
    {
        var s = LuaState.Of(L);
        var a = s.ObjectAt(L, 1);
        var b = s.ObjectAt(L, 2);
        var same = ReferenceEquals(a, b) || (a != null && a.GetType().IsValueType && a.Equals(b));
        lua_pushboolean(L, same ? 1 : 0);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int ToText(IntPtr L)
    {
        try
        {
            return ToTextBody(L);
        }
        catch (Exception e)
        {
            PushString(L, "(ToString failed: " + e.Message + ")");
            return 1;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    static int ToTextBody(IntPtr L)
    {
        var o = LuaState.Of(L).ObjectAt(L, 1);
        PushString(L, o?.ToString() ?? "null");
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Count(IntPtr L)
    {
        var o = LuaState.Of(L).ObjectAt(L, 1);
        lua_pushnumber(L, o is ICollection c ? c.Count : 0);
        return 1;
    }

    [LuaHostFunction("cget", "collection index")]
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    static int CollectionGet(IntPtr L)
    {
        var s = LuaState.Of(L);
        var o = s.ObjectAt(L, 1);
        if (o is IList list && o is not IDictionary)
        {
            var i = ListIndex(L, list);
            LuaValue.Push(s, L, list[i]);
            return 1;
        }
        if (o is IDictionary map)
        {
            var (keyType, _) = CollectionTypes.Of(o.GetType());
            var found = LuaValue.TryTo(s, L, 2, keyType, out var key) && key != null;
            if (lua_toboolean(L, 3) != 0)
            {
                lua_pushboolean(L, found && map.Contains(key!) ? 1 : 0);
                return 1;
            }
            LuaValue.Push(s, L, found && map.Contains(key!) ? map[key!] : null);
            return 1;
        }
        return LuaCall.FailText(L, "not a collection");
    }

    [LuaHostFunction("cset", "collection index")]
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    static int CollectionSet(IntPtr L)
    {
        var s = LuaState.Of(L);
        var o = s.ObjectAt(L, 1);
        var (keyType, valueType) = CollectionTypes.Of(o?.GetType() ?? typeof(object));
        if (!LuaValue.TryTo(s, L, 3, valueType, out var value))
            return LuaCall.FailText(L, "collection element: " + valueType.Name + " expected, got " + LuaValue.DescribeType(s, L, 3));
        if (o is IList list && o is not IDictionary)
        {
            list[ListIndex(L, list)] = value;
            return 0;
        }
        if (o is IDictionary map)
        {
            if (!LuaValue.TryTo(s, L, 2, keyType, out var key) || key == null)
                return LuaCall.FailText(L, "collection key: " + keyType.Name + " expected, got " + LuaValue.DescribeType(s, L, 2));
            if (value == null && lua_type(L, 3) == LUA_TNIL) map.Remove(key);
            else map[key] = value;
            return 0;
        }
        return LuaCall.FailText(L, "not a collection");
    }

    static int ListIndex(IntPtr L, IList list)
    {
        if (lua_type(L, 2) != LUA_TNUMBER) throw new LuaArgumentException("list index: number expected, got " + TypeName(lua_type(L, 2)));
        var d = lua_tonumber(L, 2);
        if (d < 0 || d >= list.Count || d != Math.Floor(d))
            throw new LuaArgumentException("list index " + d + " out of range (Count " + list.Count + ", indices from 0)");
        return (int)d;
    }

    /// <summary>A table {k1, v1, k2, v2, …, n = 2 × count, list = true for lists} for pairs and ToTable.</summary>
    [LuaHostFunction("snapshot", "pairs")]
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    static int Snapshot(IntPtr L)
    {
        var s = LuaState.Of(L);
        var o = s.ObjectAt(L, 1);
        var n = 0;
        lua_createtable(L, o is ICollection c ? c.Count * 2 : 0, 2);
        if (o is IDictionary map)
        {
            foreach (DictionaryEntry e in map)
            {
                LuaValue.Push(s, L, e.Key);
                lua_rawseti(L, -2, ++n);
                LuaValue.Push(s, L, e.Value);
                lua_rawseti(L, -2, ++n);
            }
        }
        else if (o is IEnumerable items)
        {
            var i = 0;
            foreach (var item in items)
            {
                lua_pushnumber(L, i++);
                lua_rawseti(L, -2, ++n);
                LuaValue.Push(s, L, item);
                lua_rawseti(L, -2, ++n);
            }
            lua_pushboolean(L, 1);
            RawSetField(L, lua_gettop(L) - 1, "list");
        }
        lua_pushnumber(L, n);
        RawSetField(L, lua_gettop(L) - 1, "n");
        return 1;
    }

    [LuaHostFunction("keys", "Keys")]
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    static int Keys(IntPtr L)
    {
        var s = LuaState.Of(L);
        var keys = new List<object?>();
        if (s.ObjectAt(L, 1) is IDictionary map)
            foreach (var k in map.Keys) keys.Add(k);
        s.PushObject(L, keys);
        return 1;
    }

    [LuaHostFunction("dcall", "delegate")]
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    static int DelegateCall(IntPtr L)
    {
        var s = LuaState.Of(L);
        if (s.ObjectAt(L, 1) is not Delegate d) return LuaCall.FailText(L, "not a delegate");
        var ps = d.Method.GetParameters();
        var args = new object?[ps.Length];
        for (var i = 0; i < ps.Length; i++)
            if (!LuaValue.TryTo(s, L, i + 2, ps[i].ParameterType, out args[i]))
                return LuaCall.FailText(L, "delegate " + d.GetType().Name + ": bad argument #" + (i + 1) + " '" + ps[i].Name +
                                            "' (" + ps[i].ParameterType.Name + " expected, got " + LuaValue.DescribeType(s, L, i + 2) + ")");
        object? result;
        try
        {
            result = d.DynamicInvoke(args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // The error names what the delegate threw, not the reflection wrapper around it.
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
        if (d.Method.ReturnType == typeof(void)) return 0;
        LuaValue.Push(s, L, result);
        return 1;
    }

    /// <summary>The message of the leaf call that just failed (the Lua side raises it).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int TakeLeafError(IntPtr L)
    {
        PushString(L, LuaState.Of(L).TakeLeafError());
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int FrameCount(IntPtr L)
    {
        lua_pushnumber(L, Time.frameCount);
        return 1;
    }
}
