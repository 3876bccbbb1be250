// Builds the surface of one exposed type: a [LuaExpose] type of the compilation, or an [Engine.ScriptVisible]
// type (of the compilation, or of a referenced assembly that [assembly: LuaExposeAssembly] names). Selects the
// members that cross to Lua and the methods that are leaves, reports what a declaration asks for and cannot
// get, and writes the wrapper.
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;

namespace Pavrin.Lua.Generator;

/// <summary>
/// Turns a type symbol into a TypeSurface: its path, class name, wrapper source and diagnostics.
/// FromLuaExpose and FromScriptVisible choose the members and hand each to Add, which either puts
/// it into the SurfaceModel or returns the reason it cannot cross. FromReferences finds marked
/// types in other assemblies and passes them to FromScriptVisible. Finish comes last, because a
/// leaf can be judged only when all overloads of its name are in the model. StrayMark stands apart
/// and reports marks that no type mark covers. Model and diagnostics list belong to one call;
/// nothing is shared between types.
/// </summary>
internal static class SurfaceCollector
{
    /// <summary>
    /// These serve both as metadata names for lookup and as text compared with ToDisplayString. The
    /// two spellings agree for a top-level, non-generic class; a nested one would be "A+B" in the
    /// first and "A.B" in the second.
    /// </summary>
    public const string ExposeName = "Pavrin.Lua.LuaExposeAttribute";
    public const string MemberName = "Pavrin.Lua.LuaMemberAttribute";
    public const string HideName = "Pavrin.Lua.LuaHideAttribute";
    public const string ExposeAssemblyName = "Pavrin.Lua.LuaExposeAssemblyAttribute";
    public const string VisibleName = "Engine.ScriptVisibleAttribute";
    public const string ScriptMemberName = "Engine.ScriptMemberAttribute";
    const string RegistryName = "Pavrin.Lua.LuaRegistry";

    /// <summary>Whether the compilation can hold wrappers (it sees the binding's registry).</summary>
    public static bool Binds(Compilation compilation) => compilation.GetTypeByMetadataName(RegistryName) != null;

    /// <summary>A [LuaExpose] type: every public member it declares but the [LuaHide] ones, or with OptIn the
    /// [LuaMember] ones (and an implicit default constructor, which cannot carry the mark). Members that were
    /// not marked and cannot cross are left out; marked ones are reported.</summary>
    public static TypeSurface FromLuaExpose(INamedTypeSymbol type, AttributeData attr, Compilation compilation)
    {
        var diagnostics = new List<DiagnosticInfo>();
        // An absent argument comes back as null, which is not true, so OptIn is off by default.
        var optIn = Named(attr, "OptIn") is true;
        var model = new SurfaceModel(type, Named(attr, "Path") as string ?? PathOf(type));
        // These wrappers are compiled into the type's own assembly, so they may name its internal
        // types.
        var accessible = new Accessibility(compilation, publicOnly: false);
        foreach (var m in type.GetMembers())
        {
            // Hiding is tested first, so a member that carries both marks is left out without a
            // diagnostic.
            if (HasAttribute(m, HideName)) continue;
            var marked = HasAttribute(m, MemberName);
            if (optIn && !marked && m is not IMethodSymbol { MethodKind: MethodKind.Constructor, IsImplicitlyDeclared: true }) continue;
            var refusal = Add(model, m, accessible);
            // An unmarked member that was refused also reaches the else branch; RequestLeaf finds
            // no mark on it and returns, so nothing is reported.
            if (refusal != null && marked) diagnostics.Add(DiagnosticInfo.Create(SurfaceDiagnostics.CannotCross, MarkLocation(m, MemberName), model.Path + "." + Shown(m), refusal));
            else RequestLeaf(model, m, MemberName, diagnostics);
        }
        return Finish(model, compilation, diagnostics);
    }

