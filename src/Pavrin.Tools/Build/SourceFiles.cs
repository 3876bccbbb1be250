namespace Pavrin.Tools.Build;

/// <summary>
/// Lists the files of a source folder the way the build sees them: "/"-separated paths in ordinal order
/// (so every build visits them alike), names beginning with "." (editor and system files) left out, and
/// symbolic links refused, since the build reads nothing from outside the source tree.
/// </summary>
internal static class SourceFiles
{
    /// <summary>The files below <paramref name="folder"/>, as paths relative to it, at any depth.</summary>
    /// <param name="folder">A full folder path.</param>
    /// <param name="label">The folder relative to the source root, for messages ("Assets/UI").</param>
    /// <exception cref="BuildException">A symbolic link lies below the folder.</exception>
    public static List<string> List(string folder, string label)
    {
        var result = new List<string>();
        Walk(new DirectoryInfo(folder), "", label, result);
        return result;
    }

    static void Walk(DirectoryInfo folder, string relative, string label, List<string> result)
    {
        var entries = folder.EnumerateFileSystemInfos()
            .Where(e => !e.Name.StartsWith('.'))
            .OrderBy(e => e.Name, StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            var path = relative.Length == 0 ? entry.Name : relative + "/" + entry.Name;
            if (entry.LinkTarget != null) throw LinkError(label + "/" + path);
            if (entry is DirectoryInfo sub) Walk(sub, path, label, result);
            else result.Add(path);
        }
    }

    /// <summary>Refuses a path below <paramref name="root"/> any of whose parts is a symbolic link.</summary>
    /// <exception cref="BuildException">One is.</exception>
    public static void CheckNoLinks(string root, string relative, string labelPrefix)
    {
        var path = root;
        var shown = "";
        foreach (var part in relative.Split('/'))
        {
            path += "/" + part;
            shown = shown.Length == 0 ? part : shown + "/" + part;
            // FileInfo reads the entry itself (lstat), so this sees links to folders and dangling links too.
            if (new FileInfo(path).LinkTarget != null) throw LinkError(labelPrefix + shown);
        }
    }

    static BuildException LinkError(string label) =>
        new(label + " is a symbolic link; the build reads only files that lie inside the source tree");
}
