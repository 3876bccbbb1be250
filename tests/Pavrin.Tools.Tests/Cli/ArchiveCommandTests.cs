/*
 * Runs the archive commands in-process against a temp folder and checks exit codes, printed text
 * and the files left behind. Tests set up files with Touch, or a handmade archive with Archive,
 * call Pavrin with "ROOT" in place of the temp folder, and compare the unpacked result through
 * Tree. Exit code 2 stands for arguments that are wrong before any work starts, and 1 for work
 * that fails. Each test has its own folder, created in the constructor and deleted in Dispose.
 */
using System.Buffers.Binary;
using System.CommandLine;
using System.Text;
using Engine;
using Pavrin.Tools.Cli;

namespace Pavrin.Tools.Tests.Cli;

/// <summary>`pavrin pack` and `pavrin unpack` end to end on real folders, through a root command as the
/// player's command line builds it (argument errors there are exit code 2).</summary>
public sealed class ArchiveCommandTests : System.IDisposable
{
    /// <summary>
    /// The random part keeps tests apart when they run at the same time. Slashes are turned forward
    /// because the path is compared with printed messages.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "pavrin-tools-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');

    public ArchiveCommandTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    (int code, string output, string error) Pavrin(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var root = new RootCommand();
        foreach (var command in ToolCommands.Create(output, error, terminal: true)) root.Subcommands.Add(command);
        // Attribute arguments must be constants, so test rows cannot hold the random folder; the
        // marker is replaced here.
        var parsed = root.Parse(args.Select(a => a.Replace("ROOT", _root)).ToArray());
        // Arguments that do not parse give 2 without running the command. The writers are passed
        // here as well as to the commands, so text from the library is caught too.
        var code = parsed.Errors.Count > 0 ? 2 : parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (code, output.ToString(), error.ToString());
    }

