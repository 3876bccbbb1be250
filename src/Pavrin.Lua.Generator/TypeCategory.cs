// How a parameter or result type crosses the boundary: which LuaCall reader, overload test and push
// the generated wrapper uses for it.
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Pavrin.Lua.Generator;

/// <summary>
/// TypeCategory.Of picks the member, and Read, Test, Looseness and Push each switch on it with a
/// catch-all arm. A member added here without its own arms therefore still compiles and gets Arg,
/// IsArg, looseness 0 and PushObject.
/// </summary>
internal enum Category
{
    /// <summary>
    /// The four numeric members share the IsNumber test and PushNumber, so overloads that differ
    /// only in numeric type get the same test and the same looseness; only reading tells them
    /// apart.
    /// </summary>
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
    Map,
    List,
    Class,
    Other,
}

/// <summary>
/// The methods return C# text that is spliced into a wrapper, so the names L and, for Read, F must
/// be in scope there. Read and Test give expressions, Push a whole statement with its semicolon.
/// Push puts a cast directly before numeric and enum values, so the value has to be a simple
/// expression: in a + b the cast would bind to a alone. Map and List are read from tables but have
/// no arm in Push, so they go out through PushObject.
/// </summary>
internal static class TypeCategory
{
    /// <summary>
    /// Used for types written into generated code: the global:: prefix makes a name resolve
    /// whatever namespace or usings surround it, while special types keep their keywords, as in
    /// int.
    /// </summary>
    public static readonly SymbolDisplayFormat Code = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    /// <summary>
    /// Used for comparing names, without the global:: prefix. The literals in Of, IsGenericList,
    /// IsMap and ListElement must match its output exactly, down to the type parameters and the
    /// space in Dictionary&lt;TKey, TValue&gt;; a change of format would make those matches fail
    /// without an error.
    /// </summary>
    public static readonly SymbolDisplayFormat Shown = new(
        typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameAndContainingTypesAndNamespaces,
        genericsOptions: SymbolDisplayGenericsOptions.IncludeTypeParameters,
        miscellaneousOptions: SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    /// <summary>
    /// The first match wins, so the order runs from exact types to broad ones.
    /// Dictionary&lt;string, object&gt; is also a reference type of kind Class, and would be taken
    /// for Class if the map check came after that one.
    /// </summary>
    public static Category Of(ITypeSymbol t)
    {
        // An enum reports no special type even though its values are integers, so it passes
        // through to its own check. Types such as char and decimal have no case here and end as
        // Other.
        switch (t.SpecialType)
        {
            // Seven integer types share one category because Read separates them by cast and by
            // IntegerRange. The ulong type stays apart: its reader takes no bounds, and
            // IntegerRange has no arm for it.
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
        // Must come before the list check, which would accept byte[] as a list of plain elements.
        // As Bytes it is tested with IsString instead of as a collection. Only one-dimensional
        // arrays match; byte[,] ends as Other.
        if (t is IArrayTypeSymbol { Rank: 1 } a && a.ElementType.SpecialType == SpecialType.System_Byte) return Category.Bytes;
        // These two checks catch concrete enums and delegates such as System.Action. The base
        // types System.Enum and System.Delegate are themselves of kind Class and end in that
        // category.
        if (t.TypeKind == TypeKind.Enum) return Category.Enum;
        if (t.TypeKind == TypeKind.Delegate) return Category.Delegate;
        // The remaining special cases are recognised by full name only, so a renamed or moved type
        // loses its reader and falls to the checks below. System.Type would then become Class, and
        // the struct Vector3 would become Other.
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
        // Only string keys with object values count as a map. Dictionary<string, int> fails this
        // check and continues down to Class.
        if (IsMap(t)) return Category.Map;
        // Both conditions matter: int[] and List<int> become List, while List<ulong> has an
        // element that is not plain and goes on.
        if (ListElement(t) is { } element && IsPlain(element)) return Category.List;
        // The kind pattern covers Class or Interface together, and the conditions after it apply
        // to both. Excluding List<T> here sends a List<ulong> to Other instead of treating it as a
        // bound object.
        if (t.IsReferenceType && t.TypeKind is TypeKind.Class or TypeKind.Interface && t is not IArrayTypeSymbol && !IsGenericList(t))
            return Category.Class;
        // Reached by structs without a case of their own, nullable values such as int?, and arrays
        // whose elements are not plain. Their looseness is 2, so overloads with more exact
        // parameters are tried first.
        return Category.Other;
    }

    // Lists of other elements given by scripts as tables go through the general converter.
    static bool IsGenericList(ITypeSymbol t) =>
        t is INamedTypeSymbol { IsGenericType: true } n && n.ConstructedFrom.ToDisplayString(Shown) == "System.Collections.Generic.List<T>";

    /// <summary>Dictionary&lt;string, object&gt; or IDictionary&lt;string, object&gt;: a script's table is copied into one.</summary>
    static bool IsMap(ITypeSymbol t) =>
        t is INamedTypeSymbol { IsGenericType: true, TypeArguments.Length: 2 } n &&
        n.TypeArguments[0].SpecialType == SpecialType.System_String && n.TypeArguments[1].SpecialType == SpecialType.System_Object &&
        n.ConstructedFrom.ToDisplayString(Shown) is "System.Collections.Generic.Dictionary<TKey, TValue>" or "System.Collections.Generic.IDictionary<TKey, TValue>";

    /// <summary>The element of T[], List&lt;T&gt; or IList&lt;T&gt;; null for other types.</summary>
    public static ITypeSymbol? ListElement(ITypeSymbol t)
    {
        // An array of higher rank, such as int[,], matches neither check and gives null.
        if (t is IArrayTypeSymbol { Rank: 1 } a) return a.ElementType;
        // ConstructedFrom turns List<int> back into List<T>, so one literal covers all element
        // types. The match is on the exact type: a class derived from List<int> gives null.
        if (t is INamedTypeSymbol { IsGenericType: true, TypeArguments.Length: 1 } n &&
            n.ConstructedFrom.ToDisplayString(Shown) is "System.Collections.Generic.List<T>" or "System.Collections.Generic.IList<T>")
            return n.TypeArguments[0];
        // Read may use the result without a null check because Of chooses List only after this
        // method has returned an element.
        return null;
    }

    /// <summary>The element kinds a sequence table is copied into without reflection.</summary>
    static bool IsPlain(ITypeSymbol t) => t.SpecialType is SpecialType.System_String or SpecialType.System_Boolean or
        SpecialType.System_Double or SpecialType.System_Single or SpecialType.System_Int32 or SpecialType.System_Int64 or
        SpecialType.System_Int16 or SpecialType.System_UInt16 or SpecialType.System_UInt32 or SpecialType.System_Byte or
        SpecialType.System_SByte or SpecialType.System_Object;

    /// <summary>Whether a value of the type can cross at all (no pointers, by-ref-like or open generic types).</summary>
    public static bool Supported(ITypeSymbol t) =>
        t is not IPointerTypeSymbol && t is not IFunctionPointerTypeSymbol && !t.IsRefLikeType &&
        t.TypeKind != TypeKind.TypeParameter && t is not IErrorTypeSymbol &&
        !(t is INamedTypeSymbol n && n.TypeArguments.Any(a => a.TypeKind == TypeKind.TypeParameter));

    /// <summary>
    /// Gives both bounds as one text, spliced in as the last two arguments of LuaCall.Integer. For
    /// long they are plus and minus 2^53, the range in which a double holds every integer exactly:
    /// 9007199254740993 would already round to 9007199254740992. The last arm means sbyte, since
    /// Read asks only for Category.Integer and the other six types have arms above.
    /// </summary>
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
        // The type text serves as a cast or a type argument below. The where text goes between
        // quotes unchanged, so it must be valid inside a C# string literal.
        var code = t.ToDisplayString(Code);
        var w = "\"" + where + "\"";
        // For an int at index 2 with where "x" this gives
        // (int)global::Pavrin.Lua.LuaCall.Integer(L, 2, F, "x", int.MinValue, int.MaxValue). The
        // cast is needed because one reader serves all seven integer types. List passes the
        // collection and its element type, so List<int> supplies both itself and int.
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
            Category.Map => $"global::Pavrin.Lua.LuaCall.Map<{code}>(L, {idx}, F, {w})",
            Category.List => $"global::Pavrin.Lua.LuaCall.List<{code}, {ListElement(t)!.ToDisplayString(Code)}>(L, {idx}, F, {w})",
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
        Category.Map or Category.List => $"global::Pavrin.Lua.LuaCall.IsCollection<{t.ToDisplayString(Code)}>(L, {idx})",
        Category.Class => $"global::Pavrin.Lua.LuaCall.IsObject<{t.ToDisplayString(Code)}>(L, {idx})",
        _ => $"global::Pavrin.Lua.LuaCall.IsArg<{t.ToDisplayString(Code)}>(L, {idx})",
    };

    /// <summary>How loosely a parameter type matches: overloads with looser parameters are tried later.</summary>
    public static int Looseness(ITypeSymbol t) => Of(t) switch
    {
        Category.Object => 3,
        Category.Other or Category.Map or Category.List => 2,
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
