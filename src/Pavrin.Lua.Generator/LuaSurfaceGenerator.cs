// The Lua surface generator: for every exposed type it writes a wrapper class of [UnmanagedCallersOnly] C
// functions (and the typed entries of leaf methods), and one module initialiser that adds them all to
// Pavrin.Lua.LuaRegistry when the assembly loads. Nothing is reflected at run time.
//
// Exposed types: [LuaExpose] types of the compilation; [Engine.ScriptVisible] types of the compilation; and the
// [Engine.ScriptVisible] types of a referenced assembly that [assembly: LuaExposeAssembly(name)] names (the
// engine, which cannot reference the binding, is bound by Pavrin.Lua that way). A compilation that does not see
// the registry (the engine's own) gets no wrappers, only the checks of its declarations.
//
// The binding's own C functions ([LuaHostFunction] bodies) get their entries from the same template.
//
// The pipeline is incremental: each type's model is its wrapper's source and its diagnostics as plain values,
// so a type whose declaration did not change compares equal to the run before and its output is cached.
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Pavrin.Lua.Generator;

[Generator(LanguageNames.CSharp)]
public sealed class LuaSurfaceGenerator : IIncrementalGenerator
{
    /// <summary>Tracking names of the pipeline's steps (read by the tests of its caching).</summary>
    public const string ExposedStep = "LuaExpose", VisibleStep = "ScriptVisible", ReferencedStep = "Referenced",
        StrayStep = "StrayMarks", RegistrationStep = "Registration", HostStep = "HostFunctions";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var exposed = context.SyntaxProvider.ForAttributeWithMetadataName(SurfaceCollector.ExposeName,
                static (node, _) => node is BaseTypeDeclarationSyntax,
                static (ctx, _) => SurfaceCollector.FromLuaExpose((INamedTypeSymbol)ctx.TargetSymbol, ctx.Attributes[0], ctx.SemanticModel.Compilation))
            .WithTrackingName(ExposedStep);
        var visible = context.SyntaxProvider.ForAttributeWithMetadataName(SurfaceCollector.VisibleName,
                static (node, _) => node is BaseTypeDeclarationSyntax,
                static (ctx, _) => SurfaceCollector.FromScriptVisible((INamedTypeSymbol)ctx.TargetSymbol, ctx.Attributes[0], ctx.SemanticModel.Compilation))
            .WithTrackingName(VisibleStep);
        var referenced = context.CompilationProvider
            .Select(static (c, cancel) => SurfaceCollector.FromReferences(c, cancel))
            .WithTrackingName(ReferencedStep)
            .SelectMany(static (surfaces, _) => surfaces.AsImmutable());

        foreach (var surfaces in new[] { exposed, visible, referenced })
            context.RegisterSourceOutput(surfaces, static (spc, surface) =>
            {
                foreach (var d in surface.Diagnostics) spc.ReportDiagnostic(d.ToDiagnostic());
                if (surface.Source != null) spc.AddSource(surface.ClassName + ".g.cs", SourceText.From(surface.Source, Encoding.UTF8));
            });

        foreach (var (mark, typeMark) in new[] { (SurfaceCollector.MemberName, SurfaceCollector.ExposeName), (SurfaceCollector.ScriptMemberName, SurfaceCollector.VisibleName) })
            context.RegisterSourceOutput(context.SyntaxProvider.ForAttributeWithMetadataName(mark,
                    static (_, _) => true,
                    (ctx, _) => SurfaceCollector.StrayMark(ctx.TargetSymbol, mark, typeMark))
                .WithTrackingName(StrayStep),
                static (spc, diagnostics) =>
                {
                    foreach (var d in diagnostics) spc.ReportDiagnostic(d.ToDiagnostic());
                });

        var hosts = context.SyntaxProvider.ForAttributeWithMetadataName(HostFunction.AttributeName,
                static (node, _) => node is MethodDeclarationSyntax,
                static (ctx, _) => HostFunction.From((IMethodSymbol)ctx.TargetSymbol, ctx.Attributes[0]))
            .WithTrackingName(HostStep);
        context.RegisterSourceOutput(hosts, static (spc, h) =>
        {
            if (h.Fault != null) spc.ReportDiagnostic(h.Fault.ToDiagnostic());
        });
        context.RegisterSourceOutput(hosts.Collect().Select(static (all, _) => new EquatableArray<HostFunction>(all)), static (spc, all) =>
        {
            foreach (var (hint, source) in HostFunction.Write(all)) spc.AddSource(hint, SourceText.From(source, Encoding.UTF8));
        });

        var names = exposed.Collect().Combine(visible.Collect()).Combine(referenced.Collect())
            .Select(static (all, _) => new EquatableArray<string>(all.Left.Left.Concat(all.Left.Right).Concat(all.Right)
                .Where(s => s.Source != null).OrderBy(s => s.Path, System.StringComparer.Ordinal).Select(s => s.ClassName)))
            .WithTrackingName(RegistrationStep);
        context.RegisterSourceOutput(names, static (spc, classes) =>
        {
            if (classes.Count == 0) return;
            var sb = new StringBuilder();
            sb.AppendLine("// <auto-generated/>");
            sb.AppendLine("#pragma warning disable CA2255");
            sb.AppendLine("namespace Pavrin.Lua.Generated;");
            sb.AppendLine();
            sb.AppendLine("internal static class LuaSurfaceRegistration");
            sb.AppendLine("{");
            sb.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
            sb.AppendLine("    internal static void Register()");
            sb.AppendLine("    {");
            foreach (var n in classes) sb.AppendLine($"        global::Pavrin.Lua.LuaRegistry.Add({n}.Info);");
            sb.AppendLine("    }");
            sb.AppendLine("}");
            spc.AddSource("LuaSurfaceRegistration.g.cs", SourceText.From(sb.ToString(), Encoding.UTF8));
        });
    }
}
