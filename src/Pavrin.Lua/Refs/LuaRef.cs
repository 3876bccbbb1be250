// Refs: references from the host to Lua functions and tables (registry references). Two references are
// equal when they designate the same Lua value (lua_rawequal), whatever their reference numbers. Depends
// on State. A reference is released by Dispose on the main thread; a finaliser only queues the release,
// which the state performs on its next call or frame. It does not convert values (Conversion does).
using System.Runtime.CompilerServices;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

/// <summary>
/// A registry reference to a Lua value of one state. Owned by whoever made it: call <see cref="Dispose"/>
/// when done (main thread); a forgotten reference is released after the host's GC finalises it. A released
/// reference, or one whose state is closed, is dead: it compares equal only to other dead or absent
/// references and pushes nil.
/// </summary>
public abstract unsafe class LuaRef : IDisposable, IEquatable<LuaRef>
{
    readonly LuaState _state;
    int _ref;
    readonly IntPtr _pointer;

    private protected LuaRef(LuaState state, IntPtr L, int idx)
    {
        _state = state;
        _pointer = lua_topointer(L, idx);
        lua_pushvalue(L, idx);
        _ref = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>The state the value lives in.</summary>
    public LuaState State
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _state;
    }

    /// <summary>False once disposed or once the state is closed.</summary>
    public bool IsAlive
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _ref > 0 && !_state.IsDisposed;
    }

    /// <summary>The registry reference number (0 once released).</summary>
    public int Reference
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _ref;
    }

    /// <summary>Pushes the value (nil when dead or when <paramref name="s"/> is another state).</summary>
    public void PushTo(LuaState s, IntPtr L)
    {
        if (_ref > 0 && ReferenceEquals(s, _state) && !s.IsDisposed) lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
        else lua_pushnil(L);
    }

    /// <summary>Releases the reference now (main thread; from another thread it is queued). Idempotent.</summary>
    public void Dispose()
    {
        var r = _ref;
        _ref = 0;
        if (r > 0 && !_state.IsDisposed) _state.Release(r);
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        var r = _ref;
        if (r > 0 && !_state.IsDisposed) _state.QueueRelease(r);
    }

    /// <summary>True when both designate the same Lua value, or both are dead or absent.</summary>
    public static bool AreSame(LuaRef? a, LuaRef? b)
    {
        var aliveA = a is { IsAlive: true };
        var aliveB = b is { IsAlive: true };
        if (!aliveA || !aliveB) return aliveA == aliveB;
        if (ReferenceEquals(a, b) || a!._ref == b!._ref && ReferenceEquals(a._state, b._state)) return true;
        if (!ReferenceEquals(a._state, b._state)) return false;
        var L = a._state.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, a._ref);
        lua_rawgeti(L, LUA_REGISTRYINDEX, b._ref);
        var same = lua_rawequal(L, -1, -2) != 0;
        lua_settop(L, -3);
        return same;
    }

    public bool Equals(LuaRef? other) => AreSame(this, other);

    public override bool Equals(object? obj) => obj is LuaRef r && AreSame(this, r);

    /// <summary>The address of the Lua value (Lua does not move objects), so equal references hash alike.</summary>
    public override int GetHashCode() => _pointer.GetHashCode();

    public static bool operator ==(LuaRef? a, LuaRef? b) => AreSame(a, b);

    public static bool operator !=(LuaRef? a, LuaRef? b) => !AreSame(a, b);

    public override string ToString() => (this is LuaFunction ? "function: 0x" : "table: 0x") + _pointer.ToString("x") + (IsAlive ? "" : " (released)");
}
