// Finds the exposed types of a compilation ([LuaExpose] types and [assembly: LuaExposeType] entries),
// selects the members that can cross to Lua and the methods that are leaves.
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Pavrin.Lua.Generator;

internal static class SurfaceCollector
{
    const string ExposeName = "Pavrin.Lua.LuaExposeAttribute";
    const string ExposeTypeName = "Pavrin.Lua.LuaExposeTypeAttribute";
    const string MemberName = "Pavrin.Lua.LuaMemberAttribute";
    const string HideName = "Pavrin.Lua.LuaHideAttribute";

    public static List<SurfaceModel> Collect(Compilation compilation, List<Diagnostic> diagnostics)
    {
        var models = new List<SurfaceModel>();
        var seen = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        foreach (var type in AllTypes(compilation.Assembly.GlobalNamespace))
        {
            var attr = type.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == ExposeName);
            if (attr == null || !seen.Add(type)) continue;
            var optIn = Named(attr, "OptIn") is true;
            var path = Named(attr, "Path") as string ?? PathOf(type);
            var model = new SurfaceModel(type, path);
            foreach (var m in type.GetMembers())
            {
                if (HasAttribute(m, HideName)) continue;
                // An implicit default constructor cannot carry the attribute: it counts as opted in.
                if (optIn && !HasAttribute(m, MemberName) && m is not IMethodSymbol { MethodKind: MethodKind.Constructor, IsImplicitlyDeclared: true }) continue;
                Add(model, m, compilation);
                RequestLeaf(model, m, diagnostics);
            }
            ResolveLeaves(model, diagnostics);
            models.Add(model);
        }
        foreach (var attr in compilation.Assembly.GetAttributes())
        {
            if (attr.AttributeClass?.ToDisplayString() != ExposeTypeName) continue;
            if (attr.ConstructorArguments.Length < 1 || attr.ConstructorArguments[0].Value is not INamedTypeSymbol type) continue;
            if (!seen.Add(type)) continue;
            var names = attr.ConstructorArguments.Length > 1
                ? attr.ConstructorArguments[1].Values.Select(v => v.Value as string).Where(s => s != null).Select(s => s!).ToList()
                : new List<string>();
            var model = new SurfaceModel(type, Named(attr, "Path") as string ?? PathOf(type));
            if (names.Count == 0)
                foreach (var m in type.GetMembers()) Add(model, m, compilation);
            else
                foreach (var name in names)
                    foreach (var m in Lookup(type, name)) Add(model, m, compilation);
            RequestLeaves(model, attr, names, diagnostics);
            ResolveLeaves(model, diagnostics);
            models.Add(model);
        }
        return models;
    }

    /// <summary>A method marked [LuaMember(Leaf = true)] asks for a leaf entry.</summary>
    static void RequestLeaf(SurfaceModel model, ISymbol m, List<Diagnostic> diagnostics)
    {
        var attr = m.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == MemberName);
        if (attr == null || Named(attr, "Leaf") is not true) return;
        var where = attr.ApplicationSyntaxReference?.GetSyntax().GetLocation() ?? m.Locations.FirstOrDefault();
        if (m is IMethodSymbol { MethodKind: MethodKind.Ordinary } method) model.LeafRequests[(method.Name, method.IsStatic)] = where;
        else diagnostics.Add(Diagnostic.Create(LeafRules.NotALeaf, where, model.Path + "." + m.Name, "only methods can be leaves"));
    }

    /// <summary>The names of an [assembly: LuaExposeType(..., Leaf = [...])] ask for leaf entries.</summary>
    static void RequestLeaves(SurfaceModel model, AttributeData attr, List<string> names, List<Diagnostic> diagnostics)
    {
        var leaves = attr.NamedArguments.FirstOrDefault(kv => kv.Key == "Leaf").Value;
        if (leaves.Kind != TypedConstantKind.Array || leaves.IsNull) return;
        var where = attr.ApplicationSyntaxReference?.GetSyntax().GetLocation();
        foreach (var name in leaves.Values.Select(v => v.Value as string))
        {
            if (name == null) continue;
            var found = false;
            if (names.Count == 0 || names.Contains(name))
                foreach (var isStatic in new[] { false, true })
                    if (model.Methods.ContainsKey((name, isStatic)))
                    {
                        model.LeafRequests[(name, isStatic)] = where;
                        found = true;
                    }
            if (!found) diagnostics.Add(Diagnostic.Create(LeafRules.NotALeaf, where, model.Path + "." + name, "no exposed method has that name"));
        }
    }

    static void ResolveLeaves(SurfaceModel model, List<Diagnostic> diagnostics)
    {
        foreach (var request in model.LeafRequests)
        {
            var reason = model.Methods.TryGetValue(request.Key, out var group) ? LeafRules.Refusal(group, model.Type) : "it is not exposed to Lua";
            if (reason == null) model.Leaves.Add(request.Key);
            else diagnostics.Add(Diagnostic.Create(LeafRules.NotALeaf, request.Value, model.Path + "." + request.Key.name, reason));
        }
    }

    /// <summary>The public members of that name on the type and its bases, most derived first, overridden ones once.</summary>
    static IEnumerable<ISymbol> Lookup(INamedTypeSymbol type, string name)
    {
        var found = new List<ISymbol>();
        var signatures = new HashSet<string>();
        for (var t = type; t != null; t = t.BaseType)
            foreach (var m in t.GetMembers(name))
            {
                if (m is IMethodSymbol { MethodKind: MethodKind.Constructor } && !SymbolEqualityComparer.Default.Equals(t, type)) continue;
                var key = m is IMethodSymbol ms ? name + "(" + string.Join(",", ms.Parameters.Select(p => p.Type.ToDisplayString())) + ")" + ms.IsStatic : name;
                if (signatures.Add(key)) found.Add(m);
            }
        return found;
    }

    static void Add(SurfaceModel model, ISymbol m, Compilation compilation)
    {
        if (m.DeclaredAccessibility != Accessibility.Public || m.IsImplicitlyDeclared && m is not IMethodSymbol { MethodKind: MethodKind.Constructor }) return;
        var type = model.Type;
        switch (m)
        {
            case IFieldSymbol f when type.TypeKind == TypeKind.Enum:
                if (f.HasConstantValue) model.EnumValues.Add((f.Name, f.ConstantValue));
                break;
            case IMethodSymbol { MethodKind: MethodKind.Constructor } c:
                if (c.IsStatic || type.IsAbstract || type.IsStatic || type.TypeKind is TypeKind.Enum or TypeKind.Interface) return;
                if (type.TypeKind == TypeKind.Struct && c.Parameters.Length == 0 && c.IsImplicitlyDeclared) return;
                if (CanCall(c, compilation)) model.Constructors.Add(c);
                break;
            case IMethodSymbol { MethodKind: MethodKind.Ordinary } method:
                var callable = Closed(method, compilation);
                if (callable == null || !CanCall(callable, compilation)) return;
                var key = (method.Name, method.IsStatic);
                if (!model.Methods.TryGetValue(key, out var group)) model.Methods[key] = group = new List<IMethodSymbol>();
                group.Add(callable);
                break;
            case IPropertySymbol p when !p.IsIndexer && TypeCategory.Supported(p.Type) && p.RefKind == RefKind.None && Accessible(p.Type, compilation):
                var read = p.GetMethod is { DeclaredAccessibility: Accessibility.Public };
                var write = p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } && !(type.TypeKind == TypeKind.Struct && !p.IsStatic);
                if (read || write) model.Properties.Add((p.Name, p.IsStatic, p.Type, "property", read, write, p));
                break;
            case IFieldSymbol f when TypeCategory.Supported(f.Type) && Accessible(f.Type, compilation):
                var writable = !f.IsReadOnly && !f.IsConst && !(type.TypeKind == TypeKind.Struct && !f.IsStatic);
                model.Properties.Add((f.Name, f.IsStatic || f.IsConst, f.Type, "field", true, writable, f));
                break;
            case IEventSymbol e when e.Type.TypeKind == TypeKind.Delegate && Accessible(e.Type, compilation):
                if (type.TypeKind != TypeKind.Struct) model.Events.Add(e);
                break;
        }
    }

    /// <summary>A generic method whose type parameters all appear as parameter types becomes callable with each
    /// one closed over its class constraint (object without one); other generic methods are not exposed.</summary>
    static IMethodSymbol? Closed(IMethodSymbol m, Compilation compilation)
    {
        if (!m.IsGenericMethod) return m;
        var args = new List<ITypeSymbol>();
        foreach (var tp in m.TypeParameters)
        {
            if (!m.Parameters.Any(p => SymbolEqualityComparer.Default.Equals(p.Type, tp))) return null;
            var constraint = tp.ConstraintTypes.FirstOrDefault(c => c.TypeKind == TypeKind.Class);
            if (constraint == null && (tp.HasValueTypeConstraint || tp.HasUnmanagedTypeConstraint || tp.ConstraintTypes.Length > 0)) return null;
            args.Add(constraint ?? compilation.GetSpecialType(SpecialType.System_Object));
        }
        return m.Construct(args.ToArray());
    }

    static bool CanCall(IMethodSymbol m, Compilation compilation)
    {
        if (m.ReturnsByRef || m.ReturnsByRefReadonly) return false;
        if (!m.ReturnsVoid && (!TypeCategory.Supported(m.ReturnType) || !Accessible(m.ReturnType, compilation))) return false;
        foreach (var p in m.Parameters)
        {
            if (p.RefKind != RefKind.None || !TypeCategory.Supported(p.Type) || !Accessible(p.Type, compilation)) return false;
            if (p.IsParams && p.Type is not IArrayTypeSymbol) return false;
        }
        return true;
    }

    static bool Accessible(ITypeSymbol t, Compilation compilation) => compilation.IsSymbolAccessibleWithin(t, compilation.Assembly);

    static object? Named(AttributeData a, string name) =>
        a.NamedArguments.FirstOrDefault(kv => kv.Key == name).Value is { IsNull: false } v ? v.Value : null;

    static bool HasAttribute(ISymbol s, string name) => s.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == name);

    /// <summary>Namespace and containing types joined by dots ("Framework.ResManager", "Starter").</summary>
    public static string PathOf(INamedTypeSymbol t)
    {
        var parts = new List<string>();
        for (ISymbol? s = t; s is INamedTypeSymbol nt; s = nt.ContainingType) parts.Insert(0, nt.Name);
        var ns = t.ContainingNamespace;
        return ns == null || ns.IsGlobalNamespace ? string.Join(".", parts) : ns.ToDisplayString() + "." + string.Join(".", parts);
    }

    static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var t in ns.GetTypeMembers())
            foreach (var x in WithNested(t)) yield return x;
        foreach (var child in ns.GetNamespaceMembers())
            foreach (var t in AllTypes(child)) yield return t;
    }

    static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol t)
    {
        yield return t;
        foreach (var n in t.GetTypeMembers())
            foreach (var x in WithNested(n)) yield return x;
    }
}
