using System.Security.Cryptography;
using System.Text;

namespace Pavrin.Tools.Publish;

/// <summary>
/// Key pairs and signatures of signed updates: ECDSA over P-256, the private key as PKCS#8 PEM ("BEGIN PRIVATE
/// KEY"), the public one as SubjectPublicKeyInfo PEM ("BEGIN PUBLIC KEY"), signatures of SHA-256 in the 64-byte
/// r‖s form as one line of Base64, which is what <see cref="Framework.UpdateSignature"/> checks in the app.
/// </summary>
internal static class UpdateKeys
{
    /// <summary>A new key pair: (private PEM, public PEM).</summary>
    public static (string privatePem, string publicPem) Create()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <exception cref="PublishException">The file is not a P-256 private key in PEM.</exception>
    public static ECDsa ReadPrivate(string file)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(file, Encoding.UTF8));
            key.ExportParameters(includePrivateParameters: true);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new PublishException(file + " is not a private key in PEM (make one with pavrin keygen)");
        }
        if (key.KeySize != 256)
        {
            key.Dispose();
            throw new PublishException(file + " is not a P-256 key (make one with pavrin keygen)");
        }
        return key;
    }

    /// <summary>Whether the text is a P-256 public key in PEM; null when it is, else why not.</summary>
    public static string? CheckPublic(string pem)
    {
        if (!pem.Contains("-----BEGIN PUBLIC KEY-----", StringComparison.Ordinal))
            return "it is not a public key in PEM (\"BEGIN PUBLIC KEY\"; the private key must not go into the package)";
        using var key = ECDsa.Create();
        try { key.ImportFromPem(pem); }
        catch (Exception e) when (e is ArgumentException or CryptographicException) { return "it is not a public key in PEM"; }
        return key.KeySize == 256 ? null : "it is not a P-256 key";
    }

    public static string Sign(ECDsa key, byte[] data) => Convert.ToBase64String(key.SignData(data, HashAlgorithmName.SHA256)) + "\n";

    /// <summary>The public half of a private key, as PEM.</summary>
    public static string PublicOf(ECDsa key) => key.ExportSubjectPublicKeyInfoPem();
}
