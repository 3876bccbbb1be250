namespace Pavrin.Lua;

/// <summary>
/// Exposes a class, struct, enum or static class to Lua under its namespace as a module path
/// (<c>Framework.ResManager</c>; a class without namespace at the top level). By default every public
/// member the type declares is visible (constructors, methods, properties, fields, events) except those
/// marked <see cref="LuaHideAttribute"/>; with <see cref="OptIn"/> only members marked
/// <see cref="LuaMemberAttribute"/> are. Inherited members come from the base class's own registration.
/// The wrappers are generated at build time by Pavrin.Lua.Generator (referenced as an analyzer).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class LuaExposeAttribute : Attribute
{
    /// <summary>Only members marked <see cref="LuaMemberAttribute"/> are visible.</summary>
    public bool OptIn { get; set; }

    /// <summary>The module path, when it is not the type's full name.</summary>
    public string? Path { get; set; }
}

/// <summary>Makes a member visible to Lua on a type exposed with <c>OptIn</c>.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor)]
public sealed class LuaMemberAttribute : Attribute;

/// <summary>Keeps a public member of an exposed type out of Lua.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor)]
public sealed class LuaHideAttribute : Attribute;

/// <summary>
/// Exposes a type of an assembly that cannot reference the binding (the engine's types): the named
/// members (declared or inherited, public), or every public member the type declares when none are
/// named. Put the attributes of one surface together in one file.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaExposeTypeAttribute : Attribute
{
    public LuaExposeTypeAttribute(Type type, params string[] members)
    {
        Type = type;
        Members = members;
    }

    public Type Type { get; }

    public string[] Members { get; }

    /// <summary>The module path, when it is not the type's full name.</summary>
    public string? Path { get; set; }
}
