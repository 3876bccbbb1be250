namespace Pavrin.Tools.Build;

/// <summary>
/// Files of a build or a publication written whole or not at all: the bytes go to a temporary file beside the
/// target, which is then renamed into place, so a reader never sees half a file and a failed write leaves
/// nothing behind. The folder is made when missing.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> as <paramref name="path"/>; an existing file is replaced only
    /// with <paramref name="overwrite"/>.</summary>
    public static void Write(string path, byte[] bytes, bool overwrite) =>
        Put(path, overwrite, temp => File.WriteAllBytes(temp, bytes));

    /// <summary>Copies <paramref name="source"/> to <paramref name="path"/>; an existing file is replaced only
    /// with <paramref name="overwrite"/>.</summary>
    public static void Copy(string source, string path, bool overwrite) =>
        Put(path, overwrite, temp => File.Copy(source, temp));

    static void Put(string path, bool overwrite, Action<string> fill)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            fill(temp);
            File.Move(temp, path, overwrite);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }
}
