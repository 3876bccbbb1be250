using System.Security.Cryptography;
using System.Text;
using Pavrin.Lua;

namespace Framework;

/// <summary>MD5 digests of strings as 32 lower-case hexadecimal digits. Main thread (scripts). Scripts see
/// <c>Hash(s)</c> and <c>Hash(encodingName, s)</c>, the encoding named as a string.</summary>
[LuaExpose]
public static class MD5Util
{
    /// <summary>The one hasher shared by all calls; calls take turns on it.</summary>
    static readonly MD5 md5 = MD5.Create();

    /// <summary>The digest of the string's UTF-8 bytes.</summary>
    public static string Hash(string sourceString) => Hash(Encoding.UTF8, sourceString);

    /// <summary>
    /// The digest of the string's bytes in the encoding named <paramref name="encodingName"/>: a web name or
    /// alias as .NET knows it, case-insensitive ("utf-8", "utf-16" (little-endian), "utf-16BE", "utf-32",
    /// "us-ascii", "iso-8859-1") or a Windows or legacy code page by name ("gbk", "gb2312", "big5",
    /// "shift_jis", "windows-1252"). This is the form scripts call.
    /// </summary>
    /// <exception cref="ArgumentException">No encoding has that name.</exception>
    public static string Hash(string encodingName, string sourceString)
    {
        ArgumentNullException.ThrowIfNull(encodingName);
        return Hash(EncodingNamed(encodingName), sourceString);
    }

    /// <summary>The built-in encodings first, then the code pages, looked up without registering the code
    /// page provider for the whole process.</summary>
    static Encoding EncodingNamed(string name)
    {
        try { return Encoding.GetEncoding(name); }
        catch (ArgumentException) when (CodePagesEncodingProvider.Instance.GetEncoding(name) is { } codePage) { return codePage; }
    }

    /// <summary>The digest of the string's bytes in <paramref name="encode"/>: two lower-case digits per
    /// byte, in byte order, leading zeros kept.</summary>
    /// <remarks>Hidden from scripts, which have no <see cref="Encoding"/> objects: they name the encoding
    /// (<see cref="Hash(string, string)"/>).</remarks>
    [LuaHide]
    public static string Hash(Encoding encode, string sourceString)
    {
        ArgumentNullException.ThrowIfNull(encode);
        ArgumentNullException.ThrowIfNull(sourceString);
        byte[] digest;
        // The hasher keeps state between blocks; a second thread would corrupt a digest in progress.
        lock (md5) digest = md5.ComputeHash(encode.GetBytes(sourceString));
        var text = new StringBuilder(32);
        foreach (var b in digest) text.Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        return text.ToString();
    }
}
