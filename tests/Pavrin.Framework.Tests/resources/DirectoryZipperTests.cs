/*
 * Checks the archive format that DirectoryZipper writes and which files it takes in. Tests lay out
 * a source folder with Touch, run Start, which finishes before it returns, and then read the
 * archive's bytes or unpack them with DirectoryUnzipper. The byte offsets used here are the format
 * the unpacker reads, so a change to the layout must be made on both sides. The last two tests
 * cover DirectoryZipProgress, alone and assigned to a zipper.
 */
using System.Text;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

public class DirectoryZipperTests : FolderFixture
{
    [Fact]
    public void WritesCountThenLengthPrefixedPathsAndDataLittleEndian()
    {
        var source = root + "/src";
        Touch(source + "/a.txt", "hi");

        var zipper = new DirectoryZipper(source, root + "/out.bin");
        zipper.Start();

        Assert.True(zipper.isDone);
        // In order: the count 1 in four bytes, the path length 6 in one byte, the path, the data
        // length 2 in four bytes, and the data. Lengths count bytes, and the low byte comes first.
        Assert.Equal([1, 0, 0, 0, 6, .. "/a.txt"u8, 2, 0, 0, 0, .. "hi"u8], File.ReadAllBytes(root + "/out.bin"));
    }

    /// <summary>
    /// ".bytes" is dropped only from names that end in exactly ".lua.bytes": another case, or a
    /// further extension behind it, leaves the name as it is.
    /// </summary>
    [Theory]
    [InlineData("scripts/Main.lua.bytes", "/scripts/Main.lua")]
    [InlineData("scripts/data.bytes", "/scripts/data.bytes")]
    [InlineData("scripts/Main.lua.bytes.txt", "/scripts/Main.lua.bytes.txt")]
    [InlineData("scripts/Main.LUA.bytes", "/scripts/Main.LUA.bytes")]
    [InlineData("deep/er/x.lua", "/deep/er/x.lua")]
    public void StoresPathsFromTheFolderWithLuaBytesRenamed(string file, string stored)
    {
        Touch(root + "/src/" + file, "--");

        // A trailing separator on the folder changes nothing: paths still begin with "/".
        new DirectoryZipper(root + "/src/", root + "/out.bin").Start();

        var bytes = File.ReadAllBytes(root + "/out.bin");
        // The folder holds a single file, so its path length is at byte 4, right after the count,
        // and its path begins at byte 5.
        Assert.Equal(stored, Encoding.UTF8.GetString(bytes, 5, bytes[4]));
    }

