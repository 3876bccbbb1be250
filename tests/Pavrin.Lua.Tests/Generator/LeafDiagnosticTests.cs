/*
 * Compiles one source string per case with the runtime, the binding and the engine referenced,
 * runs the generator over it and checks what becomes of methods marked Leaf = true. Generate does
 * that work and returns the diagnostics, the generated trees joined into one text, and the compile
 * errors left after generation. Two theories cover members that are refused with a reason, on
 * LuaExpose types and on other surfaces. The last test covers accepted methods and the exact
 * native signature each one gets.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Pavrin.Lua.Generator;

namespace Pavrin.Lua.Tests.Generator;

/// <summary>The generator on small sources: which methods get a leaf entry, and the diagnostic for the others.</summary>
public sealed class LeafDiagnosticTests
{
    /// <summary>The generator's diagnostics, its sources, and the errors of the compilation with them.</summary>
    internal static (ImmutableArray<Diagnostic> diagnostics, string generated, Diagnostic[] errors) Generate(string source)
    {
        // The directory of the assembly that defines object holds the rest of the running
        // framework, so the probe compiles against the same runtime as the tests. The name filter
        // picks the managed libraries by their file names.
        var framework = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var references = Directory.GetFiles(framework, "*.dll")
            .Where(f => Path.GetFileName(f).StartsWith("System.") || Path.GetFileName(f) is "netstandard.dll" or "mscorlib.dll")
            .Append(typeof(LuaExposeAttribute).Assembly.Location)
            .Append(typeof(Engine.Log).Assembly.Location)
            .Select(f => MetadataReference.CreateFromFile(f));
        var compilation = CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));
        // The updated compilation contains the probe and the generated trees together, so the
        // errors taken from it also reveal generated code that does not compile.
        var driver = CSharpGeneratorDriver.Create(new LuaSurfaceGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out var output, out _);
        var run = driver.GetRunResult();
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToArray();
        return (run.Diagnostics, string.Join("\n", run.GeneratedTrees.Select(t => t.ToString())), errors);
    }

    /// <summary>
    /// Stands before the namespace in each source, as a using directive must precede a file-scoped
    /// namespace. Engine is not imported, which is why the cases below write Engine.ScriptVisible
    /// in full.
    /// </summary>
    const string Usings = "using Pavrin.Lua; ";

    /// <summary>
    /// A leaf needs one unambiguous, fixed signature. An overload counts even if it is unmarked, as
    /// in the first case, where only the second F asks to be a leaf. Types are matched exactly:
    /// short is refused although it would widen to int.
    /// </summary>
    [Theory]
    [InlineData("public double F(double a) => a; [LuaMember(Leaf = true)] public double F(double a, double b) => a;", "Probe.T.F", "the name has 2 overloads")]
    [InlineData("[LuaMember(Leaf = true)] public int F(string s) => 0;", "Probe.T.F", "parameter 's' is string, not double, float, int, long or bool")]
    [InlineData("[LuaMember(Leaf = true)] public int F(short s) => 0;", "Probe.T.F", "parameter 's' is short")]
    [InlineData("[LuaMember(Leaf = true)] public object F() => null;", "Probe.T.F", "the result is object")]
    [InlineData("[LuaMember(Leaf = true)] public double F(double a = 1) => a;", "Probe.T.F", "parameter 'a' is optional")]
    [InlineData("[LuaMember(Leaf = true)] public int F(params int[] xs) => 0;", "Probe.T.F", "parameter 'xs' is a params array")]
    [InlineData("[LuaMember(Leaf = true)] public int P => 1;", "Probe.T.P", "only methods can be leaves")]
    public void AMemberThatCannotBeALeafIsReported(string members, string member, string reason)
    {
        var (diagnostics, generated, _) = Generate(Usings + "namespace Probe; [LuaExpose] public class T { " + members + " }");
        var d = Assert.Single(diagnostics);
        Assert.Equal("PLUA001", d.Id);
        Assert.Contains(member + " cannot be a Lua leaf: " + reason, d.GetMessage());
        Assert.NotEqual(Location.None, d.Location);
        // The refused member must not slip through as a leaf registration beside its diagnostic.
        Assert.DoesNotContain("b.Leaf(", generated);
    }

    [Theory]
    [InlineData("namespace Probe; [LuaExpose] public struct T { [LuaMember(Leaf = true)] public double F() => 1; }", "an instance method of a struct")]
    [InlineData("namespace Probe; [Engine.ScriptVisible] public class T { [Engine.ScriptMember(Leaf = true)] public void Go(string s) { } }", "parameter 's' is string")]
    [InlineData("namespace Probe; [Engine.ScriptVisible] public class T { [Engine.ScriptMember(Leaf = true)] public int P => 1; }", "only methods can be leaves")]
    public void LeavesOfOtherSurfacesAreCheckedToo(string source, string reason)
    {
        var (diagnostics, _, _) = Generate(Usings + source);
        Assert.Contains(reason, Assert.Single(diagnostics).GetMessage());
    }

    [Fact]
    public void PlainMethodsGetATypedEntry()
    {
        // F takes one parameter of each of the five allowed types, so its entry shows how every
        // one of them crosses. S has no parameters or result, and Down comes from a ScriptVisible
        // type.
        var (diagnostics, generated, errors) = Generate(Usings +
            "namespace Probe; [LuaExpose] public class T { [LuaMember(Leaf = true)] public long F(double a, float b, int c, long d, bool e) => 0; " +
            "[LuaMember(Leaf = true)] public static void S() { } } [Engine.ScriptVisible] public class U { [Engine.ScriptMember(Leaf = true)] public bool Down(int b) => false; }");
        Assert.Empty(diagnostics);
        Assert.Empty(errors);
        // The first int is the state's slot, and an instance method has a second int before its
        // own parameters. A bool crosses as byte, and the long result comes back as double. The
        // check stops at LM_F_, so the rest of the entry's name is left open.
        Assert.Contains("b.Leaf(\"F\", false, (global::System.IntPtr)(delegate* unmanaged[Cdecl]<int, int, double, float, int, long, byte, double>)&LM_F_", generated);
        // The signature text has the result before the colon and the parameters after it, one
        // letter each: long F(double, float, int, long, bool) gives l:dfilb.
        Assert.Contains("\"l:dfilb\");", generated);
        // A static method drops the second int: S has the slot alone and returns void, which the
        // text shows as v with nothing after the colon.
        Assert.Contains("b.Leaf(\"S\", true, (global::System.IntPtr)(delegate* unmanaged[Cdecl]<int, void>)&LSM_S_", generated);
        Assert.Contains("\"v:\");", generated);
        Assert.Contains("b.Leaf(\"Down\", false, (global::System.IntPtr)(delegate* unmanaged[Cdecl]<int, int, int, byte>)&LM_Down_", generated);
        Assert.Contains("\"b:i\");", generated);
    }
}
