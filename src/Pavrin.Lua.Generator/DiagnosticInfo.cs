// A diagnostic as plain values (descriptor, file, span, arguments): a Diagnostic or Location holds the syntax
// tree, which would keep every model unequal to the one of the run before.
using System;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Pavrin.Lua.Generator;

/// <summary>
/// Carries a reported problem through the generator's cached models. Create copies the path and
/// spans out of a Location, so the record keeps no hold on the syntax it came from. ToDiagnostic
/// rebuilds the compiler's own object when the output step reports it.
/// </summary>
internal sealed class DiagnosticInfo : IEquatable<DiagnosticInfo>
{
    DiagnosticInfo(DiagnosticDescriptor descriptor, string? file, TextSpan span, LinePositionSpan lines, EquatableArray<string> arguments)
    {
        Descriptor = descriptor;
        File = file;
        Span = span;
        Lines = lines;
        Arguments = arguments;
    }

    public DiagnosticDescriptor Descriptor { get; }

    public string? File { get; }

    public TextSpan Span { get; }

    public LinePositionSpan Lines { get; }

    public EquatableArray<string> Arguments { get; }

    public static DiagnosticInfo Create(DiagnosticDescriptor descriptor, Location? where, params string[] arguments)
    {
        var args = new EquatableArray<string>(arguments);
        // A null File is the mark by which ToDiagnostic picks Location.None; the default spans
        // beside it are then not read.
        if (where == null || !where.IsInSource) return new DiagnosticInfo(descriptor, null, default, default, args);
        var lines = where.GetLineSpan();
        return new DiagnosticInfo(descriptor, lines.Path, where.SourceSpan, lines.Span, args);
    }

    public Diagnostic ToDiagnostic() => Diagnostic.Create(Descriptor,
        File == null ? Location.None : Location.Create(File, Span, Lines),
        Arguments.Cast<object>().ToArray());

    /// <summary>
    /// Descriptors compare by Id alone, so ids must be unique. Lines counts besides Span: a space
    /// turned into a line break earlier in the file leaves Span equal but moves the reported line.
    /// </summary>
    public bool Equals(DiagnosticInfo? other) => other != null && Descriptor.Id == other.Descriptor.Id && File == other.File &&
                                                  Span == other.Span && Lines == other.Lines && Arguments.Equals(other.Arguments);

    public override bool Equals(object? obj) => Equals(obj as DiagnosticInfo);

    /// <summary>
    /// Leaves out File and Lines, which is allowed: whatever is hashed is also compared, so equal
    /// values hash equal.
    /// </summary>
    public override int GetHashCode() => (Descriptor.Id.GetHashCode() * 31 + Span.GetHashCode()) * 31 + Arguments.GetHashCode();
}
