/*
 * Checks how FileUtil reads and saves whole files and converts bytes to and from Base64. A save
 * goes to a temporary file that is renamed over the target, so the tests look at the target's
 * content and also at what else is left in its folder. Saving reports failure by returning false
 * and logging a warning, whereas bad Base64 text throws.
 */
using System.Text;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

public class FileUtilContentTests : FolderFixture
{
    [Fact]
    public void ReadAllTextOfAMissingFileIsNull()
    {
        // Null means that there is no file and an empty string that the file is empty, so callers
        // can tell the two apart.
        Assert.Null(FileUtil.ReadAllText(root + "/missing.txt"));
        Assert.Equal(string.Empty, FileUtil.ReadAllText(Touch(root + "/empty.txt", "")));
    }

    [Fact]
    public void SaveFileCreatesTheFoldersAndWritesUtf8WithoutByteOrderMark()
    {
        var path = root + "/a/b/c/note.txt";

        Assert.True(FileUtil.SaveFile(path, "版本 1.2.0"));

        // GetBytes adds no byte order mark, so one at the start of the file would break this
        // comparison.
        Assert.Equal(Encoding.UTF8.GetBytes("版本 1.2.0"), File.ReadAllBytes(path));
        Assert.Equal("版本 1.2.0", FileUtil.ReadAllText(path));
    }

    [Fact]
    public void SaveFileReplacesTheOldFileByRenameAndLeavesNoTemporaryFile()
    {
        var path = root + "/store/version.txt";
        Touch(path, "old content that is longer than the new one");
        // FileShare.Delete allows the file to be replaced while this handle is open, also on
        // platforms that enforce sharing modes.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        Assert.True(FileUtil.SaveFile(path, new byte[] { 1, 2, 3 }));

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        // A handle opened before the save still sees the whole old file: the new one arrived as a new
        // file renamed over it, not by rewriting the old one in place.
        using var old = new StreamReader(reader);
        Assert.Equal("old content that is longer than the new one", old.ReadToEnd());
        Assert.Equal(["version.txt"], Directory.GetFiles(root + "/store").Select(Path.GetFileName));
    }

    /// <summary>
    /// The limit is 255 bytes per name, and "字" takes three bytes in UTF-8, so 85 of them reach it
    /// exactly. At that length nothing can be appended to the name, so the temporary file cannot
    /// simply be called the target's name plus a suffix.
    /// </summary>
    [Theory]
    [InlineData("a", 238)]
    [InlineData("a", 255)]
    [InlineData("字", 85)]
    public void SaveFileTakesEveryNameTheFileSystemTakesUpToItsByteLimit(string unit, int count)
    {
        var name = string.Concat(Enumerable.Repeat(unit, count));
        var path = root + "/store/" + name;
        // The file system itself takes the name.
        Touch(path, "old");

        Assert.True(FileUtil.SaveFile(path, "new"));

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal([name], Directory.GetFiles(root + "/store").Select(Path.GetFileName));
    }

    /// <summary>
    /// Two ways for a save to fail: no file can be renamed over a folder, and no folder can be made
    /// below a plain file.
    /// </summary>
    public static TheoryData<string, string> Unwritable => new()
    {
        { "target is a folder", "/store/folder" },
        { "parent is a file", "/store/plain.txt/child.txt" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void FailedSaveReturnsFalseLogsAndLeavesNoTemporaryFile(string what, string relative)
    {
        Directory.CreateDirectory(root + "/store/folder");
        Touch(root + "/store/plain.txt", "keep");

        Assert.False(FileUtil.SaveFile(root + relative, "data"), what);
        // The overload for bytes must fail in the same way as the one for text. Each logs one
        // warning with the path, which makes the two counted below.
        Assert.False(FileUtil.SaveFile(root + relative, new byte[] { 9 }), what);

        Assert.Equal(["plain.txt"], Directory.GetFiles(root + "/store").Select(Path.GetFileName));
        Assert.Empty(Directory.EnumerateFileSystemEntries(root + "/store/folder"));
        Assert.Equal("keep", File.ReadAllText(root + "/store/plain.txt"));
        Assert.Equal(2, Lines(LogType.Warning).Count(l => l.Contains(root + relative)));
    }

    /// <summary>
    /// Lengths of 1, 2 and a multiple of 3 bytes give two, one and no padding signs. FB FF BF
    /// splits into the six-bit values 62, 63, 62, 63, so it shows "+" and "/" rather than the "-"
    /// and "_" of the URL alphabet.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 102 }, "Zg==")]
    [InlineData(new byte[] { 102, 111 }, "Zm8=")]
    [InlineData(new byte[] { 102, 111, 111, 98, 97, 114 }, "Zm9vYmFy")]
    [InlineData(new byte[] { 0xFB, 0xFF, 0xBF }, "+/+/")]
    public void Base64IsTheStandardAlphabetWithPadding(byte[] bytes, string text)
    {
        Assert.Equal(text, FileUtil.Bytes2base64String(bytes));
        Assert.Equal(bytes, FileUtil.Base64String2bytes(text));
    }

    [Fact]
    public void Base64RoundTripsEveryByteWithoutLineBreaks()
    {
        // The cast keeps the low eight bits. As 7 is odd, any 256 successive values of i give each
        // byte value once. The text is 1336 characters long, well beyond the 76 at which some
        // encoders break lines.
        var bytes = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();

        var text = FileUtil.Bytes2base64String(bytes);

        Assert.DoesNotContain('\n', text);
        Assert.Equal(bytes, FileUtil.Base64String2bytes(text));
        Assert.Throws<FormatException>(() => FileUtil.Base64String2bytes("not*base64"));
    }
}
