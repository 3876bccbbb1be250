using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Pavrin.Lua.Generator;

namespace Pavrin.Lua.Tests.Generator;

/// <summary>Compilations of small sources for the generator: the runtime's assemblies, the engine (its script
/// marks) and, unless left out, the binding (whose registry makes the generator write wrappers).</summary>
internal static class GeneratorProbe
{
    static readonly MetadataReference[] Runtime = Directory.GetFiles(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "*.dll")
        .Where(f => Path.GetFileName(f).StartsWith("System.") || Path.GetFileName(f) is "netstandard.dll" or "mscorlib.dll")
        .Select(f => (MetadataReference)MetadataReference.CreateFromFile(f))
        .ToArray();

    public static readonly MetadataReference Engine = MetadataReference.CreateFromFile(typeof(global::Engine.Log).Assembly.Location);

    public static readonly MetadataReference Binding = MetadataReference.CreateFromFile(typeof(LuaExposeAttribute).Assembly.Location);

    public static CSharpCompilation Compile(string name, IEnumerable<string> sources, bool binding = true, params MetadataReference[] more) =>
        CSharpCompilation.Create(name, sources.Select((s, i) => CSharpSyntaxTree.ParseText(s, path: name + "/File" + i + ".cs")),
            Runtime.Append(Engine).Concat(binding ? [Binding] : []).Concat(more),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));

    /// <summary>The generator's diagnostics, its sources by hint name, and the errors of the compilation with them.</summary>
    public static (Diagnostic[] diagnostics, Dictionary<string, string> generated, Diagnostic[] errors) Run(Compilation compilation)
    {
        var driver = CSharpGeneratorDriver.Create(new LuaSurfaceGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out var output, out _);
        var run = driver.GetRunResult();
        var generated = run.Results.SelectMany(r => r.GeneratedSources).ToDictionary(s => s.HintName, s => s.SourceText.ToString());
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToArray();
        return (run.Diagnostics.ToArray(), generated, errors);
    }
}
