using Engine;

namespace Pavrin.Tools.Build;

/// <summary>
/// Writes a build into a fresh folder beside the output folder and, on <see cref="Commit"/>, puts it in
/// the output folder's place: a build that fails leaves the previous output as it was and no half
/// package. Every file is written under a temporary name and renamed, so no file is ever seen half
/// written. Disposing without committing removes the fresh folder.
/// </summary>
internal sealed class PackageWriter : IDisposable
{
    public const string PackageFolder = "package";
    public const string EngineFolder = "engine";

    readonly string _target;
    readonly string _staging;
    bool _committed;

    /// <param name="target">The output folder (a full path); it may exist (see <see cref="CheckTarget"/>).</param>
    public PackageWriter(string target)
    {
        _target = target;
        _staging = target + ".build-" + Guid.NewGuid().ToString("N")[..8];
        Directory.CreateDirectory(_staging);
    }

    /// <summary>
    /// Why <paramref name="target"/> cannot take a build from <paramref name="source"/>, or null when it
    /// can: it must not be a file, must neither be nor hold the source tree, must not lie in a folder the
    /// build reads, and when it exists it must be empty or hold only a previous build's two folders, since
    /// it is replaced whole.
    /// </summary>
    public static string? CheckTarget(string source, string target)
    {
        if (File.Exists(target)) return "OUT is a file: " + target;
        if (Within(source, target)) return "OUT must not be the source tree or hold it: " + target;
        foreach (var read in new[] { AssetPath.Root, SourceTree.ScriptFolder, "Addons" })
            if (Within(target, source + "/" + read)) return "OUT must not lie inside the source tree's " + read + "/ folder: " + target;
        if (!Directory.Exists(target)) return null;
        var strangers = Directory.EnumerateFileSystemEntries(target).Select(Path.GetFileName)
            .Where(n => n is not (PackageFolder or EngineFolder)).Order(StringComparer.Ordinal).ToList();
        return strangers.Count == 0 ? null :
            "OUT exists and is not a build output (it holds " + string.Join(", ", strangers.Take(3)) + (strangers.Count > 3 ? ", …" : "") +
            "); a build replaces OUT whole, so give an empty or new folder: " + target;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> or lies below it.</summary>
    static bool Within(string path, string folder) =>
        path == folder || path.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal);

    /// <summary>The full path of a file of the build, by its path relative to the output folder.</summary>
    public string PathOf(string relative) => _staging + "/" + relative;

    /// <summary>Writes one file of the build ("package/config.txt").</summary>
    public void WriteFile(string relative, byte[] bytes) => AtomicFile.Write(PathOf(relative), bytes, overwrite: false);

    /// <summary>Copies a source file into the build, unchanged.</summary>
    public void CopyFile(string source, string relative) => AtomicFile.Copy(source, PathOf(relative), overwrite: false);

    /// <summary>Writes a bundle of the build (the writer renames its own temporary file into place).</summary>
    public void WriteBundle(string relative, BundleWriter bundle) => bundle.Write(PathOf(relative));

    /// <summary>
    /// Puts the build in the output folder's place: a previous output is moved aside, the build renamed
    /// in, and the old one deleted. Should the rename fail, the previous output is moved back.
    /// </summary>
    public void Commit()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_target)!);
        string? old = null;
        if (Directory.Exists(_target))
        {
            old = _target + ".old-" + Guid.NewGuid().ToString("N")[..8];
            Directory.Move(_target, old);
        }
        try { Directory.Move(_staging, _target); }
        catch
        {
            if (old != null) Directory.Move(old, _target);
            throw;
        }
        _committed = true;
        if (old != null) Directory.Delete(old, recursive: true);
    }

    public void Dispose()
    {
        if (!_committed && Directory.Exists(_staging)) Directory.Delete(_staging, recursive: true);
    }
}
