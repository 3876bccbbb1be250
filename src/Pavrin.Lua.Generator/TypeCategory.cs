// How a parameter or result type crosses the boundary: which LuaCall reader, overload test and push
// the generated wrapper uses for it.
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Pavrin.Lua.Generator;

internal enum Category
{
    Double,
    Single,
    Integer,
    UInt64,
    Bool,
    String,
    Bytes,
    Enum,
    Vector2,
    Vector3,
    Quaternion,
    Color,
    LuaFunction,
    LuaTable,
    Delegate,
    Type,
    Object,
    Class,
    Other,
}

internal static class TypeCategory
{
    public static readonly SymbolDisplayFormat Code = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    public static readonly SymbolDisplayFormat Shown = new(
        typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameAndContainingTypesAndNamespaces,
        genericsOptions: SymbolDisplayGenericsOptions.IncludeTypeParameters,
        miscellaneousOptions: SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    public static Category Of(ITypeSymbol t)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_Double: return Category.Double;
            case SpecialType.System_Single: return Category.Single;
            case SpecialType.System_Int32:
            case SpecialType.System_Int64:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_UInt32:
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
                return Category.Integer;
            case SpecialType.System_UInt64: return Category.UInt64;
            case SpecialType.System_Boolean: return Category.Bool;
            case SpecialType.System_String: return Category.String;
            case SpecialType.System_Object: return Category.Object;
        }
        if (t is IArrayTypeSymbol { Rank: 1 } a && a.ElementType.SpecialType == SpecialType.System_Byte) return Category.Bytes;
        if (t.TypeKind == TypeKind.Enum) return Category.Enum;
        if (t.TypeKind == TypeKind.Delegate) return Category.Delegate;
        var name = t.ToDisplayString(Shown);
        switch (name)
        {
            case "System.Numerics.Vector2": return Category.Vector2;
            case "System.Numerics.Vector3": return Category.Vector3;
            case "System.Numerics.Quaternion": return Category.Quaternion;
            case "Engine.Color": return Category.Color;
            case "Pavrin.Lua.LuaFunction": return Category.LuaFunction;
            case "Pavrin.Lua.LuaTable": return Category.LuaTable;
            case "System.Type": return Category.Type;
        }
        if (t.IsReferenceType && t.TypeKind is TypeKind.Class or TypeKind.Interface && t is not IArrayTypeSymbol && !IsGenericCollection(t))
            return Category.Class;
        return Category.Other;
    }

    // Lists and maps given by scripts as tables go through the general converter.
    static bool IsGenericCollection(ITypeSymbol t) =>
        t is INamedTypeSymbol { IsGenericType: true } n && n.ConstructedFrom.ToDisplayString(Shown) == "System.Collections.Generic.List<T>";

    /// <summary>Whether a value of the type can cross at all (no pointers, by-ref-like or open generic types).</summary>
    public static bool Supported(ITypeSymbol t) =>
        t is not IPointerTypeSymbol && t is not IFunctionPointerTypeSymbol && !t.IsRefLikeType &&
        t.TypeKind != TypeKind.TypeParameter && t is not IErrorTypeSymbol &&
        !(t is INamedTypeSymbol n && n.TypeArguments.Any(a => a.TypeKind == TypeKind.TypeParameter));

    public static string IntegerRange(ITypeSymbol t) => t.SpecialType switch
    {
        SpecialType.System_Int32 => "int.MinValue, int.MaxValue",
        SpecialType.System_Int64 => "-9007199254740992L, 9007199254740992L",
        SpecialType.System_Int16 => "short.MinValue, short.MaxValue",
        SpecialType.System_UInt16 => "0, ushort.MaxValue",
        SpecialType.System_UInt32 => "0, uint.MaxValue",
        SpecialType.System_Byte => "0, byte.MaxValue",
        _ => "sbyte.MinValue, sbyte.MaxValue",
    };

    /// <summary>An expression reading stack index <paramref name="idx"/> as <paramref name="t"/>.</summary>
    public static string Read(ITypeSymbol t, string idx, string where)
    {
        var code = t.ToDisplayString(Code);
        var w = "\"" + where + "\"";
        return Of(t) switch
        {
            Category.Double => $"global::Pavrin.Lua.LuaCall.Number(L, {idx}, F, {w})",
            Category.Single => $"global::Pavrin.Lua.LuaCall.Single(L, {idx}, F, {w})",
            Category.Integer => $"({code})global::Pavrin.Lua.LuaCall.Integer(L, {idx}, F, {w}, {IntegerRange(t)})",
            Category.UInt64 => $"global::Pavrin.Lua.LuaCall.UInt64(L, {idx}, F, {w})",
            Category.Bool => $"global::Pavrin.Lua.LuaCall.Bool(L, {idx}, F, {w})",
            Category.String => $"global::Pavrin.Lua.LuaCall.String(L, {idx}, F, {w})",
            Category.Bytes => $"global::Pavrin.Lua.LuaCall.Bytes(L, {idx}, F, {w})",
            Category.Enum => $"global::Pavrin.Lua.LuaCall.Enum<{code}>(L, {idx}, F, {w})",
            Category.Vector2 => $"global::Pavrin.Lua.LuaCall.Vector2(L, {idx}, F, {w})",
            Category.Vector3 => $"global::Pavrin.Lua.LuaCall.Vector3(L, {idx}, F, {w})",
            Category.Quaternion => $"global::Pavrin.Lua.LuaCall.Quaternion(L, {idx}, F, {w})",
            Category.Color => $"global::Pavrin.Lua.LuaCall.Color(L, {idx}, F, {w})",
            Category.LuaFunction => $"global::Pavrin.Lua.LuaCall.Function(L, {idx}, F, {w})",
            Category.LuaTable => $"global::Pavrin.Lua.LuaCall.Table(L, {idx}, F, {w})",
            Category.Delegate => $"global::Pavrin.Lua.LuaCall.Delegate<{code}>(L, {idx}, F, {w})",
            Category.Type => $"global::Pavrin.Lua.LuaCall.Type(L, {idx}, F, {w})",
            Category.Object => $"global::Pavrin.Lua.LuaCall.Any(L, {idx})",
            Category.Class => $"global::Pavrin.Lua.LuaCall.Object<{code}>(L, {idx}, F, {w})",
            _ => $"global::Pavrin.Lua.LuaCall.Arg<{code}>(L, {idx}, F, {w})",
        };
    }

    /// <summary>An expression testing whether stack index <paramref name="idx"/> fits <paramref name="t"/> (overloads).</summary>
    public static string Test(ITypeSymbol t, string idx) => Of(t) switch
    {
        Category.Double or Category.Single or Category.Integer or Category.UInt64 => $"global::Pavrin.Lua.LuaCall.IsNumber(L, {idx})",
        Category.Bool => $"global::Pavrin.Lua.LuaCall.IsBool(L, {idx})",
        Category.String or Category.Bytes => $"global::Pavrin.Lua.LuaCall.IsString(L, {idx})",
        Category.Enum => $"global::Pavrin.Lua.LuaCall.IsEnum(L, {idx})",
        Category.Vector2 or Category.Vector3 or Category.Quaternion or Category.Color => $"global::Pavrin.Lua.LuaCall.IsValueTable(L, {idx})",
        Category.LuaFunction or Category.Delegate => $"global::Pavrin.Lua.LuaCall.IsFunction(L, {idx})",
        Category.LuaTable => $"global::Pavrin.Lua.LuaCall.IsTable(L, {idx})",
        Category.Type => $"global::Pavrin.Lua.LuaCall.IsType(L, {idx})",
        Category.Object => "true",
        Category.Class => $"global::Pavrin.Lua.LuaCall.IsObject<{t.ToDisplayString(Code)}>(L, {idx})",
        _ => $"global::Pavrin.Lua.LuaCall.IsArg<{t.ToDisplayString(Code)}>(L, {idx})",
    };

    /// <summary>How loosely a parameter type matches: overloads with looser parameters are tried later.</summary>
    public static int Looseness(ITypeSymbol t) => Of(t) switch
    {
        Category.Object => 3,
        Category.Other => 2,
        Category.String or Category.Bytes or Category.Class => 1,
        _ => 0,
    };

    /// <summary>A statement pushing <paramref name="value"/> of type <paramref name="t"/>.</summary>
    public static string Push(ITypeSymbol t, string value) => Of(t) switch
    {
        Category.Double or Category.Single or Category.Integer or Category.UInt64 => $"global::Pavrin.Lua.LuaCall.PushNumber(L, (double){value});",
        Category.Enum => $"global::Pavrin.Lua.LuaCall.PushNumber(L, (double)(long){value});",
        Category.Bool => $"global::Pavrin.Lua.LuaCall.PushBool(L, {value});",
        Category.String => $"global::Pavrin.Lua.LuaCall.PushString(L, {value});",
        Category.Bytes => $"global::Pavrin.Lua.LuaCall.PushBytes(L, {value});",
        Category.Vector2 => $"global::Pavrin.Lua.LuaCall.PushVector2(L, {value});",
        Category.Vector3 => $"global::Pavrin.Lua.LuaCall.PushVector3(L, {value});",
        Category.Quaternion => $"global::Pavrin.Lua.LuaCall.PushQuaternion(L, {value});",
        Category.Color => $"global::Pavrin.Lua.LuaCall.PushColor(L, {value});",
        _ => $"global::Pavrin.Lua.LuaCall.PushObject(L, {value});",
    };
}
