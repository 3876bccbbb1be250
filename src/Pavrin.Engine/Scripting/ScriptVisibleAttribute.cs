// Marks of the engine's script surface. The engine cannot reference the Lua binding, so it declares what
// scripts see with attributes of its own; the binding's source generator reads them from this assembly and
// writes the wrappers in Pavrin.Lua. The same generator checks the marks when the engine builds.
namespace Engine;

/// <summary>
/// Makes a type visible to scripts under its namespace and containing types as a module path
/// (<c>Engine.Transform</c>, <c>Engine.Input.Simulated</c>). An enumeration shows all its values; any other
/// type only the members marked <see cref="ScriptMemberAttribute"/>, plus those named in <see cref="Inherited"/>.
/// Members a base type declares are otherwise seen through the base type's own registration.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class ScriptVisibleAttribute : Attribute
{
    /// <summary>The module path, when it is not the type's full name.</summary>
    public string? Path { get; set; }

    /// <summary>Public members of base types that scripts also see on this type, by name (every public
    /// member of that name the base types declare). A name that matches none is a build error.</summary>
    public string[]? Inherited { get; set; }

    /// <summary>Every public constructor of the type is visible, also those that cannot carry
    /// <see cref="ScriptMemberAttribute"/>: the one the compiler declares for a class without constructors, a
    /// record's primary constructor. A build error when the type has no public constructor.</summary>
    public bool Constructors { get; set; }
}
