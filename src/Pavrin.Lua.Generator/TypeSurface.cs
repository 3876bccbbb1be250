// What the generator keeps of one exposed type between runs: the wrapper class's name and source, and the
// diagnostics of its declaration. Plain values only, so that a type whose declaration did not change
// compares equal to its model of the run before and its output is not written again.
using System;

namespace Pavrin.Lua.Generator;

internal sealed class TypeSurface : IEquatable<TypeSurface>
{
    public TypeSurface(string path, string className, string? source, EquatableArray<DiagnosticInfo> diagnostics)
    {
        Path = path;
        ClassName = className;
        Source = source;
        Diagnostics = diagnostics;
    }

    public string Path { get; }

    /// <summary>The wrapper class (also the hint name of its file).</summary>
    public string ClassName { get; }

    /// <summary>The wrapper's source; null when the type only gets its declaration checked.</summary>
    public string? Source { get; }

    public EquatableArray<DiagnosticInfo> Diagnostics { get; }

    public bool Equals(TypeSurface? other) => other != null && Path == other.Path && ClassName == other.ClassName &&
                                               Source == other.Source && Diagnostics.Equals(other.Diagnostics);

    public override bool Equals(object? obj) => Equals(obj as TypeSurface);

    public override int GetHashCode() => (Path.GetHashCode() * 31 + ClassName.GetHashCode()) * 31 + (Source?.GetHashCode() ?? 0);
}
