/*
 * Publishes the difference between two build outputs, OLD and NEW, into an OUT folder and checks
 * the version file, archives, warnings and signatures. The constructor writes an `old` tree and
 * copies it to `new`; a test then edits `new`, runs the command through Pavrin and reads the
 * result back. Published decodes OUT's version file and ArchiveFiles unpacks an entry's archive
 * with the tool's own `unpack`, so both directions are exercised. Snapshot records names, bytes
 * and write times, which lets a test tell an untouched OUT from one rewritten with equal content.
 */
using System.CommandLine;
using System.Security.Cryptography;
using Framework;
using Pavrin.Tools.Cli;
using Version = Framework.Version;

namespace Pavrin.Tools.Tests.Cli;

/// <summary>`pavrin publish` (and `keygen`) on two small build outputs: package files and built-in scripts,
/// the archive read back with `pavrin unpack`.</summary>
public sealed class PublishCommandTests : System.IDisposable
{
    /// <summary>
    /// The random suffix keeps tests that run side by side apart. Forward slashes are forced
    /// because the path is compared with text that the command prints.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "pavrin-publish-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');

    /// <summary>
    /// The list of resource versions starts empty, which is why the first publish in these tests
    /// yields 1.0.0.1.
    /// </summary>
    const string BaseVersion = """{"version":"1.0.0","resUrl":"http://cdn/app","resVersions":[]}""";

