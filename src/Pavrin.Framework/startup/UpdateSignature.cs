// Signed updates. An app whose package holds a public key ("update-key.pem", put there by the build) accepts
// a latest version file only with a signature beside it ("version.txt.sig" for "version.txt") that this
// key verifies: ECDSA over P-256 with SHA-256 of the file's exact bytes, the 64-byte r‖s form in Base64.
// The signed file names every archive's SHA-256, so the archives are held to the signature through it.
// The key is read from the package folder only: an update can deliver files into the data folder, never a key.
using System.Security.Cryptography;
using System.Text;

namespace Framework;

/// <summary>Reads the package's update key and checks signatures against it. Any thread; not visible to scripts.</summary>
public static class UpdateSignature
{
    /// <summary>The public key's file name in the package folder (PEM, "BEGIN PUBLIC KEY").</summary>
    public const string KeyFileName = "update-key.pem";

    /// <summary>Appended to a version file's name (before any query) to name its signature.</summary>
    public const string Suffix = ".sig";

    /// <summary>The package's key file text, or null when the package has none (updates unsigned, as always).
    /// Only a package that is a plain folder or a "file://" URL is looked at.</summary>
    public static string? ReadPackageKey()
    {
        var url = FileUtil.GetAppFileUrl(KeyFileName);
        if (!url.StartsWith("file://", StringComparison.Ordinal)) return null;
        var path = url["file://".Length..];
        try { return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A key that is there but cannot be read must not turn checking off.
            return "";
        }
    }

    /// <summary>Whether <paramref name="signature"/> (Base64 text, white space around it allowed) is a
    /// signature of <paramref name="data"/> by the private half of <paramref name="publicKeyPem"/>; null when
    /// it is, else why not. Never throws.</summary>
    public static string? Check(string publicKeyPem, byte[] data, string? signature)
    {
        if (string.IsNullOrWhiteSpace(signature)) return "there is no signature";
        byte[] raw;
        try { raw = Convert.FromBase64String(signature.Trim()); }
        catch (FormatException) { return "the signature is not Base64"; }
        using var key = ECDsa.Create();
        try { key.ImportFromPem(publicKeyPem); }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            return "the app's update key " + KeyFileName + " is not a PEM public key";
        }
        if (key.KeySize != 256) return "the app's update key is not a P-256 key";
        return key.VerifyData(data, raw, HashAlgorithmName.SHA256) ? null : "the signature does not verify with the app's update key";
    }

    /// <summary>The URL of the signature of the version file at <paramref name="url"/> (a query stays at the end).</summary>
    public static string SignatureUrl(string url)
    {
        var query = url.IndexOf('?');
        return query < 0 ? url + Suffix : url[..query] + Suffix + url[query..];
    }
}
