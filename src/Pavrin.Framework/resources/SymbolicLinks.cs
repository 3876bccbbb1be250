namespace Framework;

/// <summary>
/// Where a path meets a symbolic link. The packer and the unpacker keep to their own folder: the unpacker
/// writes no entry through a link (a link inside the output folder may point anywhere), and the packer
/// reads no file through a link that leads out of its source folder.
/// </summary>
internal static class SymbolicLinks
{
    /// <summary>The first existing folder of <paramref name="target"/> below <paramref name="root"/> that is a
    /// symbolic link, or null. Both are full paths; <paramref name="root"/> itself is not looked at.</summary>
    public static string? FolderLinkBelow(string root, string target)
    {
        root = Path.TrimEndingDirectorySeparator(root);
        var folder = Path.GetDirectoryName(target);
        var links = new List<string>();
        for (; folder != null && folder.Length > root.Length; folder = Path.GetDirectoryName(folder))
            if (IsLink(folder)) links.Add(folder);
        return links.Count > 0 ? links[^1] : null;
    }

    /// <summary>True when <paramref name="path"/> is itself a symbolic link (dangling ones included).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Whether reading <paramref name="file"/> goes through a link whose target lies outside
    /// <paramref name="root"/>: the file itself or any of its folders below the root. Links that stay
    /// inside are followed as the file system follows them; a link that cannot be resolved counts as
    /// leaving.
    /// </summary>
    public static bool LeavesFolder(string root, string file) => LeavesFolder(root, file, 0);

    // The kernel's own limit of links followed in one lookup; links in a loop reach it.
    const int MaxLinks = 40;

    static bool LeavesFolder(string root, string file, int depth)
    {
        if (depth > MaxLinks) return true;
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var inside = root + Path.DirectorySeparatorChar;
        for (var path = Path.GetFullPath(file); path.Length > root.Length; path = Path.GetDirectoryName(path)!)
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null) continue;
            FileSystemInfo? final;
            try { final = info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException) { return true; }
            if (final == null) return true;
            var resolved = Path.GetFullPath(final.FullName);
            if (resolved != root && !resolved.StartsWith(inside, StringComparison.Ordinal)) return true;
            // A link that stays inside may still lead through another that does not.
            if (resolved != path && LeavesFolder(root, resolved, depth + 1)) return true;
        }
        return false;
    }
}
