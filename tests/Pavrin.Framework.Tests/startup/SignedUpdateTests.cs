/*
 * Runs the version check and the resource update against files served on loopback, with a key pair
 * made for each test. The constructor writes the public half into the package folder, and the
 * tests sign version files with the private half. Both commands share one StartContext: the check
 * decides latestVersion, and the update acts on it. Each test serves a good or an altered set of
 * files and then looks at the context, the local folder, the logged errors and the server's hit
 * counts.
 */
using System.Security.Cryptography;
using System.Text;
using Core;
using Framework;
using ResUpdate;
using Start;
using Version = Framework.Version;

namespace Pavrin.Framework.Tests.Startup;

/// <summary>
/// An app whose package holds an update key: the version check and the resource update against a signed
/// version file served on loopback, and what happens to files tampered with on the way.
/// </summary>
public sealed class SignedUpdateTests : StartupStepFixture
{
    readonly StartContext _context = new();
    readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    readonly byte[] _good;
    readonly byte[] _evil;

    public SignedUpdateTests()
    {
        Config.IsInAudit = false;
        FileConfig.SetupPathByVersion("1.0.0");
        Config.AppVersion = "1.0.0";
        Config.ResVersion = "1.0.0";
        Config.Urls = new() { ["appVersionFile"] = server.url + "version.txt" };
        // Only the public key goes into the package, in PEM form. It has to be there before the
        // version check runs.
        File.WriteAllText(packageFolder + "/" + UpdateSignature.KeyFileName, _key.ExportSubjectPublicKeyInfoPem());
        _context.appVersion = Record("1.0.0", server.url + "res");
        _context.localVersion = _context.appVersion;
        // Two archives told apart by what they unpack: Res/1.txt shows that the good one landed,
        // Lua/Main.lua that the other did.
        _good = Archive(("Res/1.txt", "the publisher's"));
        _evil = Archive(("Lua/Main.lua", "os.execute('anything')"));
    }

    public override void Dispose()
    {
        _key.Dispose();
        base.Dispose();
    }

    /// <summary>The version file the publisher signs: one archive, its md5 and SHA-256.</summary>
    Version Published(byte[] archive)
    {
        // Starts from the app's own version and adds the forced entry 1.0.0.1. Its md5 and SHA-256
        // are taken from the given archive, so a test that wants a mismatch changes the entry
        // before it encodes the record.
        var latest = Record("1.0.0", server.url + "res");
        var entry = Entry("1.0.0.1", archive.Length, force: true, md5: Md5(archive));
        entry.sha256 = Convert.ToHexStringLower(SHA256.HashData(archive));
        latest.AddResVersion(entry);
        return latest;
    }

