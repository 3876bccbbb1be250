using Pavrin.Lua.Native;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

public sealed unsafe partial class LuaState
{
    readonly Dictionary<Type, int> _classTables = new();
    readonly Dictionary<IntPtr, Type> _typeByTable = new();
    readonly Dictionary<string, Type> _typeByName = new(StringComparer.Ordinal);
    bool _started;

    /// <summary>Creates a state with every registered class bound and the base scripts started: what a host
    /// that needs nothing in between uses.</summary>
    public static LuaState Open(ILuaFileLoader? loader = null) => Open(loader, RaisingStubs.Available);

    internal static LuaState Open(ILuaFileLoader? loader, bool stubs)
    {
        var s = new LuaState(loader, stubs);
        try
        {
            s.BindAll();
            s.Start();
            return s;
        }
        catch
        {
            s.Dispose();
            throw;
        }
    }

    /// <summary>Binds every class of <see cref="LuaRegistry"/> (base classes before derived ones). Binding a
    /// class twice does nothing. Main thread.</summary>
    public void BindAll()
    {
        // The stubs of every class in one batch: one mapping for all instead of a page per class.
        if (RaisesInStubs) RaisingStubs.Prepare(LuaRegistry.All.SelectMany(i => i.Built.RaisingEntries));
        foreach (var info in LuaRegistry.All) Bind(info);
    }