    /// <summary>An [Engine.ScriptVisible] type: all values of an enumeration; of other types the members marked
    /// [Engine.ScriptMember], every public constructor when Constructors is set, and the base types'
    /// members named in Inherited. Bound from another assembly, so everything it shows must be public.</summary>
    public static TypeSurface FromScriptVisible(INamedTypeSymbol type, AttributeData attr, Compilation compilation)
    {
        var diagnostics = new List<DiagnosticInfo>();
        var model = new SurfaceModel(type, Named(attr, "Path") as string ?? PathOf(type));
        // A type read from a compiled assembly has no attribute syntax. Its own location is then
        // used, which is not in source either, and DiagnosticInfo.Create reduces that to no
        // location.
        var where = attr.ApplicationSyntaxReference?.GetSyntax().GetLocation() ?? type.Locations.FirstOrDefault();
        var accessible = new Accessibility(compilation, publicOnly: true);
        // Tested before any member, so a type that is not public yields this one diagnostic rather
        // than one for each member.
        if (!accessible.Of(type))
        {
            diagnostics.Add(DiagnosticInfo.Create(SurfaceDiagnostics.CannotCross, where, model.Path, "the type is not public"));
            return Finish(model, compilation, diagnostics);
        }
        if (type.TypeKind == TypeKind.Enum)
        {
            // The returned reasons are dropped on purpose: the member list of an enumeration also
            // holds a constructor, which Add refuses and nobody asked for.
            foreach (var m in type.GetMembers()) Add(model, m, accessible);
            return Finish(model, compilation, diagnostics);
        }
        foreach (var m in type.GetMembers())
        {
            if (!HasAttribute(m, ScriptMemberName)) continue;
            var refusal = Add(model, m, accessible);
            if (refusal != null) diagnostics.Add(DiagnosticInfo.Create(SurfaceDiagnostics.CannotCross, MarkLocation(m, ScriptMemberName), model.Path + "." + Shown(m), refusal));
            else RequestLeaf(model, m, ScriptMemberName, diagnostics);
        }
        if (Named(attr, "Constructors") is true)
        {
            // Marked constructors were already added by the loop above; taking them again would
            // list them twice. A struct's implicit parameterless constructor is left out as well,
            // so it does not count as a public constructor in the next test.
            var ctors = type.InstanceConstructors.Where(c => c.DeclaredAccessibility == Microsoft.CodeAnalysis.Accessibility.Public &&
                                                               !(type.TypeKind == TypeKind.Struct && c.Parameters.Length == 0 && c.IsImplicitlyDeclared) &&
                                                               !HasAttribute(c, ScriptMemberName)).ToList();
            // When the only public constructor carries the member mark, ctors is empty but the
            // type does have a bound constructor, so nothing is reported.
            if (ctors.Count == 0 && !type.InstanceConstructors.Any(c => HasAttribute(c, ScriptMemberName)))
                diagnostics.Add(DiagnosticInfo.Create(SurfaceDiagnostics.NamesNothing, where, model.Path, "Constructors = true",
                    "the type has no public constructor"));
            foreach (var c in ctors)
                if (Add(model, c, accessible) is { } refusal)
                    diagnostics.Add(DiagnosticInfo.Create(SurfaceDiagnostics.CannotCross, where, model.Path + ".New", refusal));
        }
        // These members are added without RequestLeaf, so a Leaf mark on a base member has no
        // effect here. They still join the method groups: an inherited overload of a declared
        // leaf's name makes the group two and the leaf is refused.
        foreach (var name in Strings(attr, "Inherited"))
        {
            // The search starts at the base type, so a name that only the type itself declares
            // counts as not found. An interface has no base type and finds nothing.
            var found = type.BaseType == null ? new List<ISymbol>() : Lookup(type.BaseType, name).ToList();
            if (found.Count == 0)
            {
                diagnostics.Add(DiagnosticInfo.Create(SurfaceDiagnostics.NamesNothing, where, model.Path, "Inherited name '" + name + "'",
                    "no base type of " + Shown(type) + " declares a public member of that name"));
                continue;
            }
            // A name can stand for several overloads; each is added or refused by itself.
            foreach (var m in found)
                if (Add(model, m, accessible) is { } refusal)
                    diagnostics.Add(DiagnosticInfo.Create(SurfaceDiagnostics.CannotCross, where, model.Path + "." + Shown(m), refusal));
        }
        return Finish(model, compilation, diagnostics);
    }

