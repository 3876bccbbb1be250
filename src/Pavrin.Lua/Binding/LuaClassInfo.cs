namespace Pavrin.Lua;

/// <summary>The kind of a bound type.</summary>
public enum LuaClassKind
{
    Class,
    StaticClass,
    Struct,
    Enum,
    Interface,
}

/// <summary>
/// One bound host type: its module path and the generated registration of its members. Made by generated
/// code and added to <see cref="LuaRegistry"/>; bound into each state by <see cref="LuaState.Bind"/>.
/// </summary>
public sealed class LuaClassInfo
{
    readonly Action<LuaClassBuilder> _register;
    LuaClassBuilder? _built;

    public LuaClassInfo(Type type, string path, LuaClassKind kind, Action<LuaClassBuilder> register)
    {
        Type = type;
        Path = path;
        Kind = kind;
        _register = register;
    }

    public Type Type { get; }

    /// <summary>Where scripts find the class ("Framework.ResManager", "Starter").</summary>
    public string Path { get; }

    public LuaClassKind Kind { get; }

    /// <summary>True when the type has no instances in Lua (static classes and enumerations).</summary>
    public bool IsStatic => Kind is LuaClassKind.StaticClass or LuaClassKind.Enum;

    internal LuaClassBuilder Built
    {
        get
        {
            if (_built != null) return _built;
            var b = new LuaClassBuilder();
            _register(b);
            return _built = b;
        }
    }

    /// <summary>The members as declared by the generated registration.</summary>
    public IReadOnlyList<LuaMemberDescription> Members => Built.Members;
}
