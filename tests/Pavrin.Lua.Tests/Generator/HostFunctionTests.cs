/*
 * Feeds small sources through the generator and reads back its diagnostics and text, to pin down
 * when a method marked as a host function gets a native entry. Each probe is Head, which declares
 * the attribute and leaves namespace Probe open, plus a class and the closing brace. The theory
 * breaks one requirement per case and expects a refusal with no output. The fact supplies a
 * fitting body and checks the generated table row and entry.
 */
namespace Pavrin.Lua.Tests.Generator;

/// <summary>The binding's own C functions get their entries from the wrappers' template; a body that does not
/// fit it is a build error.</summary>
public sealed class HostFunctionTests
{
    // The attribute is the binding's own (internal there), so a probe declares one of the same name.
    const string Head = """
        using System;
        using System.Runtime.CompilerServices;
        namespace Pavrin.Lua
        {
            [AttributeUsage(AttributeTargets.Method)]
            internal sealed class LuaHostFunctionAttribute(string name, string function) : Attribute { }
        }
        namespace Probe
        {
        """;

    const string NoInlining = "[MethodImpl(MethodImplOptions.NoInlining)] ";

    /// <summary>
    /// Each case violates a single requirement, in order: an extra parameter, an instance method, a
    /// void result, a class that is not partial, no inlining option, and the wrong inlining option.
    /// Since the theory expects exactly one diagnostic, a new case must likewise break one rule
    /// only.
    /// </summary>
    [Theory]
    [InlineData("static partial class H { [Pavrin.Lua.LuaHostFunction(\"f\", \"F\")] " + NoInlining + "static int F(IntPtr L, int x) => 0; }", "H.F", "it must be a static method taking the Lua state (IntPtr)")]
    [InlineData("partial class H { [Pavrin.Lua.LuaHostFunction(\"f\", \"F\")] " + NoInlining + "int F(IntPtr L) => 0; }", "H.F", "it must be a static method")]
    [InlineData("static partial class H { [Pavrin.Lua.LuaHostFunction(\"f\", \"F\")] " + NoInlining + "static void F(IntPtr L) { } }", "H.F", "returning the count of results (int)")]
    [InlineData("static class H { [Pavrin.Lua.LuaHostFunction(\"f\", \"F\")] " + NoInlining + "static int F(IntPtr L) => 0; }", "H.F", "its class must be a partial, non-generic class of a namespace")]
    [InlineData("static partial class H { [Pavrin.Lua.LuaHostFunction(\"f\", \"F\")] static int F(IntPtr L) => 0; }", "H.F", "it must be [MethodImpl(MethodImplOptions.NoInlining)]")]
    [InlineData("static partial class H { [Pavrin.Lua.LuaHostFunction(\"f\", \"F\")] [MethodImpl(MethodImplOptions.AggressiveInlining)] static int F(IntPtr L) => 0; }", "H.F", "it must be [MethodImpl(MethodImplOptions.NoInlining)]")]
    public void ABodyThatDoesNotFitIsAnError(string type, string method, string reason)
    {
        // The added brace closes the namespace that Head leaves open.
        var (diagnostics, generated, _) = GeneratorProbe.Run(GeneratorProbe.Compile("Probe", [Head + type + " }"]));
        var d = Assert.Single(diagnostics);
        Assert.Equal("PLUA005", d.Id);
        Assert.StartsWith(method + " cannot be a host function body: ", d.GetMessage());
        Assert.Contains(reason, d.GetMessage());
        // A refused body leaves no trace: neither an entry nor an empty table is written for H.
        Assert.Empty(generated);
    }

    [Fact]
    public void ABodyGetsTheTemplatesEntryAndATableRow()
    {
        // HostEntries is declared nowhere in the probe, so the All property compiles only if the
        // generator adds it to the partial class with a matching tuple type. The body combines
        // NoInlining with AggressiveOptimization, so further flags beside the required one must be
        // accepted.
        var (diagnostics, generated, errors) = GeneratorProbe.Run(GeneratorProbe.Compile("Probe", [Head + """
            static unsafe partial class H
            {
                public static (string name, IntPtr fn)[] All => HostEntries;
                [Pavrin.Lua.LuaHostFunction("log", "print")]
                [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
                static int LogLine(IntPtr L) => 0;
            }
            }
            """]));
        Assert.Empty(diagnostics);
        Assert.Empty(errors);
        var source = generated["Probe.H.HostEntries.g.cs"];
        // The attribute's two strings go to different places: "log" names the table row, while
        // "print" is what the entry passes to LuaCall.Fail.
        Assert.Contains("(\"log\", (global::System.IntPtr)(delegate* unmanaged[Cdecl]<global::System.IntPtr, int>)&LogLine_Entry),", source);
        Assert.Contains("UnmanagedCallersOnly", source);
        Assert.Contains("return LogLine(L);", source);
        Assert.Contains("return global::Pavrin.Lua.LuaCall.Fail(L, e, \"print\");", source);
    }
}
