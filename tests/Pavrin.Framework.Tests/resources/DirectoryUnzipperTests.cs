/*
 * Exercises DirectoryUnzipper by handing it archives, packed by DirectoryZipper or built by
 * ArchiveBytes, and then looking at the folder it wrote, its flags and its log lines. The
 * constructor gives each test an empty folder "out" inside the fixture's root, so a file that
 * escapes it would show up beside it. The Unpacked helpers call Start and then poll isDone frame
 * by frame; they return on failure as well as on success, so a test must look at isError itself.
 * Tree turns the resulting folder into sorted strings that can be compared in one assertion.
 */
using System.Text;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

public class DirectoryUnzipperTests : FolderFixture
{
    readonly string _output;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each of them. The folder
    /// is made up front because the tests that expect no output enumerate it, which would throw if
    /// it did not exist.
    /// </summary>
    public DirectoryUnzipperTests()
    {
        _output = root + "/out";
        Directory.CreateDirectory(_output);
    }

    /// <summary>Polls once per frame, as the update command does, until the worker is done.</summary>
    DirectoryUnzipper Unpacked(DirectoryUnzipper unzipper)
    {
        // Start does not wait for the entries to be written, which is why isDone has to be polled
        // afterwards.
        unzipper.Start();
        for (var frame = 0; !unzipper.isDone; frame++)
        {
            // Turns a hang into a failure. With a sleep of at least about 1 ms per frame, 3000
            // frames give the worker roughly three seconds or more.
            Assert.True(frame < 3000, "the unpacker did not finish");
            Frames(1);
            Thread.Sleep(1);
        }
        // Being done does not mean success: a damaged archive also gets here, with isError set.
        return unzipper;
    }

    /// <summary>
    /// Takes the archive from memory and unpacks it into _output; archives read from a file go
    /// through the other overload.
    /// </summary>
    DirectoryUnzipper Unpacked(byte[] archive) => Unpacked(new DirectoryUnzipper(archive, _output));

    /// <summary>Every file under a folder as "relative/path=content", sorted.</summary>
    static string[] Tree(string folder) => Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/') + "=" + File.ReadAllText(f))
        .Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Runs the same round trip through both ways of supplying an archive: the byte array
    /// constructor and FromFile.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RestoresAPackedTreeWithNestedFoldersFromBytesOrFromTheFile(bool fromFile)
    {
        var source = root + "/src";
        Touch(source + "/config.txt", "cfg");
        Touch(source + "/Res/ui/main.ab", "bundle");
        Touch(source + "/Res/ui/deeper/still/deeper/icon.png", "png");
        // The zipper drops ".bytes" from names ending in ".lua.bytes", so this file is expected
        // back as Lua/Main.lua.
        Touch(source + "/Lua/Main.lua.bytes", "print(1)");
        Touch(source + "/Lua/数学/加法.lua.bytes", "return 2");
        Touch(source + "/empty.txt", "");
        var big = new byte[3 << 20];
        // The fixed seed gives the same 3 MiB in each run, so a failure can be repeated.
        new Random(1).NextBytes(big);
        File.WriteAllBytes(source + "/Res/big.ab", big);
        // Packing is synchronous: update.bin is complete when Start returns, so it can be read
        // straight away without polling.
        new DirectoryZipper(source, root + "/update.bin").Start();

        var unzipper = Unpacked(fromFile
            ? DirectoryUnzipper.FromFile(root + "/update.bin", _output)
            : new DirectoryUnzipper(File.ReadAllBytes(root + "/update.bin"), _output));

        Assert.False(unzipper.isError, unzipper.error);
        Assert.Null(unzipper.error);
        // The big file is compared as bytes and then deleted, because Tree reads what it finds as
        // text and random bytes would not survive that.
        Assert.Equal(big, File.ReadAllBytes(_output + "/Res/big.ab"));
        File.Delete(_output + "/Res/big.ab");
        // Ordinal order puts capitals before small letters, hence Lua and Res before config.txt.
        // The empty file must be there too, with nothing after its "=".
        Assert.Equal(
            ["Lua/Main.lua=print(1)", "Lua/数学/加法.lua=return 2", "Res/ui/deeper/still/deeper/icon.png=png",
             "Res/ui/main.ab=bundle", "config.txt=cfg", "empty.txt="],
            Tree(_output));
    }

