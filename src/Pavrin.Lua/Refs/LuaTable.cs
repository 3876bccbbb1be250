using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

/// <summary>A reference to a Lua table. Reads and writes are raw (no metamethods run). Main thread.</summary>
public sealed unsafe class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, IntPtr L, int idx) : base(state, L, idx) { }

    /// <summary>The field <paramref name="key"/> as a host value (see <see cref="LuaValue.ToObject"/>); null when dead.</summary>
    public object? this[string key]
    {
        get => Read(L => PushString(L, key));
        set => Write(L => PushString(L, key), value);
    }

    /// <summary>The element at the 1-based Lua index <paramref name="index"/>.</summary>
    public object? this[int index]
    {
        get => Read(L => lua_pushnumber(L, index));
        set => Write(L => lua_pushnumber(L, index), value);
    }

    /// <summary>The length operator's value (the array part's border).</summary>
    public int Length
    {
        get
        {
            if (!IsAlive) return 0;
            var L = State.L;
            PushTo(State, L);
            var n = (int)lua_objlen(L, -1);
            lua_settop(L, -2);
            return n;
        }
    }

    /// <summary>The field as a function reference (owned by the caller), or null when it is not a function.</summary>
    public LuaFunction? GetFunction(string key)
    {
        if (!IsAlive) return null;
        var L = State.L;
        PushTo(State, L);
        RawGetField(L, lua_gettop(L), key);
        var fn = lua_type(L, -1) == LUA_TFUNCTION ? new LuaFunction(State, L, -1) : null;
        lua_settop(L, -3);
        return fn;
    }

    /// <summary>
    /// A copy of the table as plain host values, at any depth: a table whose keys are exactly 1..n becomes a
    /// <c>List&lt;object?&gt;</c>, another table (an empty one too) a <c>Dictionary&lt;string, object?&gt;</c>,
    /// vector and colour tables their value, other values as <see cref="LuaValue.ToObject"/> gives them.
    /// </summary>
    /// <exception cref="ArgumentException">A key is neither a string nor part of 1..n, or a table contains
    /// itself; the message says where.</exception>
    /// <exception cref="ObjectDisposedException">The reference was released.</exception>
    public object ToPlain()
    {
        if (!IsAlive) throw new ObjectDisposedException(nameof(LuaTable));
        var L = State.L;
        State.ReleasePending();
        PushTo(State, L);
        var value = TableCopy.ToPlain(State, L, lua_gettop(L), out var error);
        lua_settop(L, -2);
        return value ?? throw new ArgumentException(error);
    }

    object? Read(Action<IntPtr> pushKey)
    {
        if (!IsAlive) return null;
        var L = State.L;
        State.ReleasePending();
        PushTo(State, L);
        pushKey(L);
        lua_rawget(L, -2);
        var value = LuaValue.ToObject(State, L, -1);
        lua_settop(L, -3);
        return value;
    }

    void Write(Action<IntPtr> pushKey, object? value)
    {
        if (!IsAlive) throw new ObjectDisposedException(nameof(LuaTable));
        var L = State.L;
        PushTo(State, L);
        pushKey(L);
        LuaValue.Push(State, L, value);
        lua_rawset(L, -3);
        lua_settop(L, -2);
    }
}
