using Engine;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>Pushes the value at a dotted path of globals ("Main", "Framework.ResManager"), read raw; nil
    /// when a step is missing or not a table.</summary>
    void PushPath(string path)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        foreach (var part in path.Split('.'))
        {
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_settop(L, -2);
                lua_pushnil(L);
                return;
            }
            RawGetField(L, lua_gettop(L), part);
            lua_remove(L, -2);
        }
    }

    /// <summary>A reference to the function at a dotted global path (owned by the caller), or null; a missing
    /// function is logged at error level unless <paramref name="logMissing"/> is false.</summary>
    public LuaFunction? GetFunction(string path, bool logMissing = true)
    {
        ThrowIfDisposed();
        ReleasePending();
        var top = lua_gettop(L);
        PushPath(path);
        LuaFunction? fn = null;
        if (lua_type(L, -1) == LUA_TFUNCTION) fn = new LuaFunction(this, L, -1);
        else if (logMissing) Log.Error("Lua function " + path + " does not exist");
        lua_settop(L, top);
        return fn;
    }

    /// <summary>A reference to the table at a dotted global path (owned by the caller), or null.</summary>
    public LuaTable? GetTable(string path)
    {
        ThrowIfDisposed();
        var top = lua_gettop(L);
        PushPath(path);
        var t = lua_type(L, -1) == LUA_TTABLE ? new LuaTable(this, L, -1) : null;
        lua_settop(L, top);
        return t;
    }

    /// <summary>A global (dotted path) as a host value; writing sets it (the parent tables must exist).</summary>
    public object? this[string path]
    {
        get
        {
            ThrowIfDisposed();
            var top = lua_gettop(L);
            PushPath(path);
            var value = LuaValue.ToObject(this, L, -1);
            lua_settop(L, top);
            return value;
        }
        set
        {
            ThrowIfDisposed();
            var top = lua_gettop(L);
            var dot = path.LastIndexOf('.');
            if (dot < 0) lua_pushvalue(L, LUA_GLOBALSINDEX);
            else PushPath(path[..dot]);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_settop(L, top);
                throw new InvalidOperationException("no table at " + path[..Math.Max(dot, 0)]);
            }
            PushString(L, path[(dot + 1)..]);
            LuaValue.Push(this, L, value);
            lua_rawset(L, -3);
            lua_settop(L, top);
        }
    }

    /// <summary>A new empty table (owned by the caller).</summary>
    public LuaTable NewTable()
    {
        ThrowIfDisposed();
        lua_createtable(L, 0, 0);
        var t = new LuaTable(this, L, -1);
        lua_settop(L, -2);
        return t;
    }
}
