/*
 * Runs the two embedded Lua scripts once while a state is constructed and keeps what they return
 * as registry references, which later pushes and type checks use. InstallPlumbing hands the
 * binding script a table of host functions and settings, then stores its results, including the
 * traceback handler that PCall uses from then on. The values script supplies the four value-type
 * metatables, which SetValueMetatable attaches and ValueKindOf recognises by identity. The slot
 * must be taken before this runs, because closures and the host table carry it.
 */
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

public sealed unsafe partial class LuaState
{
    int _binderRef, _classFnRef, _bindSelfRef;
    int _vector2Mt, _vector3Mt, _quaternionMt, _colorMt;

    /// <summary>Pushes one of the layer's C functions as a closure whose upvalue names this state.</summary>
    internal void PushFunction(IntPtr L, IntPtr fn)
    {
        // The slot number itself travels as the pointer value: slot 1 becomes address 1, which
        // OfUpvalue casts back and uses as _states[0]. It must never be dereferenced.
        lua_pushlightuserdata(L, _slot);
        lua_pushcclosure(L, fn, 1);
    }

    void InstallPlumbing()
    {
        var top = lua_gettop(L);
        if (!LoadChunk(LuaScripts.Read("binding.lua"), "@Pavrin/binding.lua", out var error))
            throw new InvalidOperationException("the binding script does not load: " + error);
        // The marker and the host table are the chunk's two arguments, in that order, matching
        // PCall(2, 1) below.
        lua_pushlightuserdata(L, LuaCall.ErrorMarker);
        lua_createtable(L, 0, 16);
        var host = lua_gettop(L);
        foreach (var (name, fn) in HostFunctions.All)
        {
            PushFunction(L, fn);
            RawSetField(L, host, name);
        }
        // What the Lua functions of leaf methods pass to and read from the typed entries.
        lua_pushnumber(L, _slot);
        RawSetField(L, host, "leafstate");
        lua_pushlightuserdata(L, LeafStatusAddress);
        RawSetField(L, host, "leafstatus");
        lua_pushboolean(L, RaisesInStubs ? 1 : 0);
        RawSetField(L, host, "raising");
        // _tracebackRef is still 0 here, so this call runs without a message handler; the values
        // script below already has one.
        if (PCall(2, 1) != LUA_OK) throw new InvalidOperationException("the binding script failed: " + PopErrorText());
        var binder = lua_gettop(L);
        _binderRef = RefField(binder, "class", out _classFnRef);
        _tracebackRef = FieldRef(binder, "traceback");
        _cacheRef = FieldRef(binder, "cache");
        _objectMt = FieldRef(binder, "object");
        _listMt = FieldRef(binder, "list");
        _mapMt = FieldRef(binder, "map");
        _delegateMt = FieldRef(binder, "delegate");
        _bindSelfRef = FieldRef(binder, "bindself");
        lua_settop(L, top);

        if (!LoadChunk(LuaScripts.Read("values.lua"), "@Pavrin/values.lua", out error))
            throw new InvalidOperationException("the values script does not load: " + error);
        if (PCall(0, 4) != LUA_OK) throw new InvalidOperationException("the values script failed: " + PopErrorText());
        // luaL_ref pops the top value, so the four results are taken last to first: the script
        // returns Vector2, Vector3, Quaternion, Color.
        _colorMt = luaL_ref(L, LUA_REGISTRYINDEX);
        _quaternionMt = luaL_ref(L, LUA_REGISTRYINDEX);
        _vector3Mt = luaL_ref(L, LUA_REGISTRYINDEX);
        _vector2Mt = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);
    }

    /// <summary>Pushes a function that calls <paramref name="fn"/> with <paramref name="self"/> first.</summary>
    internal void PushBoundFunction(IntPtr L, LuaRef fn, LuaRef self)
    {
        lua_checkstack(L, 4);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _bindSelfRef);
        fn.PushTo(this, L);
        self.PushTo(this, L);
        // Either way exactly one value is left on the stack: a failed call's error is replaced by
        // nil and not reported.
        if (lua_pcall(L, 2, 1, 0) == LUA_OK) return;
        lua_pop(L, 1);
        lua_pushnil(L);
    }

    int RefField(int table, string key, out int fieldRef)
    {
        fieldRef = FieldRef(table, key);
        lua_pushvalue(L, table);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>
    /// luaL_ref pops the field, so the stack height is unchanged. The table index must be absolute.
    /// </summary>
    int FieldRef(int table, string key)
    {
        RawGetField(L, table, key);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Gives the table on the top of the stack the metatable of a value type.</summary>
    internal void SetValueMetatable(IntPtr L, ValueKind kind)
    {
        // Any kind not listed, None included, gets the colour metatable.
        lua_rawgeti(L, LUA_REGISTRYINDEX, kind switch
        {
            ValueKind.Vector2 => _vector2Mt,
            ValueKind.Vector3 => _vector3Mt,
            ValueKind.Quaternion => _quaternionMt,
            _ => _colorMt,
        });
        lua_setmetatable(L, -2);
    }

    /// <summary>Which value type's metatable the table at the absolute index <paramref name="idx"/> has.</summary>
    internal ValueKind ValueKindOf(IntPtr L, int idx)
    {
        // Nothing is pushed when there is no metatable, so this return needs no pop.
        if (lua_getmetatable(L, idx) == 0) return ValueKind.None;
        var kind = ValueKind.None;
        if (IsRef(L, _vector3Mt)) kind = ValueKind.Vector3;
        else if (IsRef(L, _vector2Mt)) kind = ValueKind.Vector2;
        else if (IsRef(L, _colorMt)) kind = ValueKind.Color;
        else if (IsRef(L, _quaternionMt)) kind = ValueKind.Quaternion;
        lua_settop(L, -2);
        return kind;
    }

    /// <summary>
    /// Expects the candidate metatable on the top; the pushed reference moves it to -2.
    /// </summary>
    static bool IsRef(IntPtr L, int reference)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
        var same = lua_rawequal(L, -1, -2) != 0;
        lua_settop(L, -2);
        return same;
    }

    internal static IntPtr Fn(delegate* unmanaged[Cdecl]<IntPtr, int> f) => (IntPtr)f;

    /// <summary>
    /// Other exceptions get their type name, as in "InvalidOperationException: no table at Main".
    /// </summary>
    internal static string ExceptionText(Exception e) =>
        e is LuaArgumentException ? e.Message : e.GetType().Name + ": " + e.Message;
}