    /// <summary>
    /// The signature covers the UTF-8 bytes of the text, so the served file has to be exactly those
    /// bytes.
    /// </summary>
    static string Sign(ECDsa key, string text) => Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(text), HashAlgorithmName.SHA256));

    /// <summary>The version check, then the update (its dialog confirmed); the decided record.</summary>
    Version? CheckAndUpdate()
    {
        // The check has to come first, as it puts the record the update works from into the
        // context. Both dialogs are answered at once, since nobody is there to press a button.
        Run(new CheckVersionCommand(), _context);
        var update = new UpdateResVersionCommand
        {
            showConfirm = (_, _, _, onConfirm) => onConfirm(),
            showSelect = (_, _, _, _, onConfirm, _) => onConfirm(),
        };
        Run(update, _context);
        return _context.latestVersion;
    }

    [Fact]
    public void A_signed_update_lands_and_the_local_file_keeps_its_digests()
    {
        var text = Published(_good).Encode();
        server.Serve("version.txt", Encoding.UTF8.GetBytes(text));
        // The line break after the Base64 text must not spoil the signature.
        server.Serve("version.txt.sig", Encoding.ASCII.GetBytes(Sign(_key, text) + "\n"));
        server.Serve("res/1.0.0.1.zip", _good);

        var latest = CheckAndUpdate();

        Assert.Equal(text, latest!.Encode());
        Assert.Equal("the publisher's", File.ReadAllText(FileConfig.LocalPath + "/Res/1.txt"));
        // The local file equals the signed text to the letter, so the entry's digests are kept
        // with it.
        Assert.Equal(text, File.ReadAllText(LocalVersionFile));
        Assert.Equal("1.0.0.1", Config.ResVersion);
        Assert.Empty(Errors);
    }

    public static TheoryData<string, string> Tampering => new()
    {
        // what is done to the files on the way → what the error names
        { "changed after signing", "the signature does not verify" },
        { "unsigned", "it is not signed" },
        { "signed with another key", "the signature does not verify" },
        { "signature not Base64", "not Base64" },
        { "signed without SHA-256", "has no SHA-256 digest" },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void A_version_file_that_does_not_verify_is_a_failed_load_and_the_app_starts_on_what_it_had(string tampering, string reason)
    {
        var record = Published(_evil);
        // Emptied before encoding and signing: the signature itself is good, and the missing
        // digest alone is the reason for the refusal.
        if (tampering == "signed without SHA-256") record.GetResVersion(0).sha256 = "";
        var text = record.Encode();
        var signature = Sign(_key, text);
        // Done after the signature was made, so it no longer fits the text that is served.
        if (tampering == "changed after signing") text = text.Replace("\"forceUpdate\":true", "\"forceUpdate\":false");
        if (tampering == "signed with another key")
        {
            using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            signature = Sign(other, text);
        }
        if (tampering == "signature not Base64") signature = "not base64!";
        server.Serve("version.txt", Encoding.UTF8.GetBytes(text));
        if (tampering != "unsigned") server.Serve("version.txt.sig", Encoding.ASCII.GetBytes(signature));
        server.Serve("res/1.0.0.1.zip", _evil);

        var latest = CheckAndUpdate();

        // The very record the app came with, not a copy or a partly read version.
        Assert.Same(_context.appVersion, latest);
        Assert.Contains(Errors, e => e.Contains("version.txt") && e.Contains("is refused") && e.Contains(reason));
        Assert.Contains("七牛云Version地址下载失败", Warnings);
        // The refusal comes before any download: the archive is served but not asked for.
        Assert.Equal(0, server.Hits("res/1.0.0.1.zip"));
        Assert.False(File.Exists(FileConfig.LocalPath + "/Lua/Main.lua"));
        Assert.Equal("1.0.0", Config.LatestVersion);
    }

    [Fact]
    public void An_archive_swapped_for_one_with_the_same_md5_is_refused_by_its_sha256()
    {
        // As if the forger had made an md5 collision: the signed md5 fits the swapped archive, the SHA-256 does not.
        var record = Published(_good);
        // Set before signing, so the version file verifies and the swapped archive is downloaded.
        // Only the SHA-256, still that of the good archive, tells the two apart.
        record.GetResVersion(0).md5 = Md5(_evil);
        var text = record.Encode();
        server.Serve("version.txt", Encoding.UTF8.GetBytes(text));
        server.Serve("version.txt.sig", Encoding.ASCII.GetBytes(Sign(_key, text)));
        server.Serve("res/1.0.0.1.zip", _evil);

        CheckAndUpdate();

        Assert.Equal(1, server.Hits("res/1.0.0.1.zip"));
        Assert.Contains(Errors, e => e.Contains("1.0.0.1.zip") && e.Contains("SHA-256"));
        Assert.False(File.Exists(FileConfig.LocalPath + "/Lua/Main.lua"));
        Assert.Equal("1.0.0", Config.ResVersion);
        Assert.False(File.Exists(LocalVersionFile) && File.ReadAllText(LocalVersionFile).Contains("1.0.0.1"));
    }
}
