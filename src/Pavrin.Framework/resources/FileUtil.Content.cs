using System.Text;
using Engine;
using Pavrin.Lua;

namespace Framework;

// Whole-file contents and Base64 text.
public static partial class FileUtil
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes <paramref name="content"/> as the whole file (UTF-8, no byte-order mark), creating its folder.
    /// The bytes go to a temporary file in the same folder, which then replaces the target in one rename, so
    /// readers see the old file or the new one and never a part. True on success; false (logged as a
    /// warning, temporary file removed, old file untouched) on any failure.
    /// </summary>
    /// <remarks>Hidden from scripts: a Lua string is a byte string, and both forms would take it, but this
    /// one would decode it as UTF-8 first and so replace every byte that is not valid UTF-8 (binary data).
    /// Scripts reach the byte form, which writes a Lua string as it is: text is UTF-8 already.</remarks>
    [LuaHide]
    public static bool SaveFile(string fileName, string content)
    {
        if (content == null) return Refuse(fileName, "no content");
        return Save(fileName, Utf8NoBom.GetBytes(content));
    }

    /// <summary>The same as <see cref="SaveFile(string, string)"/> for raw bytes.</summary>
    public static bool SaveFile(string fileName, byte[] data)
    {
        if (data == null) return Refuse(fileName, "no data");
        return Save(fileName, data);
    }

    /// <summary>The whole text of the file (UTF-8), or null when there is no such file.</summary>
    public static string? ReadAllText(string filePath) =>
        File.Exists(filePath) ? File.ReadAllText(filePath, Encoding.UTF8) : null;

    /// <summary>Standard Base64 (RFC 4648 alphabet, "=" padding, no line breaks).</summary>
    public static string Bytes2base64String(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>The bytes of Base64 text.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    public static byte[] Base64String2bytes(string value) => Convert.FromBase64String(value);

    static bool Save(string fileName, byte[] data)
    {
        if (fileName == null) return Refuse(fileName, "no path");
        string? temp = null;
        try
        {
            CreateFileDirectory(fileName);
            var target = GetUniformPath(fileName);
            var folder = GetFileDirectory(target);
            // A short name of its own: one built from the target's would pass the file system's 255-byte
            // limit for names the file system takes.
            temp = Join(folder, ".savefile-" + Guid.NewGuid().ToString("N")[..12] + ".tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                // On disk before the rename, so a crash right after it cannot leave an empty file behind.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            temp = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException)
        {
            return Refuse(fileName, e.Message);
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    static bool Refuse(string? fileName, string why)
    {
        Log.Warning("FileUtil.SaveFile could not write " + (fileName ?? "(no path)") + ": " + why);
        return false;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
