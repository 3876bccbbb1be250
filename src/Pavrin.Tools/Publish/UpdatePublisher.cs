// `pavrin publish`: turns the difference of two builds of one app version into one more resource version of
// the published version file. It reads OLD and NEW and writes only OUT: the archive, then the version file,
// then its signature, each through a temporary name, so a reader of OUT sees the old state or the new one.
using System.Security.Cryptography;
using System.Text;
using Framework;
using Version = Framework.Version;

namespace Pavrin.Tools.Publish;

/// <summary>
/// Publishes the files of NEW that are new or changed against OLD as one update archive in OUT, named after
/// the new resource version ("1.0.0.2.pack"), and appends its entry (md5, SHA-256, size) to OUT's version file,
/// or to one made from OLD's package version file when OUT has none. Re-running with the same inputs finds its
/// archive already published and writes nothing. With a key, the version file is signed beside it
/// ("version.txt.sig"); every entry then needs an SHA-256, taken from OUT's archives for entries published
/// before without one. Calling thread.
/// </summary>
internal static class UpdatePublisher
{
    public const string VersionFileName = "version.txt";
    public const string ArchiveSuffix = ".pack";

    /// <exception cref="PublishException">The inputs cannot be published; nothing was written.</exception>
    /// <exception cref="IOException">Reading or writing failed.</exception>
    public static PublishResult Run(string oldBuild, string newBuild, string outDir, PublishOptions options, Action<int, int> progress)
    {
        var oldApp = ReadPackageVersion(oldBuild, "OLD");
        var newApp = ReadPackageVersion(newBuild, "NEW");
        if (oldApp.version != newApp.version)
            throw new PublishException("OLD is app version " + oldApp.version + " and NEW " + newApp.version +
                ": an update delivers files within one app version (a new app version is a new package)");
        using var key = options.keyFile != null ? UpdateKeys.ReadPrivate(options.keyFile) : null;

        var before = UpdateFiles.Of(oldBuild);
        var after = UpdateFiles.Of(newBuild);
        var changed = after.deliverable.Where(f => !before.deliverable.TryGetValue(f.Key, out var old) || !SameBytes(old, f.Value)).ToList();
        var deleted = before.deliverable.Keys.Where(p => !after.deliverable.ContainsKey(p)).ToList();
        var builtIn = after.builtIn.Where(f => !before.builtIn.TryGetValue(f.Key, out var old) || !SameBytes(old, f.Value)).Select(f => f.Key)
            .Concat(before.builtIn.Keys.Where(p => !after.builtIn.ContainsKey(p))).Order(StringComparer.Ordinal).ToList();

        var versionPath = Path.Combine(outDir, VersionFileName);
        var published = File.Exists(versionPath) ? Decode(File.ReadAllText(versionPath, Encoding.UTF8), versionPath) : oldApp;
        if (published.version != newApp.version)
            throw new PublishException(versionPath + " is for app version " + published.version + ", not " + newApp.version +
                "; publish each app version into a folder of its own");
        if (options.resUrl != null) published.resUrl = options.resUrl;

        ResVersion? entry = null;
        var wrote = false;
        if (changed.Count > 0)
        {
            var bytes = ArchiveWriter.Write(changed, progress);
            var md5 = Convert.ToHexStringLower(MD5.HashData(bytes));
            var sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes));
            var last = published.resVersionCount > 0 ? published.GetResVersion(published.resVersionCount - 1) : null;
            if (last != null && last.md5 == md5 && (options.resVersion == null || options.resVersion == last.version) &&
                File.Exists(Path.Combine(outDir, last.url)) && File.ReadAllBytes(Path.Combine(outDir, last.url)).AsSpan().SequenceEqual(bytes))
            {
                // Published already by an earlier run with these inputs.
                if (last.sha256.Length == 0 && key != null) last.sha256 = sha256;
            }
            else
            {
                var name = options.resVersion ?? newApp.version + "." + (published.resVersionCount + 1);
                if (published.listResVersion.Any(e => e.version == name))
                    throw new PublishException("resource version " + name + " is published already with other files; name the new one with --res-version");
                CheckName(name);
                entry = new ResVersion
                {
                    version = name, url = name + ArchiveSuffix, md5 = md5, sha256 = sha256, size = bytes.Length, forceUpdate = options.forceUpdate,
                };
                Directory.CreateDirectory(outDir);
                WriteFile(Path.Combine(outDir, entry.url), bytes);
                published.AddResVersion(entry);
                wrote = true;
            }
        }

        if (key != null)
            foreach (var e in published.listResVersion.Where(e => e.sha256.Length == 0))
            {
                var archive = Path.Combine(outDir, e.url);
                if (!File.Exists(archive))
                    throw new PublishException("the version file cannot be signed: resource version " + e.version + " has no SHA-256 and its archive " +
                        e.url + " is not in OUT to take it from");
                e.sha256 = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(archive)));
            }

        var text = Encoding.UTF8.GetBytes(published.Encode());
        if (!File.Exists(versionPath) || !File.ReadAllBytes(versionPath).AsSpan().SequenceEqual(text))
        {
            Directory.CreateDirectory(outDir);
            WriteFile(versionPath, text);
            wrote = true;
        }
        if (key != null)
        {
            var signaturePath = versionPath + UpdateSignature.Suffix;
            var signature = File.Exists(signaturePath) ? File.ReadAllText(signaturePath) : null;
            // Signatures are randomised: one that still verifies is kept, so an unchanged run writes nothing.
            if (UpdateSignature.Check(UpdateKeys.PublicOf(key), text, signature) != null)
            {
                WriteFile(signaturePath, Encoding.ASCII.GetBytes(UpdateKeys.Sign(key, text)));
                wrote = true;
            }
        }
        return new PublishResult(entry, changed.Select(f => f.Key).ToList(), deleted, builtIn, wrote);
    }

    static Version ReadPackageVersion(string build, string which)
    {
        var path = Path.Combine(build, "package", VersionFileName);
        if (!File.Exists(path)) throw new PublishException(which + " is not a build output (no package/" + VersionFileName + "): " + build);
        return Decode(File.ReadAllText(path, Encoding.UTF8), path);
    }

    static Version Decode(string text, string path) =>
        Version.TryDecode(text, out var reason) ?? throw new PublishException(path + " is not a version file: " + reason);

    static void CheckName(string name)
    {
        if (name.Length == 0 || name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) || name.StartsWith('.'))
            throw new PublishException("a resource version is made of letters, digits, '.', '-' and '_' (it names the archive file): " + name);
    }

    static bool SameBytes(string a, string b)
    {
        if (new FileInfo(a).Length != new FileInfo(b).Length) return false;
        return File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
    }

    static void WriteFile(string path, byte[] bytes) => Build.AtomicFile.Write(path, bytes, overwrite: true);
}
