/*
 * Keeps the window library behind the platform contract with three independent checks: a text scan
 * of the C# sources, a search of the project files for the package name, and a look at the
 * references of compiled assemblies. The first two start from RepoRoot and so need the test
 * binaries to lie somewhere inside the repository. The third works on the assemblies loaded by
 * name.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Pavrin.Player.Tests.Layering;

/// <summary>
/// The window library (Raylib-cs) is reached only through the platform's Raylib backend, and the
/// player's composition root, which picks the backend. Everything else (the rest of the engine, the
/// binding layer, the framework, the tools, the tests) goes through the platform contract.
/// </summary>
public sealed partial class WindowLibraryConfinementTests
{
    static readonly string[] Allowed = ["src/Pavrin.Engine/Platform/Raylib/", "src/Pavrin.Player/Hosting/"];

    /// <summary>
    /// Needs a dot after the type or namespace name, or a using directive, so strings that merely
    /// name the library, such as the folder prefixes above, do not match.
    /// </summary>
    [GeneratedRegex(@"\b(?:Raylib_cs|Raylib|Rlgl)\s*\.|\busing\s+Raylib_cs\b")]
    private static partial Regex WindowLibraryUse();

    [Fact]
    public void NoSourceOutsideTheBackendCallsTheWindowLibrary()
    {
        var root = RepoRoot();
        var offenders = new List<string>();
        foreach (var top in new[] { "src", "tests" })
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, top), "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Paths are compared with forward slashes and relative to the root, so the prefixes
            // also fit on Windows. The slashes around bin and obj keep a folder such as "binary"
            // in the scan.
            if (relative.Contains("/bin/") || relative.Contains("/obj/") || Allowed.Any(relative.StartsWith)) continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                var code = lines[i];
                // Text from the first "//" on is not searched, so a comment may name the library;
                // the report still shows the whole line.
                var comment = code.IndexOf("//", StringComparison.Ordinal);
                if (comment >= 0) code = code[..comment];
                if (WindowLibraryUse().IsMatch(code)) offenders.Add(relative + ":" + (i + 1) + ": " + lines[i].Trim());
            }
        }
        Assert.True(offenders.Count == 0, "the window library is called outside the Raylib backend:\n" + string.Join('\n', offenders));
    }

    [Fact]
    public void OnlyTheEngineProjectReferencesTheWindowLibraryPackage()
    {
        var root = RepoRoot();
        // The quotes are part of the search text, so a package whose name only begins with
        // "Raylib-cs" does not count.
        var referencing = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "tests"), "*.csproj", SearchOption.AllDirectories))
            .Where(p => File.ReadAllText(p).Contains("\"Raylib-cs\"", StringComparison.Ordinal))
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .ToArray();
        Assert.Equal(["src/Pavrin.Engine/Pavrin.Engine.csproj"], referencing);
    }

    [Theory]
    [InlineData("Pavrin.Lua")]
    [InlineData("Pavrin.Framework")]
    [InlineData("Pavrin.Tools")]
    [InlineData("pavrin")]
    public void TheLayersAboveTheEngineDoNotLinkTheWindowLibrary(string assembly)
    {
        // The C# compiler records a reference only for an assembly whose types the code uses, so
        // this sees actual use, direct and not through another assembly.
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Raylib-cs", references);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest parent that holds Pavrin.slnx,
    /// and throws when it reaches the top without finding one.
    /// </summary>
    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
    }
}
