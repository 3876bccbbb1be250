namespace Engine;

/// <summary>
/// The app's built-in resources: files under the engine data folder's "Resources/" folder, named by
/// their path below it with "/" separators. A name finds the file itself or, as content tools store
/// scripts and texts, the file with ".bytes" or ".txt" appended. Nothing is cached: each load reads the
/// file. Safe from any thread.
/// </summary>
public static class Resources
{
    static readonly string[] Suffixes = ["", ".bytes", ".txt"];

    /// <summary>The folder the names are relative to.</summary>
    public static string folder => AppFolders.EngineData + "/Resources";

    /// <summary>The bytes of the resource, or null when there is none. Names that climb out of the
    /// folder ("..") or are absolute find nothing.</summary>
    public static byte[]? LoadBytes(string name)
    {
        var path = Find(name);
        return path == null ? null : File.ReadAllBytes(path);
    }

    /// <summary>The UTF-8 text of the resource, or null when there is none.</summary>
    public static string? LoadText(string name)
    {
        var bytes = LoadBytes(name);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    public static bool Exists(string name) => Find(name) != null;

    static string? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var uniform = name.Replace('\\', '/');
        if (uniform.StartsWith('/') || uniform.Split('/').Any(p => p == "..")) return null;
        foreach (var suffix in Suffixes)
        {
            var path = folder + "/" + uniform + suffix;
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
