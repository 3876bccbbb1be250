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

/// <summary>Makes a member visible to Lua on a type exposed with <c>OptIn</c>; on any exposed method it can also
/// ask for the fast call of <see cref="Leaf"/>.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor)]
public sealed class LuaMemberAttribute : Attribute
{
    /// <summary>
    /// The method is a leaf: it never calls back into Lua (no Lua callbacks, no events or messages that scripts
    /// may listen to) and never yields. Its parameters and result must be plain: <c>double</c>, <c>float</c>,
    /// <c>int</c>, <c>long</c>, <c>bool</c> (and a <c>void</c> result); instance or static; one overload of that
    /// name. Scripts then call it through LuaJIT's FFI, which the JIT compiles into the calling loop, instead of
    /// through the Lua C interface. LuaJIT forbids re-entering the state from a function called that way, hence
    /// the promise. The generator reports a build diagnostic when the method cannot be a leaf.
    /// </summary>
    public bool Leaf { get; set; }
}

/// <summary>Keeps a public member of an exposed type out of Lua.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor)]
public sealed class LuaHideAttribute : Attribute;

/// <summary>
/// Binds, in this assembly, the types of the referenced assembly of that name that are marked
/// <c>[Engine.ScriptVisible]</c>, with their <c>[Engine.ScriptMember]</c> members: an assembly below the
/// binding (the engine's) declares its surface next to its code with marks of its own, and the generator
/// writes the wrappers here. A name the compilation does not reference is a build error.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaExposeAssemblyAttribute : Attribute
{
    public LuaExposeAssemblyAttribute(string assemblyName) => AssemblyName = assemblyName;

    public string AssemblyName { get; }
}
