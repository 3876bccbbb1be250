using Pavrin.Lua;

namespace Pavrin.Tools.Build;

/// <summary>
/// Compiles every Lua script a build packs, the built-in scripts and ".lua" assets of bundles alike, with
/// LuaJIT's own loader and without running a line, so that a script the app could not load fails the build
/// instead of the app's start.
/// </summary>
internal static class ScriptCheck
{
    /// <summary>Checks each (file, label) pair; the label is the file as the developer knows it.</summary>
    /// <exception cref="BuildException">One or more scripts do not compile: one line per script, each
    /// "LABEL:LINE: LuaJIT's message".</exception>
    /// <exception cref="IOException">A script could not be read.</exception>
    public static void Compile(IEnumerable<(string file, string label)> scripts)
    {
        var faults = new List<string>();
        foreach (var (file, label) in scripts)
        {
            // A one-letter chunk name keeps LuaJIT from shortening long paths in its message; the label
            // takes its place afterwards.
            var error = LuaSyntax.Check(File.ReadAllBytes(file), "=" + Placeholder);
            if (error == null) continue;
            faults.Add(error.StartsWith(Placeholder + ":", StringComparison.Ordinal)
                ? label + error[Placeholder.Length..]
                : label + ": " + error);
        }
        if (faults.Count > 0) throw new BuildException(string.Join("\n", faults));
    }

    const string Placeholder = "?";
}