    /// <summary>The [Engine.ScriptVisible] types of the referenced assemblies named by
    /// [assembly: LuaExposeAssembly(name)]; a name that is not referenced is reported.</summary>
    public static EquatableArray<TypeSurface> FromReferences(Compilation compilation, CancellationToken cancel)
    {
        var surfaces = new List<TypeSurface>();
        foreach (var attr in compilation.Assembly.GetAttributes())
        {
            if (attr.AttributeClass?.ToDisplayString() != ExposeAssemblyName) continue;
            // An attribute without exactly one non-null string argument is passed over without a
            // diagnostic.
            if (attr.ConstructorArguments.Length != 1 || attr.ConstructorArguments[0].Value is not string name) continue;
            // Matches the simple assembly name, case included; version and key play no part.
            var assembly = compilation.SourceModule.ReferencedAssemblySymbols.FirstOrDefault(a => a.Name == name);
            if (assembly == null)
            {
                var where = attr.ApplicationSyntaxReference?.GetSyntax().GetLocation();
                var missing = DiagnosticInfo.Create(SurfaceDiagnostics.NamesNothing, where, "LuaExposeAssembly", "'" + name + "'",
                    "the compilation references no assembly of that name");
                // A surface that only carries the diagnostic. Its null source keeps it out of the
                // generated files and the registration, so the empty path and class name are not
                // used.
                surfaces.Add(new TypeSurface("", "", null, new EquatableArray<DiagnosticInfo>(new[] { missing })));
                continue;
            }
            foreach (var type in AllTypes(assembly.GlobalNamespace))
            {
                // The walk covers a whole assembly, so it can be given up between any two types.
                cancel.ThrowIfCancellationRequested();
                var visible = type.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == VisibleName);
                // Marked types that are not public are passed on too; FromScriptVisible reports
                // them.
                if (visible != null) surfaces.Add(FromScriptVisible(type, visible, compilation));
            }
        }
        return new EquatableArray<TypeSurface>(surfaces);
    }

    /// <summary>A member mark ([LuaMember] or [Engine.ScriptMember]) on a member of a type without the
    /// matching type mark: reported, since nothing would bind it.</summary>
    public static EquatableArray<DiagnosticInfo> StrayMark(ISymbol member, string markName, string typeMarkName)
    {
        var type = member.ContainingType;
        // A marked symbol outside any type has no type mark to miss and yields an empty result.
        if (type == null || type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == typeMarkName))
            return new EquatableArray<DiagnosticInfo>(System.Array.Empty<DiagnosticInfo>());
        var mark = Short(markName);
        var info = DiagnosticInfo.Create(SurfaceDiagnostics.NotExposed, MarkLocation(member, markName), Shown(type) + "." + Shown(member), mark,
            Shown(type), Short(typeMarkName));
        return new EquatableArray<DiagnosticInfo>(new[] { info });
    }

    /// <summary>
    /// Gives the name as written in brackets: "Pavrin.Lua.LuaMemberAttribute" becomes "LuaMember".
    /// Without a dot, LastIndexOf gives -1 and the cut starts at 0, keeping the whole name.
    /// </summary>
    static string Short(string attributeName)
    {
        var name = attributeName.Substring(attributeName.LastIndexOf('.') + 1);
        return name.EndsWith("Attribute", System.StringComparison.Ordinal) ? name.Substring(0, name.Length - "Attribute".Length) : name;
    }

    static TypeSurface Finish(SurfaceModel model, Compilation compilation, List<DiagnosticInfo> diagnostics)
    {
        // Has to precede the two steps below: the writer receives the model with its leaves
        // settled, and the diagnostics array is a copy of the list as it stands at the end.
        ResolveLeaves(model, diagnostics);
        var className = ClassNameOf(model.Path);
        // Without the registry the source stays null, and the generator then reports the
        // diagnostics but adds no file.
        var source = Binds(compilation) ? new WrapperWriter(model, className).Write() : null;
        return new TypeSurface(model.Path, className, source, new EquatableArray<DiagnosticInfo>(diagnostics));
    }

    /// <summary>"LuaWrap_" and the path with dots as '_' and '_' doubled, so that two paths never share a name.</summary>
    static string ClassNameOf(string path) =>
        "LuaWrap_" + string.Concat(path.Select(c => c == '_' ? "__" : char.IsLetterOrDigit(c) ? c.ToString() : "_"));

    /// <summary>A method marked Leaf asks for a leaf entry.</summary>
    static void RequestLeaf(SurfaceModel model, ISymbol m, string markName, List<DiagnosticInfo> diagnostics)
    {
        var attr = m.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == markName);
        if (attr == null || Named(attr, "Leaf") is not true) return;
        var where = MarkLocation(m, markName);
        // The key is name and staticness, not signature. Two marked overloads share one request,
        // the later location replacing the earlier, so the group is reported once.
        if (m is IMethodSymbol { MethodKind: MethodKind.Ordinary } method) model.LeafRequests[(method.Name, method.IsStatic)] = where;
        else diagnostics.Add(DiagnosticInfo.Create(LeafRules.NotALeaf, where, model.Path + "." + m.Name, "only methods can be leaves"));
    }

    /// <summary>
    /// Settles the requests against the complete groups. With Foo(int) marked and Foo(string) also
    /// bound, the group has 2 methods and Refusal names the overloads. A refused method stays in
    /// model.Methods and so remains bound, only not as a leaf.
    /// </summary>
    static void ResolveLeaves(SurfaceModel model, List<DiagnosticInfo> diagnostics)
    {
        foreach (var request in model.LeafRequests)
        {
            var reason = model.Methods.TryGetValue(request.Key, out var group) ? LeafRules.Refusal(group, model.Type) : "it is not exposed to Lua";
            if (reason == null) model.Leaves.Add(request.Key);
            else diagnostics.Add(DiagnosticInfo.Create(LeafRules.NotALeaf, request.Value, model.Path + "." + request.Key.name, reason));
        }
    }

    /// <summary>
    /// Points at the attribute itself where its syntax is known, else at the member's first
    /// location. The result may be null, which DiagnosticInfo.Create accepts.
    /// </summary>
    static Location? MarkLocation(ISymbol m, string markName) =>
        m.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == markName)?.ApplicationSyntaxReference?.GetSyntax().GetLocation()
        ?? m.Locations.FirstOrDefault();

    /// <summary>The public members of that name on the type and its bases, most derived first, overridden ones once.</summary>
    static IEnumerable<ISymbol> Lookup(INamedTypeSymbol type, string name)
    {
        var found = new List<ISymbol>();
        var signatures = new HashSet<string>();
        // Climbs until there is no base type, so members of object are found too. Going upwards
        // makes the most derived declaration the first to claim its key.
        for (var t = type; t != null; t = t.BaseType)
            foreach (var m in t.GetMembers(name))
            {
                // Skipped before a key is taken, so a non-public member does not hide a public one
                // further up.
                if (m.DeclaredAccessibility != Microsoft.CodeAnalysis.Accessibility.Public) continue;
                if (m is IMethodSymbol { MethodKind: MethodKind.Constructor }) continue;
                // An instance Foo(int) gets the key "Foo(int)False" and a static one
                // "Foo(int)True", so both stay. An override has the key of the method it
                // overrides, which is then dropped. Other members use the bare name, so the
                // nearest one wins.
                var key = m is IMethodSymbol ms ? name + "(" + string.Join(",", ms.Parameters.Select(p => p.Type.ToDisplayString())) + ")" + ms.IsStatic : name;
                if (signatures.Add(key)) found.Add(m);
            }
        return found;
    }

    /// <summary>Adds the member to the model; returns why it cannot cross, or null (also for members that are
    /// no part of a surface, such as the compiler's own).</summary>
    static string? Add(SurfaceModel model, ISymbol m, Accessibility accessible)
    {
        // Null here means nothing to report, not that the member was added. Implicit constructors
        // go on, since a class without a written constructor can still be created.
        if (m.IsImplicitlyDeclared && m is not IMethodSymbol { MethodKind: MethodKind.Constructor }) return null;
        if (m.DeclaredAccessibility != Microsoft.CodeAnalysis.Accessibility.Public) return "it is not public";
        var type = model.Type;
        switch (m)
        {
            // Must stand before the general field case, which would otherwise take enumeration
            // values for ordinary fields.
            case IFieldSymbol f when type.TypeKind == TypeKind.Enum:
                if (f.HasConstantValue) model.EnumValues.Add((f.Name, f.ConstantValue));
                return null;
            case IMethodSymbol { MethodKind: MethodKind.Constructor } c:
                if (c.IsStatic) return "a static constructor";
                if (type.IsAbstract || type.IsStatic || type.TypeKind is TypeKind.Enum or TypeKind.Interface) return "its type cannot be constructed";
                // Neither bound as a constructor nor reported.
                if (type.TypeKind == TypeKind.Struct && c.Parameters.Length == 0 && c.IsImplicitlyDeclared) return null;
                if (CannotCall(c, accessible) is { } ctorRefusal) return ctorRefusal;
                model.Constructors.Add(c);
                return null;
            case IMethodSymbol { MethodKind: MethodKind.Ordinary } method:
                // From here on the closed form is checked and stored, so the type checks see
                // object or the constraint class instead of an open type parameter.
                var callable = Closed(method, accessible.Compilation);
                if (callable == null) return "a generic method whose type parameters are not all parameter types, or that are constrained to value types or interfaces";
                if (CannotCall(callable, accessible) is { } refusal) return refusal;
                // Static and instance methods of one name form separate groups, and the overload
                // count for leaves is taken within one group.
                var key = (method.Name, method.IsStatic);
                if (!model.Methods.TryGetValue(key, out var group)) model.Methods[key] = group = new List<IMethodSymbol>();
                group.Add(callable);
                return null;
            // Property and event accessors appear in the member list as methods of their own and
            // end here, as do operators. The reason is reported only if that very symbol carries a
            // mark.
            case IMethodSymbol other:
                return "a " + other.MethodKind.ToString().ToLowerInvariant() + " is not bound";
            case IPropertySymbol p:
                if (p.IsIndexer) return "indexers are not bound";
                if (p.RefKind != RefKind.None) return "it returns by reference";
                if (TypeRefusal(p.Type, accessible) is { } propertyRefusal) return propertyRefusal;
                var read = p.GetMethod is { DeclaredAccessibility: Microsoft.CodeAnalysis.Accessibility.Public };
                // An init accessor does not count as a setter. Instance properties of structs are
                // read-only for scripts, because a struct's self crosses by value and a write
                // would change only the copy.
                var write = p.SetMethod is { DeclaredAccessibility: Microsoft.CodeAnalysis.Accessibility.Public, IsInitOnly: false } && !(type.TypeKind == TypeKind.Struct && !p.IsStatic);
                if (!read && !write) return "it has no public accessor that scripts can use";
                model.Properties.Add((p.Name, p.IsStatic, p.Type, "property", read, write, p));
                return null;
            case IFieldSymbol f:
                if (TypeRefusal(f.Type, accessible) is { } fieldRefusal) return fieldRefusal;
                // The same rule as for properties: an instance field of a struct can be read but
                // not written.
                var writable = !f.IsReadOnly && !f.IsConst && !(type.TypeKind == TypeKind.Struct && !f.IsStatic);
                // A constant has no instance to be read from, so it is listed with the static
                // members.
                model.Properties.Add((f.Name, f.IsStatic || f.IsConst, f.Type, "field", true, writable, f));
                return null;
            case IEventSymbol e:
                if (e.Type.TypeKind != TypeKind.Delegate) return "its type is not a delegate";
                if (!accessible.Of(e.Type)) return "its type " + Shown(e.Type) + " is not " + accessible.Word;
                if (type.TypeKind == TypeKind.Struct) return "events of structs are not bound";
                model.Events.Add(e);
                return null;
            // Nested types come here; they become surfaces only through a type mark of their own.
            default:
                return null;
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
            // The parameter's type must be the type parameter itself: Foo<T>(T x) passes,
            // Foo<T>(List<T> x) does not.
            if (!m.Parameters.Any(p => SymbolEqualityComparer.Default.Equals(p.Type, tp))) return null;
            var constraint = tp.ConstraintTypes.FirstOrDefault(c => c.TypeKind == TypeKind.Class);
            // "where T : Animal" with a class Animal closes over Animal, and "where T : class"
            // over object. A struct constraint, or an interface without a class, gives null, since
            // object would not satisfy it.
            if (constraint == null && (tp.HasValueTypeConstraint || tp.HasUnmanagedTypeConstraint || tp.ConstraintTypes.Length > 0)) return null;
            args.Add(constraint ?? compilation.GetSpecialType(SpecialType.System_Object));
        }
        // The arguments were gathered in the order of the type parameters, which is how Construct
        // matches them.
        return m.Construct(args.ToArray());
    }

    /// <summary>
    /// Returns the first obstacle found, result before parameters, or null when the method can be
    /// called. Generic methods must be closed before they come here.
    /// </summary>
    static string? CannotCall(IMethodSymbol m, Accessibility accessible)
    {
        if (m.ReturnsByRef || m.ReturnsByRefReadonly) return "it returns by reference";
        if (!m.ReturnsVoid && TypeRefusal(m.ReturnType, accessible) is { } result) return "the result: " + result;
        foreach (var p in m.Parameters)
        {
            if (p.RefKind != RefKind.None) return "parameter '" + p.Name + "' is " + p.RefKind.ToString().ToLowerInvariant();
            if (TypeRefusal(p.Type, accessible) is { } parameter) return "parameter '" + p.Name + "': " + parameter;
            // Params can be declared on collection types other than arrays; such a parameter is
            // refused even where its type alone would pass the check above.
            if (p.IsParams && p.Type is not IArrayTypeSymbol) return "parameter '" + p.Name + "' is a params collection that is not an array";
        }
        return null;
    }

    /// <summary>
    /// The order decides the message: a type that cannot cross at all is reported as such even if
    /// it is not accessible either.
    /// </summary>
    static string? TypeRefusal(ITypeSymbol t, Accessibility accessible)
    {
        if (!TypeCategory.Supported(t)) return Shown(t) + " cannot cross (pointers, spans, open generic types)";
        if (!accessible.Of(t)) return Shown(t) + " is not " + accessible.Word;
        return null;
    }

    /// <summary>Whether the wrappers can name a type: accessible in the compilation, and public throughout for
    /// types bound from another assembly.</summary>
    sealed class Accessibility
    {
        readonly bool _publicOnly;

        public Accessibility(Compilation compilation, bool publicOnly)
        {
            Compilation = compilation;
            _publicOnly = publicOnly;
        }

        public Compilation Compilation { get; }

        /// <summary>
        /// Completes the refusal texts, as in "Foo is not public".
        /// </summary>
        public string Word => _publicOnly ? "public" : "accessible here";

        /// <summary>
        /// The first test follows the language's access rules seen from this assembly, internals
        /// included; the second narrows that to public for types bound from elsewhere.
        /// </summary>
        public bool Of(ITypeSymbol t) =>
            Compilation.IsSymbolAccessibleWithin(t, Compilation.Assembly) && (!_publicOnly || Public(t));

        /// <summary>
        /// Looks through the whole type: List&lt;Foo[]&gt; is public only if Foo is, and a nested
        /// type only if its containers are. Type parameters and other kinds have no accessibility
        /// of their own to test, so they pass.
        /// </summary>
        static bool Public(ITypeSymbol t) => t switch
        {
            IArrayTypeSymbol a => Public(a.ElementType),
            ITypeParameterSymbol => true,
            INamedTypeSymbol n => n.DeclaredAccessibility == Microsoft.CodeAnalysis.Accessibility.Public &&
                                  (n.ContainingType == null || Public(n.ContainingType)) && n.TypeArguments.All(Public),
            _ => true,
        };
    }

    /// <summary>
    /// An argument that is absent and one set to null both give null. Not for array arguments,
    /// whose Value throws; those are read by Strings.
    /// </summary>
    static object? Named(AttributeData a, string name) =>
        a.NamedArguments.FirstOrDefault(kv => kv.Key == name).Value is { IsNull: false } v ? v.Value : null;

    static IEnumerable<string> Strings(AttributeData a, string name)
    {
        var v = a.NamedArguments.FirstOrDefault(kv => kv.Key == name).Value;
        // An absent argument has a default constant, whose kind is not Array, so it gives an empty
        // sequence too. Null elements are dropped below.
        if (v.Kind != TypedConstantKind.Array || v.IsNull) return Enumerable.Empty<string>();
        return v.Values.Select(x => x.Value as string).Where(s => s != null).Select(s => s!);
    }

    /// <summary>
    /// Compares the exact class; an attribute derived from the named one does not count.
    /// </summary>
    static bool HasAttribute(ISymbol s, string name) => s.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == name);

    /// <summary>
    /// A constructor's symbol name is ".ctor"; messages show it as New, the same word used for the
    /// constructors of a Constructors mark.
    /// </summary>
    static string Shown(ISymbol s) => s switch
    {
        IMethodSymbol { MethodKind: MethodKind.Constructor } => "New",
        ITypeSymbol t => t.ToDisplayString(TypeCategory.Shown),
        _ => s.Name,
    };

    /// <summary>Namespace and containing types joined by dots ("Framework.ResManager", "Starter").</summary>
    public static string PathOf(INamedTypeSymbol t)
    {
        var parts = new List<string>();
        // Walks outwards and inserts at the front: for B nested in A in namespace N the list grows
        // from [B] to [A, B], giving "N.A.B".
        for (ISymbol? s = t; s is INamedTypeSymbol nt; s = nt.ContainingType) parts.Insert(0, nt.Name);
        var ns = t.ContainingNamespace;
        return ns == null || ns.IsGlobalNamespace ? string.Join(".", parts) : ns.ToDisplayString() + "." + string.Join(".", parts);
    }

    /// <summary>
    /// Yields lazily, a namespace's own types before those of its child namespaces, so the caller's
    /// cancellation check runs between types.
    /// </summary>
    static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var t in ns.GetTypeMembers())
            foreach (var x in WithNested(t)) yield return x;
        foreach (var child in ns.GetNamespaceMembers())
            foreach (var t in AllTypes(child)) yield return t;
    }

    /// <summary>
    /// The type itself comes first, then its nested types to any depth.
    /// </summary>
    static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol t)
    {
        yield return t;
        foreach (var n in t.GetTypeMembers())
            foreach (var x in WithNested(n)) yield return x;
    }
}