    /// <summary>Makes one class visible under its module path: its class table (static members, constructors
    /// as <c>Class(...)</c> and <c>Class.New(...)</c>, enumeration values) and the metatable of its instances,
    /// which also reach the members of bound base classes.</summary>
    /// <exception cref="InvalidOperationException">The class tables could not be built (a bug of the registration).</exception>
    public void Bind(LuaClassInfo info)
    {
        ThrowIfDisposed();
        if (_classTables.ContainsKey(info.Type)) return;
        var baseInfo = info.IsStatic ? null : LuaRegistry.FindBase(info.Type);
        if (baseInfo != null) Bind(baseInfo);
        var built = info.Built;
        var top = lua_gettop(L);
        lua_checkstack(L, 16);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _classFnRef);
        lua_createtable(L, 0, 12);
        var decl = lua_gettop(L);
        PushString(L, info.Path);
        RawSetField(L, decl, "path");
        if (info.IsStatic)
        {
            lua_pushboolean(L, 1);
            RawSetField(L, decl, "static");
        }
        // Methods, static functions and constructors behind native stubs raise their own errors: binding.lua
        // hands them to scripts as they are instead of wrapping them. (BindAll made every class's stubs at once.)
        var extensions = LuaRegistry.ExtensionsOf(info.Type).ToList();
        if (RaisesInStubs) RaisingStubs.Prepare(built.RaisingEntries.Concat(extensions.Select(e => e.fn)));
        string[] sections = ["methods", "getters", "setters", "smethods", "sgetters", "ssetters"];
        foreach (var _ in sections) lua_createtable(L, 0, 8);
        // Extension methods first, so that a method the class declares itself keeps its name.
        foreach (var (name, fn, _) in extensions)
        {
            PushFunction(L, RaisesInStubs ? RaisingStubs.Of(fn) : fn);
            RawSetField(L, decl + 1 + (int)LuaSection.Method, name);
        }
        foreach (var (section, name, fn) in built.Functions)
        {
            var entry = RaisesInStubs && LuaClassBuilder.Raises(section) ? RaisingStubs.Of(fn) : fn;
            if (section == LuaSection.Constructor)
            {
                PushFunction(L, entry);
                RawSetField(L, decl, "ctor");
                continue;
            }
            PushFunction(L, entry);
            RawSetField(L, decl + 1 + (int)section, name);
        }
        for (var i = sections.Length - 1; i >= 0; i--) RawSetField(L, decl, sections[i]);
        if (built.Leaves.Count > 0) PushLeaves(decl, built);
        if (built.EnumValues.Count > 0)
        {
            lua_createtable(L, 0, built.EnumValues.Count);
            foreach (var (name, value) in built.EnumValues)
            {
                lua_pushnumber(L, value);
                RawSetField(L, decl + 1, name);
            }
            RawSetField(L, decl, "enum");
        }
        if (baseInfo != null && _boundMetatables.TryGetValue(baseInfo.Type, out var baseMt))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, baseMt);
            RawSetField(L, decl, "base");
            lua_rawgeti(L, LUA_REGISTRYINDEX, _classTables[baseInfo.Type]);
            RawSetField(L, decl, "baseclass");
        }
        if (PCall(1, 2) != LUA_OK)
        {
            var error = PopErrorText();
            lua_settop(L, top);
            throw new InvalidOperationException("binding " + info.Path + " failed: " + error);
        }
        _typeByTable[lua_topointer(L, -1)] = info.Type;
        _classTables[info.Type] = luaL_ref(L, LUA_REGISTRYINDEX);
        if (lua_type(L, -1) == LUA_TTABLE) _boundMetatables[info.Type] = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);
        _resolvedMetatables.Clear();
        _typeByName[info.Path] = info.Type;
        if (info.Type.FullName != null) _typeByName.TryAdd(info.Type.FullName, info.Type);
        _typeByName.TryAdd(info.Type.Name, info.Type);
    }

    /// <summary>Sets decl.leaves and decl.sleaves (instance and static): name → { entry, shape }.</summary>
    void PushLeaves(int decl, LuaClassBuilder built)
    {
        lua_createtable(L, 0, 4);
        lua_createtable(L, 0, 4);
        var leaves = lua_gettop(L) - 1;
        foreach (var (name, isStatic, entry, shape) in built.Leaves)
        {
            lua_createtable(L, 2, 0);
            lua_pushlightuserdata(L, entry);
            lua_rawseti(L, -2, 1);
            PushString(L, shape);
            lua_rawseti(L, -2, 2);
            RawSetField(L, leaves + (isStatic ? 1 : 0), name);
        }
        RawSetField(L, decl, "sleaves");
        RawSetField(L, decl, "leaves");
    }

    /// <summary>True when the type's class tables exist in this state.</summary>
    public bool IsBound(Type type) => _classTables.ContainsKey(type);

    /// <summary>Runs the base scripts once: the beats <c>UpdateBeat</c>, <c>LateUpdateBeat</c>,
    /// <c>FixedUpdateBeat</c> and the coroutine helpers (<c>coroutine.start</c>, <c>wait</c>, <c>step</c>,
    /// <c>stop</c>). A second call does nothing.</summary>
    public void Start()
    {
        ThrowIfDisposed();
        if (_started) return;
        _started = true;
        var top = lua_gettop(L);
        foreach (var script in (string[])["event.lua", "coroutine.lua"])
        {
            if (!LoadChunk(LuaScripts.Read(script), "@Pavrin/" + script, out var error))
                throw new InvalidOperationException(script + " does not load: " + error);
            lua_rawgeti(L, LUA_REGISTRYINDEX, _binderRef);
            if (PCall(1, 0) != LUA_OK)
            {
                var text = PopErrorText();
                lua_settop(L, top);
                throw new InvalidOperationException(script + " failed: " + text);
            }
        }
    }

    /// <summary>True after <see cref="Start"/>.</summary>
    public bool IsStarted => _started;

    /// <summary>The host type of a bound class table, or of a class name ("Engine.Transform", "Transform").</summary>
    internal Type? TypeAt(IntPtr L, int idx)
    {
        var t = lua_type(L, idx);
        if (t == LUA_TTABLE) return _typeByTable.GetValueOrDefault(lua_topointer(L, idx));
        if (t == LUA_TSTRING) return _typeByName.GetValueOrDefault(Native.LuaApi.ToString(L, idx)!);
        return null;
    }

    /// <summary>How scripts know a host type: its module path when bound, Lua's type for numbers and strings.</summary>
    internal string LuaNameOf(Type type)
    {
        if (_classTables.ContainsKey(type)) return LuaRegistry.Find(type)?.Path ?? type.Name;
        if (type == typeof(string)) return "string";
        if (type == typeof(bool)) return "boolean";
        if (type.IsPrimitive) return "number";
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (_classTables.ContainsKey(t)) return (type.FullName ?? type.Name) + " (" + LuaRegistry.Find(t)?.Path + ")";
        return type.FullName ?? type.Name;
    }
}
