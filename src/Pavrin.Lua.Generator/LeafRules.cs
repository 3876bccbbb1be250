// Which methods may be leaves (LuaMemberAttribute.Leaf: called from Lua through the FFI), the diagnostic for
// those that may not, and how a leaf's values cross: its shape for the Lua side ("d:dd") and the types of its
// typed C entry.
using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Pavrin.Lua.Generator;

internal static class LeafRules
{
    public static readonly DiagnosticDescriptor NotALeaf = new(
        id: "PLUA001",
        title: "A method marked Leaf cannot be called as a leaf",
        messageFormat: "{0} cannot be a Lua leaf: {1}; it is called through the general path",
        category: "Pavrin.Lua",
        defaultSeverity: DiagnosticSeverity.Warning,
        isEnabledByDefault: true);

    /// <summary>Why the method group cannot be a leaf, or null when it can.</summary>
    public static string? Refusal(List<IMethodSymbol> group, INamedTypeSymbol owner)
    {
        if (group.Count != 1) return "the name has " + group.Count + " overloads";
        var m = group[0];
        if (!m.IsStatic && owner.TypeKind == TypeKind.Struct) return "an instance method of a struct gets its self by value, not by handle";
        foreach (var p in m.Parameters)
        {
            if (p.IsParams) return "parameter '" + p.Name + "' is a params array";
            if (p.IsOptional) return "parameter '" + p.Name + "' is optional";
            if (Code(p.Type) == null) return "parameter '" + p.Name + "' is " + Shown(p.Type) + ", not double, float, int, long or bool";
        }
        if (!m.ReturnsVoid && Code(m.ReturnType) == null) return "the result is " + Shown(m.ReturnType) + ", not void, double, float, int, long or bool";
        return null;
    }

    /// <summary>The letter of a plain type: d double, f float, i int, l long, b bool; null for any other.</summary>
    static char? Code(ITypeSymbol t) => t.SpecialType switch
    {
        SpecialType.System_Double => 'd',
        SpecialType.System_Single => 'f',
        SpecialType.System_Int32 => 'i',
        SpecialType.System_Int64 => 'l',
        SpecialType.System_Boolean => 'b',
        _ => null,
    };

    /// <summary>"result:parameters" ("d:dd", "v:" for a void method without parameters).</summary>
    public static string Shape(IMethodSymbol m)
    {
        var chars = new char[m.Parameters.Length];
        for (var i = 0; i < chars.Length; i++) chars[i] = Code(m.Parameters[i].Type)!.Value;
        return (m.ReturnsVoid ? 'v' : Code(m.ReturnType)!.Value) + ":" + new string(chars);
    }

    /// <summary>The C# type of a parameter in the entry: a bool crosses as a byte (bool is not blittable).</summary>
    public static string EntryType(ITypeSymbol t) => Code(t) switch
    {
        'd' => "double",
        'f' => "float",
        'i' => "int",
        'l' => "long",
        _ => "byte",
    };

    /// <summary>The C# result type of the entry: a long comes back as a double (the FFI would box a 64-bit
    /// integer), a bool as a byte.</summary>
    public static string EntryResult(IMethodSymbol m) => m.ReturnsVoid ? "void" : Code(m.ReturnType) switch
    {
        'd' or 'l' => "double",
        'f' => "float",
        'i' => "int",
        _ => "byte",
    };

    /// <summary>An entry argument as the method's parameter.</summary>
    public static string Argument(ITypeSymbol t, string name) => Code(t) == 'b' ? name + " != 0" : name;

    /// <summary>A statement returning the method's result <paramref name="call"/> from the entry.</summary>
    public static string Return(IMethodSymbol m, string call) => m.ReturnsVoid ? call + "; return;" : Code(m.ReturnType) switch
    {
        'l' => "return (double)" + call + ";",
        'b' => "return " + call + " ? (byte)1 : (byte)0;",
        _ => "return " + call + ";",
    };

    static string Shown(ITypeSymbol t) => t.ToDisplayString(TypeCategory.Shown);
}
