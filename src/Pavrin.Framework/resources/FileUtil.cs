// File-system operations of the framework and of the scripts: one path form, folders, the lookup of a
// resource file across the versioned data folder, the shared add-on folder and the app package, file
// URLs for web requests, whole-file save and read, Base64, and image files to and from textures.
// Depends on FileConfig for every root; keeps no state of its own.
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Stateless file helpers. Main thread (they read <see cref="FileConfig"/>). Apart from
/// <see cref="SaveFile(string, string)"/>, failures of the platform (missing source, no right to write,
/// text that is not Base64) reach the caller as the platform's exceptions. Scripts see every operation
/// (their file library); a host exception reaches them as a Lua error.
/// </summary>
[LuaExpose]
public static partial class FileUtil
{
    /// <summary><paramref name="path"/> with every "\" replaced by "/".</summary>
    public static string GetUniformPath(string path) => path.Replace('\\', '/');

    /// <summary>The folder part of <paramref name="path"/> in uniform form: everything before the last
    /// separator; empty for a bare file name, "/" for a file directly in the root.</summary>
    public static string GetFileDirectory(string path)
    {
        var uniform = GetUniformPath(path);
        var cut = uniform.LastIndexOf('/');
        return cut switch
        {
            < 0 => string.Empty,
            0 => "/",
            _ => uniform[..cut],
        };
    }

    /// <summary>Creates the folder that holds the file <paramref name="path"/>, with all missing parents.</summary>
    /// <exception cref="ArgumentException">The path has no folder part (no "/").</exception>
    public static void CreateFileDirectory(string path)
    {
        var uniform = GetUniformPath(path);
        var cut = uniform.LastIndexOf('/');
        if (cut < 0) throw new ArgumentException("the file path has no folder part: " + path, nameof(path));
        var folder = cut == 0 ? "/" : uniform[..cut];
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    /// <summary>Creates the folder <paramref name="path"/> if it does not exist; with <paramref name="force"/>
    /// it first deletes any folder there with all its contents, so the folder ends up empty.</summary>
    public static void CreateDirectory(string path, bool force)
    {
        // Deleting only what is there: forcing a fresh folder that does not exist yet is a plain create.
        if (force && Directory.Exists(path)) Directory.Delete(path, recursive: true);
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    /// <summary>Deletes the folder with all its contents, if it exists.</summary>
    public static void DeleteDirectory(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    /// <summary>Deletes the file, if it exists.</summary>
    public static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Whether a regular file (not a folder) is at <paramref name="fileName"/>.</summary>
    public static bool ExistsFile(string fileName) => File.Exists(fileName);

    /// <summary>
    /// Copies the tree <paramref name="source"/> into <paramref name="dest"/>: each sub-folder first (in the
    /// order the file system lists them), then the folder's own files, overwriting existing ones. Folders
    /// are only created on the way to a copied file, so a branch without files produces nothing.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException"><paramref name="source"/> does not exist.</exception>
    public static void CopyDirectory(string source, string dest)
    {
        foreach (var folder in Directory.GetDirectories(source))
        {
            var n = Path.GetFileName(folder);
            CopyDirectory(source + "/" + n, dest + "/" + n);
        }
        foreach (var file in Directory.GetFiles(source))
        {
            var n = Path.GetFileName(file);
            var target = dest + "/" + n;
            CreateFileDirectory(target);
            File.Copy(source + "/" + n, target, overwrite: true);
        }
    }

    /// <summary>The platform's path combination: "/" between the parts unless the first already ends with a
    /// separator; an absolute second part stands alone; an empty first part adds nothing.</summary>
    static string Join(string first, string second)
    {
        if (second.StartsWith('/') || first.Length == 0) return second;
        return first.EndsWith('/') || first.EndsWith('\\') ? first + second : first + "/" + second;
    }
}
