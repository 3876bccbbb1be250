using System.Collections;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

public sealed unsafe partial class LuaState
{
    int _cacheRef, _objectMt, _listMt, _mapMt, _delegateMt;
    readonly Dictionary<Type, int> _boundMetatables = new();
    readonly Dictionary<Type, int> _resolvedMetatables = new();

    /// <summary>Pushes the one userdata of a host object (made on first push; cached weakly by handle id).</summary>
    internal void PushObject(IntPtr L, object o)
    {
        if (Objects.TryGetId(o, out var id))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
            lua_rawgeti(L, -1, id);
            if (lua_type(L, -1) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            // Collected but not finalised yet: a new userdata (with a new id) takes over.
            lua_settop(L, -3);
        }
        var mt = MetatableFor(o.GetType());
        var block = (ObjectBlock*)lua_newuserdata(L, (nuint)sizeof(ObjectBlock));
        var nid = Objects.Add(o);
        block->marker = ObjectBlock.Marker;
        block->id = nid;
        lua_rawgeti(L, LUA_REGISTRYINDEX, mt);
        lua_setmetatable(L, -2);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, nid);
        lua_settop(L, -2);
    }

    /// <summary>The host object of the userdata at <paramref name="idx"/>; null for anything else.</summary>
    internal object? ObjectAt(IntPtr L, int idx)
    {
        // Light userdata are bare addresses: never read through one.
        if (lua_type(L, idx) != LUA_TUSERDATA) return null;
        var block = (ObjectBlock*)lua_touserdata(L, idx);
        if (block == null || block->marker != ObjectBlock.Marker) return null;
        return Objects.Get(block->id);
    }

    /// <summary>The handle id of the userdata at <paramref name="idx"/>, or 0.</summary>
    internal static int IdAt(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TUSERDATA) return 0;
        var block = (ObjectBlock*)lua_touserdata(L, idx);
        return block == null || block->marker != ObjectBlock.Marker ? 0 : block->id;
    }

    int MetatableFor(Type type)
    {
        if (_resolvedMetatables.TryGetValue(type, out var mt)) return mt;
        mt = 0;
        for (var t = type; t != null && mt == 0; t = t.BaseType)
            _boundMetatables.TryGetValue(t, out mt);
        if (mt == 0)
        {
            if (typeof(Delegate).IsAssignableFrom(type)) mt = _delegateMt;
            else if (typeof(IDictionary).IsAssignableFrom(type)) mt = _mapMt;
            else if (typeof(IList).IsAssignableFrom(type)) mt = _listMt;
            else mt = _objectMt;
        }
        _resolvedMetatables[type] = mt;
        return mt;
    }
}
