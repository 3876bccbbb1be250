using System.Text;

namespace Pavrin.Lua;

public sealed unsafe partial class LuaState
{
    readonly List<string> _searchPaths = new();

    /// <summary>Patterns ("dir/?.lua") tried, in order, after the <see cref="Loader"/>.</summary>
    public IReadOnlyList<string> SearchPaths => _searchPaths;

    /// <summary>Adds a folder to the search paths as the pattern "dir/?.lua" (a pattern that already holds
    /// "?" is kept as it is). Adding the same pattern twice keeps one.</summary>
    public void AddSearchPath(string dir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dir);
        var pattern = dir.Contains('?') ? dir : Path.Combine(dir, "?.lua");
        if (!_searchPaths.Contains(pattern)) _searchPaths.Add(pattern);
    }

    /// <summary>Removes a folder (or pattern) added by <see cref="AddSearchPath"/>.</summary>
    public void RemoveSearchPath(string dir)
    {
        _searchPaths.Remove(dir.Contains('?') ? dir : Path.Combine(dir, "?.lua"));
    }

    /// <summary>The bytes of a script file name ("a/b.lua") from the loader, then the search paths; null when none has it.</summary>
    internal byte[]? ReadScript(string fileName)
    {
        var bytes = Loader?.ReadFile(fileName);
        if (bytes != null) return bytes;
        var stem = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;
        foreach (var pattern in _searchPaths)
        {
            var path = pattern.Replace("?", stem);
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        return null;
    }

    /// <summary>The "no file" lines that require prints for a module nobody has.</summary>
    internal string SearchedText(string fileName)
    {
        var sb = new StringBuilder();
        sb.Append("\n\tno file '").Append(fileName).Append("' from the host loader");
        var stem = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;
        foreach (var pattern in _searchPaths) sb.Append("\n\tno file '").Append(pattern.Replace("?", stem)).Append('\'');
        return sb.ToString();
    }

    /// <summary>The file name that require asks the loader for: dots become "/", ".lua" is appended.</summary>
    internal static string ModuleFileName(string module) => module.Replace('.', '/') + ".lua";
}
