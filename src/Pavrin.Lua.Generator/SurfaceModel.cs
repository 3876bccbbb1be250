// What one exposed type shows to Lua: its module path and kind, and its members grouped as the wrappers
// need them (method groups by name and static-ness, properties and fields, events, enum values).
using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Pavrin.Lua.Generator;

internal sealed class SurfaceModel
{
    public SurfaceModel(INamedTypeSymbol type, string path)
    {
        Type = type;
        Path = path;
    }

    public INamedTypeSymbol Type { get; }

    public string Path { get; }

    public List<IMethodSymbol> Constructors { get; } = new();

    /// <summary>Method groups keyed by (name, static).</summary>
    public Dictionary<(string name, bool isStatic), List<IMethodSymbol>> Methods { get; } = new();

    public List<(string name, bool isStatic, ITypeSymbol type, string kind, bool read, bool write, ISymbol symbol)> Properties { get; } = new();

    public List<IEventSymbol> Events { get; } = new();

    public List<(string name, object? value)> EnumValues { get; } = new();

    /// <summary>Method groups asked to be leaves, with where they were asked (for the diagnostic).</summary>
    public Dictionary<(string name, bool isStatic), Location?> LeafRequests { get; } = new();

    /// <summary>The method groups that get a leaf entry (asked for and allowed by <see cref="LeafRules"/>).</summary>
    public HashSet<(string name, bool isStatic)> Leaves { get; } = new();

    public string Kind => Type.TypeKind switch
    {
        TypeKind.Enum => "Enum",
        TypeKind.Struct => "Struct",
        TypeKind.Interface => "Interface",
        _ => Type.IsStatic ? "StaticClass" : "Class",
    };
}
