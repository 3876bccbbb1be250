/*
 * Checks the generator's answers to surface declarations, in one compilation and across two. The
 * Faults table pairs faulty sources with the diagnostic id and message expected, and one theory
 * runs them all. The remaining tests use LuaExposeAssembly: an assembly named Side is compiled
 * without the binding, turned into a reference and then bound from a Probe compilation that names
 * it. They check that Side itself generates nothing, that Probe generates wrappers for its marked
 * types, and that faults are reported in both places.
 */
using Microsoft.CodeAnalysis;

namespace Pavrin.Lua.Tests.Generator;

/// <summary>What a surface declaration asks for and cannot get is a build error, never dropped silently; what
/// it can get is bound, also from an assembly below the binding.</summary>
public sealed class SurfaceDiagnosticTests
{
    /// <summary>
    /// Puts the types of each row into namespace Probe, which is why the expected messages begin
    /// with Probe.T.
    /// </summary>
    const string Usings = "using Pavrin.Lua; using Engine; namespace Probe; ";

    /// <summary>
    /// Each row holds a source, the diagnostic id and a part of the message. PLUA003 stands for
    /// something that cannot be bound, PLUA002 for a request that matches nothing, and PLUA004 for
    /// a marked member on an unmarked type. Some rows also hold a harmless neighbour, such as the
    /// unmarked G(ref int) of an opt-in type or the Inherited name 'here' that does match. As the
    /// theory accepts exactly one diagnostic, these rows also prove that the neighbour is not
    /// reported.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // Marked members whose values cannot cross.
        { "[ScriptVisible] public class T { [ScriptMember] public void F(ref int x) { } }", "PLUA003", "Probe.T.F cannot be bound to Lua: parameter 'x' is ref" },
        { "[ScriptVisible] public class T { [ScriptMember] public U G<U>() => default; }", "PLUA003", "Probe.T.G cannot be bound to Lua: a generic method whose type parameters are not all parameter types" },
        { "[ScriptVisible] public class T { [ScriptMember] public System.Span<int> S => default; }", "PLUA003", "Probe.T.S cannot be bound to Lua: System.Span<int> cannot cross" },
        { "[ScriptVisible] public class T { [ScriptMember] public int this[int i] => i; }", "PLUA003", "Probe.T.this[] cannot be bound to Lua: indexers are not bound" },
        { "[ScriptVisible] public class T { [ScriptMember] internal int N; }", "PLUA003", "Probe.T.N cannot be bound to Lua: it is not public" },
        // Bound from another assembly, a script-visible type may show only public types.
        { "internal class H { } [ScriptVisible] public class T { [ScriptMember] public void Take(H h) { } }", "PLUA003", "Probe.T.Take cannot be bound to Lua: parameter 'h': Probe.H is not public" },
        { "[ScriptVisible] internal class T { [ScriptMember] public int N; }", "PLUA003", "Probe.T cannot be bound to Lua: the type is not public" },
        { "[LuaExpose(OptIn = true)] public class T { [LuaMember] public void F(out int x) { x = 0; } public void G(ref int x) { } }", "PLUA003", "Probe.T.F cannot be bound to Lua: parameter 'x' is out" },
        // A marked member that cannot cross is reported as such, not as a leaf that is not exposed; a hidden one is not asked for.
        { "[LuaExpose] public class T { [LuaMember(Leaf = true), LuaHide] public int F() => 1; [LuaMember(Leaf = true)] public void G(ref int x) { } }", "PLUA003", "Probe.T.G cannot be bound to Lua: parameter 'x' is ref" },
        // Names that match nothing.
        { "public class B { public int here; internal int secret; } [ScriptVisible(Inherited = [\"here\", \"nope\"])] public class T : B { }", "PLUA002", "Probe.T: Inherited name 'nope' matches nothing: no base type of Probe.T declares a public member of that name" },
        { "public class B { internal int secret; } [ScriptVisible(Inherited = [\"secret\"])] public class T : B { }", "PLUA002", "Inherited name 'secret' matches nothing" },
        { "[ScriptVisible(Constructors = true)] public class T { T(int x) { } }", "PLUA002", "Probe.T: Constructors = true matches nothing: the type has no public constructor" },
        { "[ScriptVisible(Inherited = [\"Value\"])] public class T : B { } public class B { public ref int Value => throw null; }", "PLUA003", "Probe.T.Value cannot be bound to Lua: it returns by reference" },
        // Member marks on a type without the type's mark.
        { "public class T { [ScriptMember] public int X; }", "PLUA004", "Probe.T.X is marked [ScriptMember] but its type is not exposed: mark Probe.T [ScriptVisible]" },
        { "public class T { [LuaMember] public void Go() { } }", "PLUA004", "Probe.T.Go is marked [LuaMember] but its type is not exposed: mark Probe.T [LuaExpose]" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyDeclarationIsABuildErrorAtIt(string source, string id, string message)
    {
        var (diagnostics, _, _) = GeneratorProbe.Run(GeneratorProbe.Compile("Probe", [Usings + source]));
        var d = Assert.Single(diagnostics);
        Assert.Equal(id, d.Id);
        Assert.Contains(message, d.GetMessage());
        // A location rebuilt from a path and a span, without its syntax tree, has the kind
        // ExternalFile, so both kinds count as pointing at the declaration.
        Assert.True(d.Location.IsInSource || d.Location.Kind == LocationKind.ExternalFile, d.Location.Kind.ToString());
        // GeneratorProbe.Compile names its trees after the compilation and their index, so the
        // first source of Probe is Probe/File0.cs.
        Assert.StartsWith("Probe/File0.cs", d.Location.GetLineSpan().Path);
        if (id != "PLUA001") Assert.Equal(DiagnosticSeverity.Error, d.Severity);
    }

    [Fact]
    public void AnAssemblyNamedForBindingMustBeReferenced()
    {
        // No reference is passed for Nowhere, so the name in the attribute cannot be resolved and
        // must be reported rather than ignored.
        var (diagnostics, _, _) = GeneratorProbe.Run(GeneratorProbe.Compile("Probe", ["[assembly: Pavrin.Lua.LuaExposeAssembly(\"Nowhere\")]"]));
        var d = Assert.Single(diagnostics);
        Assert.Equal("PLUA002", d.Id);
        Assert.Contains("'Nowhere' matches nothing: the compilation references no assembly of that name", d.GetMessage());
    }

    /// <summary>
    /// Each type pairs something to bind with something to leave out or a special form. Shown has
    /// marked and unmarked members and takes one of its base's two fields; Pair marks the property
    /// of a, not b; Mode has a gap in its values; Plain has just the implicit constructor.
    /// </summary>
    const string Side = """
        using Engine;
        namespace Side;
        public class Base { public int inherited; public int other; }
        [ScriptVisible(Inherited = ["inherited"])]
        public class Shown : Base
        {
            [ScriptMember] public Shown(int n) { }
            public Shown() { }
            [ScriptMember] public int count;
            public int hidden;
            [ScriptMember(Leaf = true)] public double Scale(double x) => x;
        }
        [ScriptVisible(Constructors = true)]
        public readonly record struct Pair([property: ScriptMember] float a, float b);
        [ScriptVisible] public enum Mode { Off = 0, On = 2 }
        [ScriptVisible(Constructors = true)] public class Plain { }
        """;

    [Fact]
    public void TheMarksOfAReferencedAssemblyAreBoundWhereTheyAreNamed()
    {
        // The assembly below the binding: its marks are checked there, and nothing is generated.
        var side = GeneratorProbe.Compile("Side", [Side], binding: false);
        // Without the binding there is no registry to write wrappers for, so a clean Side yields
        // no diagnostics and no sources, although its types are marked.
        var (sideDiagnostics, sideGenerated, sideErrors) = GeneratorProbe.Run(side);
        Assert.Empty(sideDiagnostics);
        Assert.Empty(sideGenerated);
        Assert.Empty(sideErrors);

        var reference = side.ToMetadataReference();
        // Probe declares no types of its own: the wrappers below come from the assembly attribute
        // that names Side.
        var (diagnostics, generated, errors) = GeneratorProbe.Run(GeneratorProbe.Compile("Probe", ["[assembly: Pavrin.Lua.LuaExposeAssembly(\"Side\")]"], true, reference));
        Assert.Empty(diagnostics);
        Assert.Empty(errors);
        var shown = generated["LuaWrap_Side_Shown.g.cs"];
        Assert.Contains("b.Property(\"count\", \"field\"", shown);
        // Base is unmarked, so its field arrives through the Inherited list of Shown; the field
        // 'other', missing from that list, must stay out.
        Assert.Contains("b.Property(\"inherited\", \"field\"", shown);
        Assert.DoesNotContain("\"hidden\"", shown);
        Assert.DoesNotContain("\"other\"", shown);
        // Replace puts the full function pointer expression in place of Fn_New, which keeps the
        // expected text readable. The description holds the marked constructor, Shown(int n), and
        // not the unmarked one without parameters.
        Assert.Contains("b.Constructor(Fn_New, \"int n -> Side.Shown\");".Replace("Fn_New", "(global::System.IntPtr)(delegate* unmanaged[Cdecl]<global::System.IntPtr, int>)&New"), shown);
        Assert.Contains("b.Leaf(\"Scale\"", shown);
        var pair = generated["LuaWrap_Side_Pair.g.cs"];
        Assert.Contains("b.Property(\"a\"", pair);
        // The mark decides about properties alone: b is not readable from Lua, yet the constructor
        // below still takes both floats.
        Assert.DoesNotContain("b.Property(\"b\"", pair);
        Assert.Contains("\"float a, float b -> Side.Pair\"", pair);
        // The declared value is expected, not the position: On is the second member, but its value
        // is 2.
        Assert.Contains("b.EnumValue(\"On\", 2);", generated["LuaWrap_Side_Mode.g.cs"]);
        // With no parameters, nothing stands before the arrow, so the description starts with a
        // space.
        Assert.Contains("\" -> Side.Plain\"", generated["LuaWrap_Side_Plain.g.cs"]);
        Assert.Contains("LuaWrap_Side_Shown.Info", generated["LuaSurfaceRegistration.g.cs"]);

        // Another assembly that sees the same one but does not name it binds none of its types (the
        // framework sees the engine too; the engine is bound once, in the binding).
        var (_, elsewhere, _) = GeneratorProbe.Run(GeneratorProbe.Compile("Other", ["class X { }"], true, reference));
        // Being referenced is not enough: without the attribute not even a registration source is
        // written.
        Assert.Empty(elsewhere);
    }

    [Fact]
    public void AFaultInAReferencedAssemblyIsReportedWhereItIsBoundToo()
    {
        var side = GeneratorProbe.Compile("Side", ["namespace Side; [Engine.ScriptVisible] public class T { [Engine.ScriptMember] public void F(ref int x) { } }"], binding: false);
        // The first check is in Side's own build, where the mark is validated even though no
        // wrapper could be written.
        Assert.Equal("PLUA003", Assert.Single(GeneratorProbe.Run(side).diagnostics).Id);
        // The same fault must surface again in the binding compilation, which sees Side through a
        // reference. The message still names the member by its full name, Side.T.F.
        var (diagnostics, _, _) = GeneratorProbe.Run(GeneratorProbe.Compile("Probe", ["[assembly: Pavrin.Lua.LuaExposeAssembly(\"Side\")]"], true, side.ToMetadataReference()));
        Assert.Contains("Side.T.F cannot be bound to Lua: parameter 'x' is ref", Assert.Single(diagnostics).GetMessage());
    }
}
