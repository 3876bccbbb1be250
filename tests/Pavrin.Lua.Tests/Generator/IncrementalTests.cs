/*
 * Runs the generator twice on one driver, with one syntax tree replaced in between, and reads from
 * the tracked steps why each output was produced. The sources A, B and C reach the generator by
 * different ways: a LuaExpose type, a ScriptVisible type and a named referenced assembly. RunTwice
 * returns both results, and the tests compare the reasons of the second run, and where needed the
 * generated text, with what the edit should have touched.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Pavrin.Lua.Generator;

namespace Pavrin.Lua.Tests.Generator;

/// <summary>The generator's models compare by value: a second run over a changed compilation takes every type
/// whose declaration did not change from the cache, and writes again only the type that changed.</summary>
public sealed class IncrementalTests
{
    /// <summary>
    /// The order A, B, C in the compilation gives the tree index that RunTwice takes: 0, 1 or 2.
    /// </summary>
    const string A = "using Pavrin.Lua; namespace Probe; [LuaExpose] public class A { public int x; }";
    const string B = "using Engine; namespace Probe; [ScriptVisible] public class B { [ScriptMember] public int y; }";
    const string C = "[assembly: Pavrin.Lua.LuaExposeAssembly(\"Side\")] namespace Probe; public class C { }";

    // An assembly below the binding, bound through the name above.
    static readonly MetadataReference Side = GeneratorProbe.Compile("Side",
        ["namespace Side; [Engine.ScriptVisible] public class S { [Engine.ScriptMember] public int s; }"], binding: false).ToMetadataReference();

    /// <summary>
    /// Without step tracking, TrackedSteps stays empty and Reasons would throw for any step.
    /// </summary>
    static GeneratorDriver Driver() => CSharpGeneratorDriver.Create([new LuaSurfaceGenerator().AsSourceGenerator()],
        driverOptions: new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: true));

    /// <summary>
    /// A missing step throws and lists the known names, because an empty array would let Assert.All
    /// pass without checking anything.
    /// </summary>
    static IncrementalStepRunReason[] Reasons(GeneratorRunResult run, string step) =>
        run.TrackedSteps.TryGetValue(step, out var steps) ? steps.SelectMany(s => s.Outputs).Select(o => o.Reason).ToArray()
            : throw new Xunit.Sdk.XunitException(step + " not tracked; tracked: " + string.Join(", ", run.TrackedSteps.Keys));

    /// <summary>
    /// Cached means the step did not have to run; Unchanged means it ran and gave a value equal to
    /// the earlier one. The second depends on the models comparing by value.
    /// </summary>
    static bool Reused(IncrementalStepRunReason r) => r is IncrementalStepRunReason.Cached or IncrementalStepRunReason.Unchanged;

    static (GeneratorRunResult first, GeneratorRunResult second) RunTwice(int changed, string replacement)
    {
        var compilation = GeneratorProbe.Compile("Probe", [A, B, C], true, Side);
        // Drivers are immutable: RunGenerators returns a new one that holds the cache, so the
        // second run must start from this returned driver.
        var driver = Driver().RunGenerators(compilation);
        var first = driver.GetRunResult().Results[0];
        var tree = compilation.SyntaxTrees.ElementAt(changed);
        // Path and parse options are carried over, so the text is the only difference between the
        // two trees.
        var next = compilation.ReplaceSyntaxTree(tree, CSharpSyntaxTree.ParseText(replacement, (CSharpParseOptions)tree.Options, tree.FilePath));
        return (first, driver.RunGenerators(next).GetRunResult().Results[0]);
    }

    [Fact]
    public void AnEditElsewhereReusesEveryModelAndOutput()
    {
        // D carries no mark and the assembly attribute in C stays, so the edit changes nothing the
        // generator binds.
        var (first, second) = RunTwice(2, C + " public class D { public int z; }");
        // Four sources: the wrappers of A, B and Side's S, and the registration.
        Assert.Equal(4, first.GeneratedSources.Length);
        foreach (var step in new[] { LuaSurfaceGenerator.ExposedStep, LuaSurfaceGenerator.VisibleStep, LuaSurfaceGenerator.ReferencedStep, LuaSurfaceGenerator.RegistrationStep })
            Assert.All(Reasons(second, step), r => Assert.True(Reused(r), step + ": " + r));
        Assert.All(second.TrackedOutputSteps.SelectMany(s => s.Value).SelectMany(s => s.Outputs), o => Assert.True(Reused(o.Reason), o.Reason.ToString()));
    }

    [Fact]
    public void AChangedTypeIsTheOnlyOneWrittenAgain()
    {
        var (first, second) = RunTwice(0, A.Replace("public int x;", "public int x; public int w;"));
        // A is the one LuaExpose type here, hence a single reason.
        Assert.Equal([IncrementalStepRunReason.Modified], Reasons(second, LuaSurfaceGenerator.ExposedStep));
        Assert.All(Reasons(second, LuaSurfaceGenerator.VisibleStep), r => Assert.True(Reused(r), r.ToString()));
        // The same wrapper classes are registered, so the registration is not written again either.
        Assert.All(Reasons(second, LuaSurfaceGenerator.RegistrationStep), r => Assert.True(Reused(r), r.ToString()));
        var before = first.GeneratedSources.Single(s => s.HintName == "LuaWrap_Probe_A.g.cs").SourceText.ToString();
        var after = second.GeneratedSources.Single(s => s.HintName == "LuaWrap_Probe_A.g.cs").SourceText.ToString();
        Assert.DoesNotContain("\"w\"", before);
        Assert.Contains("b.Property(\"w\"", after);
    }
}