    [Fact]
    public void APathOf255BytesIsRestoredIntact()
    {
        // 1 + 100 × 2 + 1 + 53 = 255 bytes, the largest length the single length byte in front of
        // a path can hold. Reading that byte as signed would give -1.
        var path = "/" + new string('é', 100) + "/" + new string('n', 53);
        Assert.Equal(255, Encoding.UTF8.GetByteCount(path));

        Assert.False(Unpacked(ArchiveBytes.Of((path, "long"))).isError);

        Assert.Equal("long", File.ReadAllText(_output + path));
    }

    [Fact]
    public void AnEmptyArchiveCompletesAndCreatesNothing()
    {
        // The archive is just a count of zero, four bytes long.
        var unzipper = Unpacked(ArchiveBytes.Int(0));

        Assert.False(unzipper.isError);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_output));
        // With no entries the percentage must be 0, not the NaN that 0 / 0 gives in floating
        // point.
        Assert.Equal((0, 0, 0f), (unzipper.progress.progress, unzipper.progress.total, unzipper.progress.percent));
    }

    [Fact]
    public void ReplacesEntriesAlreadyThereAndLeavesTheRestAlone()
    {
        Touch(_output + "/Lua/Main.lua", "old main");
        Touch(_output + "/Lua/Other.lua", "other");
        Touch(_output + "/version.txt", "1.0.0");

        // One entry hits an existing file and the other needs a new folder. Other.lua, beside the
        // replaced file, and version.txt are not in the archive and must keep their content.
        Unpacked(ArchiveBytes.Of(("/Lua/Main.lua", "new main"), ("/Res/a.ab", "a")));

        Assert.Equal(["Lua/Main.lua=new main", "Lua/Other.lua=other", "Res/a.ab=a", "version.txt=1.0.0"], Tree(_output));
    }

    [Fact]
    public void OfTwoEntriesWithOnePathTheLaterWins()
    {
        // The earlier entry is large, so a writer busy with it would finish after the one with the later
        // entry: the result must still be the later entry.
        var archive = ArchiveBytes.Raw(("/same.txt"u8.ToArray(), new byte[16 << 20]), ("/same.txt"u8.ToArray(), "later"u8.ToArray()));

        Unpacked(archive);

        Assert.Equal("later", File.ReadAllText(_output + "/same.txt"));
    }

    [Fact]
    public void ProgressCountsHandledFilesAndTheLogTellsEachStep()
    {
        var unzipper = Unpacked(ArchiveBytes.Of(("/a", "1"), ("/b/c", "2"), ("/b/d", "3")));

        // Progress holds the index of the last handled entry, not the number handled, so three
        // files end at 2 of 3 and two thirds rather than at 1.
        Assert.Equal((2, 3, 2f / 3), (unzipper.progress.progress, unzipper.progress.total, unzipper.progress.percent));
        var lines = Lines(LogType.Info).ToList();
        // Only the first two lines have a fixed place. The later ones are counted or sorted, so
        // the test does not depend on the order in which entries are logged.
        Assert.Equal(["Unzip", "SetProgress111"], lines.Take(2));
        Assert.Equal(3, lines.Count(l => l == "SetProgress2222"));
        Assert.Equal(["0", "1", "2"], lines.Where(l => l.Length == 1 && char.IsDigit(l[0])).Order());
        // "/a" goes into the existing folder, and "/b/c" and "/b/d" share one new folder, so a
        // single creation is logged.
        Assert.Equal(1, lines.Count(l => l == "Directory.CreateDirectory"));
    }

    /// <summary>
    /// Each row holds a label, a broken archive and a part of the expected error text.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged
    {
        get
        {
            // Layout behind the offsets below: the count takes bytes 0 to 3. Entry 0 has its path
            // length at 4, path at 5, data length at 11 and data at 15. Entry 1 has its path
            // length at 20, path at 21, data length at 29 and data at 33, ending at 38. Cutting to
            // 31 bytes therefore leaves two of the four data length bytes at 29. Changing a path
            // or content here shifts the cuts and the numbers in the messages.
            var good = ArchiveBytes.Of(("/a.txt", "alpha"), ("/b/c.txt", "gamma"));
            return new()
            {
                { "no count", good[..3], "archive truncated: 3 bytes" },
                { "no path length", good[..4], "entry count 2 at byte 0 does not fit 4 bytes" },
                { "cut in the second path", good[..25], "entry 1 of 2 ends at byte 21 before its path of 8 bytes" },
                { "cut in a data length", good[..31], "entry 1 of 2 ends at byte 29 before its data length of \"/b/c.txt\"" },
                { "cut in the last data", good[..^1], "entry 1 of 2 ends at byte 33 before its 5 data bytes of \"/b/c.txt\" (4 remain)" },
                { "a negative count", ArchiveBytes.Int(-1), "entry count -1" },
                { "a negative data length", [.. ArchiveBytes.Int(1), 2, .. "/a"u8, .. ArchiveBytes.Int(-5)], "entry 0 \"/a\" at byte 4 has a negative data length -5" },
                { "a path that is not UTF-8", ArchiveBytes.Raw(([0x2f, 0xff], [])), "archive malformed: the path of entry 0 at byte 5 is not UTF-8" },
            };
        }
    }

    /// <summary>
    /// The first argument is just the label that tells the cases apart in the test report.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedArchiveEndsWithTheErrorFlagAndWritesNothing(string _, byte[] archive, string message)
    {
        var unzipper = Unpacked(archive);

        Assert.True(unzipper.isDone);
        Assert.True(unzipper.isError);
        Assert.Contains(message, unzipper.error);
        // Holds even where entry 0 is intact, as when the last data byte is missing: "/a.txt" must
        // not be left behind by an archive that fails further on.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_output));
        // The same reason goes to the error log, prefixed with the target folder.
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("Unzip failed into " + _output + ": ") && l.Contains(message));
    }

    [Fact]
    public void AFileThatCannotBeWrittenEndsWithTheErrorFlagAndLeavesNoTemporaryFile()
    {
        // "/a" is a file, so "/a/b.txt" has no folder to go in.
        var unzipper = Unpacked(ArchiveBytes.Of(("/a", "file"), ("/a/b.txt", "x")));

        Assert.True(unzipper.isError);
        // The file system's message names the place; the exception's type is left out.
        Assert.Contains(_output, unzipper.error);
        Assert.DoesNotContain("Exception", unzipper.error);
        Assert.DoesNotContain(Directory.EnumerateFiles(_output, "*", SearchOption.AllDirectories), f => f.EndsWith(".tmp"));

        // A missing archive file is reported in the same way, through isError and error; neither
        // FromFile nor Start throws for it.
        var missing = Unpacked(DirectoryUnzipper.FromFile(root + "/missing.bin", _output));
        Assert.True(missing.isError);
        Assert.Contains("missing.bin", missing.error);
    }

    [Fact]
    public void EntriesThatWouldLieOutsideTheFolderAreSkippedWithAWarning()
    {
        // "/a/../inside-but-dotted.txt" would resolve inside the folder, yet a ".." segment is
        // enough to skip it. "sibling.txt" lacks the leading "/", so appending it to the folder
        // would give "outsibling.txt" next to it. "/", "" and "/dir/" name no file, and NUL cannot
        // occur in a file name.
        string[] unsafePaths = ["/../escape.txt", "/a/../../up.txt", "/a/../inside-but-dotted.txt", "sibling.txt", "/", "", "/dir/", "/nul\0.txt"];
        // The two good entries come first, so the skipped ones have indexes 2 to 9. "b..c.txt"
        // merely contains dots and is accepted, and the "." segment drops out of the path.
        var archive = ArchiveBytes.Of([("/ok.txt", "ok"), ("/a/./b..c.txt", "dots"), .. unsafePaths.Select(p => (p, "bad"))]);

        var unzipper = Unpacked(archive);

        Assert.False(unzipper.isError, unzipper.error);
        Assert.Equal(["a/b..c.txt=dots", "ok.txt=ok"], Tree(_output));
        // Entries that escaped, such as escape.txt or up.txt, would appear in root beside "out".
        // The three filtered names are other folders kept there.
        Assert.Equal(["out"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName).Where(n => n != "data" && n != "package" && n != "engine"));
        // The skipped paths are kept as they stood in the archive and in archive order.
        Assert.Equal(unsafePaths, unzipper.listSkipped);
        var warnings = Lines(LogType.Warning).ToList();
        Assert.Equal(unsafePaths.Length, warnings.Count);
        Assert.Contains("Unzip: skipped entry 2 \"/../escape.txt\": its target lies outside " + _output, warnings);
        // Skipped entries count as handled: ten entries end at index 9.
        Assert.Equal((9, 10), (unzipper.progress.progress, unzipper.progress.total));
    }

    [Fact]
    public void NoEntryIsWrittenThroughASymbolicLinkInTheFolder()
    {
        Directory.CreateDirectory(root + "/outside");
        // One link is relative and directly in the folder, the other absolute and one level down,
        // so the links are caught in both forms and at both depths.
        Directory.CreateSymbolicLink(_output + "/sym", "../outside");
        Directory.CreateDirectory(_output + "/real");
        Directory.CreateSymbolicLink(_output + "/real/deeper", root + "/outside");
        File.WriteAllText(root + "/outside/kept.txt", "kept");
        File.CreateSymbolicLink(_output + "/file-link.txt", root + "/outside/kept.txt");
        var archive = ArchiveBytes.Of(("/sym/pwn", "bad"), ("/real/deeper/x/pwn", "bad"), ("/file-link.txt", "replaced"), ("/real/ok.txt", "ok"));

        var unzipper = Unpacked(archive);

        Assert.False(unzipper.isError, unzipper.error);
        // Not even the folder "x" of "/real/deeper/x/pwn" may be created outside, so kept.txt must
        // still be alone there.
        Assert.Equal(["kept.txt"], Directory.GetFileSystemEntries(root + "/outside").Select(Path.GetFileName));
        Assert.Equal("kept", File.ReadAllText(root + "/outside/kept.txt"));
        // A link among the folders on the way skips the entry without setting isError;
        // "/real/ok.txt" is still written.
        Assert.Equal(["/sym/pwn", "/real/deeper/x/pwn"], unzipper.listSkipped);
        Assert.Contains(Lines(LogType.Warning), w => w.EndsWith("\"/sym/pwn\": its path goes through the symbolic link " + _output + "/sym", StringComparison.Ordinal));
        // A link at the target itself is replaced by the file, not written through.
        Assert.Null(new FileInfo(_output + "/file-link.txt").LinkTarget);
        Assert.Equal("replaced", File.ReadAllText(_output + "/file-link.txt"));
        Assert.Equal("ok", File.ReadAllText(_output + "/real/ok.txt"));
    }

    [Fact]
    public void StartTwiceIsRefused()
    {
        var unzipper = Unpacked(ArchiveBytes.Int(0));

        // An unzipper serves for one run: a second Start throws even though the first has finished
        // without error.
        Assert.Throws<InvalidOperationException>(unzipper.Start);
    }
}
