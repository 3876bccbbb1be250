using System.Security.Cryptography;
using System.Text;

namespace Framework;

/// <summary>MD5 digests of strings as 32 lower-case hexadecimal digits. Main thread (scripts).</summary>
public static class MD5Util
{
    /// <summary>The one hasher shared by all calls; calls take turns on it.</summary>
    static readonly MD5 md5 = MD5.Create();

    /// <summary>The digest of the string's UTF-8 bytes.</summary>
    public static string Hash(string sourceString) => Hash(Encoding.UTF8, sourceString);

    /// <summary>The digest of the string's bytes in <paramref name="encode"/>: two lower-case digits per
    /// byte, in byte order, leading zeros kept.</summary>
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