    string Touch(string relative, string content = "x")
    {
        var path = _root + "/" + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// Renders each file as "path=content" in ordinal order, so one comparison covers names and
    /// contents. Empty folders do not appear.
    /// </summary>
    static string[] Tree(string folder) => Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/') + "=" + File.ReadAllText(f))
        .Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void PackThenUnpackRestoresTheTreeWithScriptsRenamed()
    {
        Touch("app/config.txt", "cfg");
        Touch("app/Lua/Main.lua.bytes", "print(1)");
        Touch("app/Res/ui/deep/main.ab", "bundle");

        // The folder dist does not exist yet, so packing has to create it.
        var pack = Pavrin("pack", "ROOT/app", "ROOT/dist/update.bin");
        var unpack = Pavrin("unpack", "ROOT/dist/update.bin", "ROOT/out");

        Assert.Equal((0, ""), (pack.code, pack.error));
        Assert.Contains("\rpacking 100% (3/3 files)", pack.output);
        Assert.EndsWith("packed 3 files from " + _root + "/app into " + _root + "/dist/update.bin\n", pack.output);
        Assert.Equal((0, ""), (unpack.code, unpack.error));
        Assert.Contains("\runpacking 100% (3/3 files)", unpack.output);
        Assert.EndsWith("unpacked 3 files from " + _root + "/dist/update.bin into " + _root + "/out\n", unpack.output);
        // The script loses its ".bytes" ending on the way; the other names are unchanged.
        Assert.Equal(["Lua/Main.lua=print(1)", "Res/ui/deep/main.ab=bundle", "config.txt=cfg"], Tree(_root + "/out"));
        Assert.Equal(LogType.Info, Log.ConsoleLevel);
    }

    [Fact]
    public void AnEmptyFolderPacksToAnEmptyArchive()
    {
        Directory.CreateDirectory(_root + "/empty");

        Assert.Equal(0, Pavrin("pack", "ROOT/empty", "ROOT/e.bin").code);
        Assert.Equal(0, Pavrin("unpack", "ROOT/e.bin", "ROOT/out").code);

        // An empty archive is only the entry count, four zero bytes.
        Assert.Equal([0, 0, 0, 0], File.ReadAllBytes(_root + "/e.bin"));
        // Enumerating a missing folder throws, so this also shows that unpacking created the
        // target although there was nothing to put in it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_root + "/out"));
    }

    /// <summary>
    /// The first three rows have too few or too many arguments; their message is empty, which any
    /// text contains, so only the code and the absence of output count. The others parse as a
    /// command line but name something missing or of the wrong kind, file for folder or folder for
    /// file.
    /// </summary>
    [Theory]
    [InlineData(new[] { "pack" }, "")]
    [InlineData(new[] { "pack", "ROOT/app" }, "")]
    [InlineData(new[] { "pack", "ROOT/app", "ROOT/a.bin", "ROOT/extra" }, "")]
    [InlineData(new[] { "pack", "ROOT/missing", "ROOT/a.bin" }, "pavrin pack: no such folder: ROOT/missing")]
    [InlineData(new[] { "pack", "ROOT/app", "ROOT/app" }, "pavrin pack: FILE must be a file path, not a folder: ROOT/app")]
    [InlineData(new[] { "unpack", "ROOT/missing.bin", "ROOT/out" }, "pavrin unpack: no such archive file: ROOT/missing.bin")]
    [InlineData(new[] { "unpack", "ROOT/app", "ROOT/out" }, "pavrin unpack: no such archive file: ROOT/app")]
    [InlineData(new[] { "unpack", "ROOT/app/a.txt", "ROOT/app/a.txt" }, "pavrin unpack: DIR must be a folder path, not a file: ROOT/app/a.txt")]
    public void BadArgumentsExitWithTwo(string[] args, string message)
    {
        Touch("app/a.txt");

        var (code, _, error) = Pavrin(args);

        Assert.Equal(2, code);
        Assert.Contains(message.Replace("ROOT", _root), error);
        Assert.False(File.Exists(_root + "/a.bin"));
        Assert.False(Directory.Exists(_root + "/out"));
    }

    [Fact]
    public void ADamagedArchiveFailsWithOneAndWritesNothing()
    {
        Touch("app/a.txt", "alpha");
        Pavrin("pack", "ROOT/app", "ROOT/a.bin");
        var bytes = File.ReadAllBytes(_root + "/a.bin");
        // Cuts the last two bytes, which belong to the content "alpha".
        File.WriteAllBytes(_root + "/a.bin", bytes[..^2]);

        var (code, _, error) = Pavrin("unpack", "ROOT/a.bin", "ROOT/out");

        Assert.Equal(1, code);
        // The 15 is 4 bytes of count, 1 of path length, 6 of "/a.txt" and 4 of content length. The
        // whole archive had 20 bytes, 18 are left, so 3 of the 5 data bytes remain.
        Assert.Equal("pavrin unpack: archive truncated: entry 0 of 1 ends at byte 15 before its 5 data bytes of \"/a.txt\" (3 remain)\n", error);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_root + "/out"));
    }

    [Fact]
    public void AFileThatCannotBeWrittenFailsWithOneAndTheFileSystemsOwnMessage()
    {
        Touch("app/a.txt", "alpha");
        Pavrin("pack", "ROOT/app", "ROOT/a.bin");
        // A folder already holds the name the file should get, so the write fails although the
        // archive is sound.
        Directory.CreateDirectory(_root + "/out/a.txt");

        var (code, _, error) = Pavrin("unpack", "ROOT/a.bin", "ROOT/out");

        Assert.Equal(1, code);
        Assert.StartsWith("pavrin unpack: ", error);
        Assert.Contains(_root + "/out/a.txt", error);
        Assert.DoesNotContain("Exception", error);
        // The user gets one line with the path, without an exception's type name or stack trace.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void APathTooLongToStoreFailsWithOne()
    {
        // The stored path is a slash, 200 letters, a slash and 60 letters: 262 bytes. Its length
        // is kept in one byte, hence the limit of 255.
        Touch("app/" + new string('d', 200) + "/" + new string('f', 60));

        var (code, _, error) = Pavrin("pack", "ROOT/app", "ROOT/a.bin");

        Assert.Equal(1, code);
        Assert.Contains("pavrin pack: cannot pack \"/" + new string('d', 200), error);
        Assert.Contains("262 UTF-8 bytes, at most 255 fit", error);
        Assert.False(File.Exists(_root + "/a.bin"));
    }

    [Fact]
    public void AnEntryOutsideTheFolderIsSkippedWithAWarningOnStandardError()
    {
        // From inside out, the second entry would land in the temp folder one level up, which the
        // last assertion looks at.
        File.WriteAllBytes(_root + "/evil.bin", Archive(("/ok.txt", "ok"), ("/../escape.txt", "bad")));

        var (code, output, error) = Pavrin("unpack", "ROOT/evil.bin", "ROOT/out");

        // A skipped entry is a warning, not a failure: the other entry is still written and the
        // code stays 0.
        Assert.Equal(0, code);
        Assert.Equal("pavrin unpack: warning: skipped \"/../escape.txt\": its target lies outside " + _root + "/out\n", error);
        Assert.EndsWith("unpacked 1 files from " + _root + "/evil.bin into " + _root + "/out (1 skipped)\n", output);
        Assert.Equal(["ok.txt=ok"], Tree(_root + "/out"));
        Assert.False(File.Exists(_root + "/escape.txt"));
    }

    /// <summary>
    /// Writes the format by hand, because packing a real folder cannot yield a path with "..".
    /// Layout: entry count, then for each entry the path length in one byte, the path, the content
    /// length and the content. Counts and content lengths are 32-bit little-endian. Lengths are in
    /// UTF-8 bytes, and a path has to stay within 255.
    /// </summary>
    static byte[] Archive(params (string path, string content)[] entries)
    {
        var bytes = new List<byte>();
        var number = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(number, entries.Length);
        bytes.AddRange(number);
        foreach (var (path, content) in entries)
        {
            bytes.Add((byte)Encoding.UTF8.GetByteCount(path));
            bytes.AddRange(Encoding.UTF8.GetBytes(path));
            BinaryPrimitives.WriteInt32LittleEndian(number, Encoding.UTF8.GetByteCount(content));
            // AddRange copies the four bytes, so the one buffer can be reused for the next number.
            bytes.AddRange(number);
            bytes.AddRange(Encoding.UTF8.GetBytes(content));
        }
        return bytes.ToArray();
    }
}