    [Fact]
    public void APathOfMoreThan255BytesIsRefusedAndNothingIsWritten()
    {
        var source = root + "/src";
        // 1 + 100 × "é" (2 bytes each) + 1 + 53 = 255 bytes in 155 characters.
        var fits = "/" + new string('é', 100) + "/" + new string('n', 53);
        Touch(source + fits, "fits");
        // This pack has to run before the longer path is added below, since one path that is too
        // long makes the whole pack fail.
        new DirectoryZipper(source, root + "/fits.bin").Start();
        File.WriteAllText(root + "/old.bin", "old");
        Touch(source + "/" + new string('é', 100) + "/" + new string('n', 54), "too long");

        var zipper = new DirectoryZipper(source, root + "/old.bin");
        // One more "n" gives 256 bytes, which the one-byte length cannot hold. The limit is on
        // UTF-8 bytes: the path has just 156 characters.
        var e = Assert.Throws<DirectoryArchiveException>(zipper.Start);

        Assert.Equal(255, File.ReadAllBytes(root + "/fits.bin")[4]);
        Assert.Contains("256 UTF-8 bytes", e.Message);
        Assert.False(zipper.isDone);
        // The refused pack leaves the earlier archive at the same place untouched, and the listing
        // below shows that it leaves no other file behind either.
        Assert.Equal("old", File.ReadAllText(root + "/old.bin"));
        Assert.Equal(["fits.bin", "old.bin"], Directory.GetFiles(root).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AnArchiveWrittenInsideTheFolderDoesNotPackItself()
    {
        var source = root + "/src";
        Touch(source + "/a.txt", "a");
        // A file already stands at the output path inside the source. If it were packed, the count
        // would be 2.
        File.WriteAllText(source + "/update.bin", "an older archive");

        new DirectoryZipper(source, source + "/update.bin").Start();

        Assert.Equal([1, 0, 0, 0, 6, .. "/a.txt"u8, 1, 0, 0, 0, .. "a"u8], File.ReadAllBytes(source + "/update.bin"));
    }

    [Fact]
    public void LinksOutOfTheFolderAreNotFollowedAndLinksWithinItAre()
    {
        var source = root + "/src";
        Touch(source + "/a.txt", "a");
        Touch(root + "/outside/secret.txt", "secret");
        // Absolute and relative file links as well as a folder link lead out of the source; all
        // three must be left out.
        File.CreateSymbolicLink(source + "/hostname", "/etc/hostname");
        File.CreateSymbolicLink(source + "/secret.txt", "../outside/secret.txt");
        Directory.CreateSymbolicLink(source + "/away", root + "/outside");
        Directory.CreateDirectory(source + "/inner");
        // This link stays inside the source, so it is packed as an ordinary file with the content
        // of a.txt.
        File.CreateSymbolicLink(source + "/inner/a-again.txt", "../a.txt");
        // Inside, but through a link that leaves.
        File.CreateSymbolicLink(source + "/inner/via-away.txt", "../away/secret.txt");
        // Links in a loop lead nowhere.
        Directory.CreateSymbolicLink(source + "/loop-a", "loop-b/sub");
        Directory.CreateSymbolicLink(source + "/loop-b", "loop-a/sub");
        // Goes through the loop, so it can never be resolved; packing must neither hang nor throw
        // because of it.
        File.CreateSymbolicLink(source + "/inner/looped.txt", "../loop-a/x.txt");

        new DirectoryZipper(source, root + "/update.bin").Start();

        var archive = File.ReadAllBytes(root + "/update.bin");
        // Searches the whole archive, which covers stored names such as "/secret.txt" as well as
        // file contents.
        Assert.DoesNotContain("secret", Encoding.UTF8.GetString(archive));
        // The target folder does not exist yet; the unpacker makes it.
        var unpacked = new DirectoryUnzipper(archive, root + "/check");
        unpacked.Start();
        while (!unpacked.isDone) Thread.Sleep(1);
        Assert.Equal(["a.txt", "inner/a-again.txt"],
            Directory.GetFiles(root + "/check", "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root + "/check", f)).Order(StringComparer.Ordinal));
        Assert.Equal("a", File.ReadAllText(root + "/check/inner/a-again.txt"));
    }

    [Fact]
    public void AnAssignedProgressEndsAtTheLastIndexOfTheCount()
    {
        for (var i = 0; i < 4; i++) Touch(root + $"/src/f{i}.txt");
        var progress = new DirectoryZipProgress();

        // The progress object is assigned in the initializer, before Start, and the caller reads
        // the result from its own reference.
        new DirectoryZipper(root + "/src", root + "/out.bin") { progress = progress }.Start();

        // As when unpacking, the last value is the index 3 of 4 files, so percent ends at 0.75 and
        // not at 1.
        Assert.Equal((3, 4, 0.75f), (progress.progress, progress.total, progress.percent));
    }

    /// <summary>
    /// A total of zero gives 0 instead of dividing by zero. The sizes are passed as long and read
    /// back as int.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 4, 0.25f)]
    [InlineData(3, 3, 1f)]
    public void SetProgressStoresBothNumbersAndTheirQuotient(long inSize, long outSize, float percent)
    {
        var progress = new DirectoryZipProgress();

        progress.SetProgress(inSize, outSize);

        Assert.Equal(((int)inSize, (int)outSize, percent), (progress.progress, progress.total, progress.percent));
    }
}