    /// <summary>
    /// xUnit builds a new instance for each test, so edits to `new` do not carry over. The copy has
    /// to come last: a file added to `old` after it would count as deleted in `new`.
    /// </summary>
    public PublishCommandTests()
    {
        Touch("old/package/version.txt", BaseVersion);
        Touch("old/package/config.txt", "config 1");
        Touch("old/package/Res/kept.bundle", "kept");
        Touch("old/package/Res/gone.bundle", "gone");
        Touch("old/engine/Resources/64/Lua/Main.lua", "-- main 1");
        Touch("old/engine/Resources/scene.json", "{}");
        Copy("old", "new");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    (int code, string output, string error) Pavrin(params string[] args)
    {
        // Builds a fresh root command per call, so runs share nothing but the disk. Arguments that
        // do not parse give code 2 without invoking the command, and both texts are then empty.
        var output = new StringWriter();
        var error = new StringWriter();
        var root = new RootCommand();
        foreach (var command in ToolCommands.Create(output, error, terminal: false)) root.Subcommands.Add(command);
        var parsed = root.Parse(args.Select(a => a.Replace("ROOT", _root)).ToArray());
        var code = parsed.Errors.Count > 0 ? 2 : parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (code, output.ToString(), error.ToString());
    }

    void Touch(string relative, string content)
    {
        // Creates missing parent folders and replaces an existing file, so the same call adds a
        // file or changes one.
        var path = _root + "/" + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    void Copy(string from, string to)
    {
        // Lays the files of one tree over another. Files that exist only in the target stay, so a
        // clean copy needs a target that does not exist yet.
        foreach (var file in Directory.GetFiles(_root + "/" + from, "*", SearchOption.AllDirectories))
        {
            var target = _root + "/" + to + "/" + Path.GetRelativePath(_root + "/" + from, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>
    /// Reads the file again at each call, so a value fetched before a publish does not show that
    /// publish's entry.
    /// </summary>
    Version Published() => Version.TryDecode(File.ReadAllText(_root + "/out/version.txt"), out _)!;

    /// <summary>The files of the archive of the published entry at <paramref name="index"/>, unpacked.</summary>
    string[] ArchiveFiles(int index)
    {
        // Unpacks into a folder named after the index and returns sorted `path=content` strings,
        // so one comparison covers both the names and the texts in the archive.
        var entry = Published().GetResVersion(index);
        var into = _root + "/unpacked-" + index;
        Assert.Equal(0, Pavrin("unpack", "ROOT/out/" + entry.url, into).code);
        return Directory.GetFiles(into, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(into, f).Replace('\\', '/') + "=" + File.ReadAllText(f)).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Every file of OUT with its bytes and time of writing.</summary>
    string[] Snapshot() => Directory.GetFiles(_root + "/out").Order(StringComparer.Ordinal)
        .Select(f => f + "|" + Convert.ToHexString(File.ReadAllBytes(f)) + "|" + File.GetLastWriteTimeUtc(f).Ticks).ToArray();

    [Fact]
    public void Changed_and_added_files_become_one_archive_and_one_entry_and_a_deleted_one_is_warned_about()
    {
        Touch("new/package/config.txt", "config 2");
        Touch("new/package/Res/added.bundle", "added");
        Touch("new/engine/Resources/64/Lua/Main.lua", "-- main 2");
        // Deleting from `new` only makes this a file that OLD has and NEW lacks. It earns a
        // warning and is not one of the 3 files counted below.
        File.Delete(_root + "/new/package/Res/gone.bundle");

        var run = Pavrin("publish", "ROOT/old", "ROOT/new", "ROOT/out", "--force");

        Assert.Equal(0, run.code);
        Assert.Contains("published resource version 1.0.0.1: 3 files in 1.0.0.1.pack", run.output);
        Assert.Contains("packing 100% (3/3)", run.output);
        // The whole error text is compared, so this must be the only warning.
        Assert.Equal("pavrin publish: warning: /Res/gone.bundle is in OLD but not in NEW; an update cannot delete it, so apps keep it\n", run.error);
        // Archive paths lose their `package/` or `engine/Resources/` prefix, so both sources share
        // one root. Ordinal order puts digits before capitals and capitals before small letters,
        // hence 64, Res, config.txt.
        Assert.Equal(["64/Lua/Main.lua=-- main 2", "Res/added.bundle=added", "config.txt=config 2"], ArchiveFiles(0));
        var published = Published();
        Assert.Equal(("1.0.0", "http://cdn/app"), (published.version, published.resUrl));
        var entry = Assert.Single(published.listResVersion);
        var bytes = File.ReadAllBytes(_root + "/out/1.0.0.1.pack");
        // Size and both hashes are taken from the archive on disk, so the entry has to describe
        // the finished file. The forced update comes from `--force`.
        Assert.Equal(("1.0.0.1", "1.0.0.1.pack", true, (long)bytes.Length), (entry.version, entry.url, entry.forceUpdate, entry.size));
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), entry.md5);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), entry.sha256);
        Assert.False(File.Exists(_root + "/out/version.txt.sig"));
    }

    [Fact]
    public void A_run_with_the_same_inputs_changes_nothing_and_a_later_build_appends_to_what_is_published()
    {
        Touch("new/package/config.txt", "config 2");
        Assert.Equal(0, Pavrin("publish", "ROOT/old", "ROOT/new", "ROOT/out").code);
        var before = Snapshot();

        var again = Pavrin("publish", "ROOT/old", "ROOT/new", "ROOT/out");

        // The first output line is split off and only the rest is compared.
        Assert.Equal((0, "already published: " + _root + "/out left as it is\n"), (again.code, again.output.Split("\n", 2)[1]));
        // Write times are part of the snapshot, so even rewriting identical bytes would fail here.
        Assert.Equal(before, Snapshot());

        // The next build is published on top: OUT's file is the base, the archive holds NEW2's changes against OLD.
        Copy("new", "new2");
        // `new2` already holds config 2 from `new`, so against that base only kept.bundle differs
        // and the second archive has one file.
        Touch("new2/package/Res/kept.bundle", "kept 3");
        Assert.Equal(0, Pavrin("publish", "ROOT/new", "ROOT/new2", "ROOT/out", "--res-url", "http://other/app").code);
        var published = Published();
        Assert.Equal(["1.0.0.1", "1.0.0.2"], published.listResVersion.Select(e => e.version));
        Assert.Equal("http://other/app", published.resUrl);
        Assert.Equal(["Res/kept.bundle=kept 3"], ArchiveFiles(1));
    }

    [Fact]
    public void Builds_without_a_difference_publish_no_archive()
    {
        var run = Pavrin("publish", "ROOT/old", "ROOT/new", "ROOT/out");

        Assert.Equal(0, run.code);
        Assert.StartsWith("nothing changed between", run.output);
        // The version file is written even with no changes, and it is the only file in OUT.
        Assert.Equal([_root + "/out/version.txt"], Directory.GetFiles(_root + "/out"));
        Assert.Empty(Published().listResVersion);
    }

    [Fact]
    public void A_changed_file_built_into_the_app_is_warned_about_and_not_delivered()
    {
        // This file lies under the same engine/Resources folder as the Lua scripts, which are
        // delivered; a change here only produces a warning and the publish still succeeds.
        Touch("new/engine/Resources/scene.json", "{\"changed\":1}");
        Touch("new/package/config.txt", "config 2");

        var run = Pavrin("publish", "ROOT/old", "ROOT/new", "ROOT/out");

        Assert.Equal(0, run.code);
        Assert.Contains("warning: engine/Resources/scene.json changed, but it is built into the app", run.error);
        Assert.Equal(["config.txt=config 2"], ArchiveFiles(0));
    }

    /// <summary>
    /// The first column selects the setup in the body, so its text must match the comparisons
    /// there. Only the first row replaces NEW's version file.
    /// </summary>
    [Theory]
    [InlineData("new app version", """{"version":"1.1.0","resUrl":"r","resVersions":[]}""", "OLD is app version 1.0.0 and NEW 1.1.0")]
    [InlineData("OUT for another version", null, "is for app version 0.9.0, not 1.0.0")]
    [InlineData("resource version taken", null, "resource version 1.0.0.1 is published already with other files")]
    public void Inputs_that_cannot_be_published_fail_and_leave_OUT_as_it_was(string what, string? newVersion, string message)
    {
        Touch("new/package/config.txt", "config 2");
        if (newVersion != null) Touch("new/package/version.txt", newVersion);
        if (what == "OUT for another version") Touch("out/version.txt", """{"version":"0.9.0","resUrl":"r","resVersions":[]}""");
        if (what == "resource version taken") Assert.Equal(0, Pavrin("publish", "ROOT/old", "ROOT/new", "ROOT/out").code);
        Touch("new/package/config.txt", "config 3");
        // OUT may not exist at this point, as in the first row; an empty list then stands for it,
        // and the failed run must leave no files there.
        var before = Directory.Exists(_root + "/out") ? Snapshot() : [];

        var run = Pavrin("publish", "ROOT/old", "ROOT/new", "ROOT/out", "--res-version", "1.0.0.1");

        Assert.Equal(1, run.code);
        Assert.Contains(message, run.error);
        Assert.Equal(before, Directory.Exists(_root + "/out") ? Snapshot() : []);
    }

    [Fact]
    public void A_signed_publish_writes_a_signature_the_public_key_verifies_and_a_signature_that_still_verifies_is_kept()
    {
        var keygen = Pavrin("keygen", "ROOT/keys/update");
        Assert.Equal(0, keygen.code);
        // .NET does not support reading Unix file modes on Windows, so the owner-only permission
        // is checked elsewhere only.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_root + "/keys/update"));
        // A second `keygen` on a taken path is refused. The public key is read after it and must
        // still match the private key that signs below.
        Assert.Equal(2, Pavrin("keygen", "ROOT/keys/update").code);
        var publicKey = File.ReadAllText(_root + "/keys/update.pub");
        // An earlier unsigned publish: its entry gets its SHA-256 from the archive in OUT when the file is signed.
        Touch("new/package/config.txt", "config 2");
        Assert.Equal(0, Pavrin("publish", "ROOT/old", "ROOT/new", "ROOT/out").code);
        Copy("new", "new2");
        Touch("new2/package/config.txt", "config 3");

        Assert.Equal(0, Pavrin("publish", "ROOT/new", "ROOT/new2", "ROOT/out", "--key", "ROOT/keys/update").code);
        var text = File.ReadAllBytes(_root + "/out/version.txt");
        var signature = File.ReadAllText(_root + "/out/version.txt.sig");
        // A null result means the signature verifies. The raw bytes of the file are passed,
        // because decoding and encoding the text again could change what was signed.
        Assert.Null(UpdateSignature.Check(publicKey, text, signature));
        // 64 hex digits are the 32 bytes of a SHA-256 hash; the entry from the earlier publish
        // must have one too.
        Assert.All(Published().listResVersion, e => Assert.Equal(64, e.sha256.Length));
        var before = Snapshot();
        Assert.Equal(0, Pavrin("publish", "ROOT/new", "ROOT/new2", "ROOT/out", "--key", "ROOT/keys/update").code);
        Assert.Equal(before, Snapshot());

        // The public half is a readable file but the wrong kind of key, so the command runs and
        // fails with 1 instead of rejecting its arguments with 2.
        var wrongKey = Pavrin("publish", "ROOT/new", "ROOT/new2", "ROOT/out", "--key", "ROOT/keys/update.pub");
        Assert.Equal(1, wrongKey.code);
        Assert.Contains("is not a private key", wrongKey.error);
    }
}
