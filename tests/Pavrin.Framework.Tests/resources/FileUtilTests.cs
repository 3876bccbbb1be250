/*
 * Checks FileUtil's path helpers and its operations on folders: creating, emptying, deleting and
 * copying. The path tests are plain string cases that touch no disk, while the others build small
 * trees with Touch under the fixture's root and compare what is there afterwards. Paths may come
 * in with either kind of slash and are brought to forward slashes.
 */
using Framework;

namespace Pavrin.Framework.Tests.Resources;

public class FileUtilTests : FolderFixture
{
    [Theory]
    [InlineData("a\\b/c\\d.txt", "a/b/c/d.txt")]
    [InlineData("/already/uniform.txt", "/already/uniform.txt")]
    public void UniformPathHasForwardSlashesOnly(string path, string expected) =>
        Assert.Equal(expected, FileUtil.GetUniformPath(path));

    /// <summary>
    /// Backslashes are made uniform first. A bare name has an empty directory, a file at the top
    /// keeps "/", and a trailing separator is itself the last one, so "a/b/" gives "a/b".
    /// </summary>
    [Theory]
    [InlineData("a/b/c.txt", "a/b")]
    [InlineData("a\\b\\c.txt", "a/b")]
    [InlineData("c.txt", "")]
    [InlineData("/c.txt", "/")]
    [InlineData("a/b/", "a/b")]
    public void FileDirectoryIsWhatPrecedesTheLastSeparator(string path, string expected) =>
        Assert.Equal(expected, FileUtil.GetFileDirectory(path));

    [Fact]
    public void CreateFileDirectoryMakesEveryMissingLevel()
    {
        // Mixed separators must still give three nested folders; a backslash left in would become
        // part of a folder name on Linux.
        FileUtil.CreateFileDirectory(root + "\\x\\y/z/file.txt");

        Assert.True(Directory.Exists(root + "/x/y/z"));
        Assert.False(File.Exists(root + "/x/y/z/file.txt"));
        // A bare name has no directory part, so there is nothing to create, and the call throws
        // instead of doing nothing.
        Assert.Throws<ArgumentException>(() => FileUtil.CreateFileDirectory("file.txt"));
    }

    [Fact]
    public void ForcedCreateEmptiesAnExistingFolderAndMakesAMissingOne()
    {
        var folder = root + "/work";
        Touch(folder + "/deep/old.txt");

        // With force the old content goes, nested folders included, but the folder itself is there
        // again afterwards.
        FileUtil.CreateDirectory(folder, force: true);
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));

        FileUtil.CreateDirectory(root + "/fresh", force: true);
        Assert.True(Directory.Exists(root + "/fresh"));

        Touch(folder + "/kept.txt");
        // Without force an existing folder is left as it is, and the call does not fail because of
        // it.
        FileUtil.CreateDirectory(folder, force: false);
        Assert.True(File.Exists(folder + "/kept.txt"));
    }

    [Fact]
    public void DeletingWhatIsNotThereDoesNothing()
    {
        // Neither call may throw, so callers need not check for existence first.
        FileUtil.DeleteDirectory(root + "/missing");
        FileUtil.DeleteFile(root + "/missing.txt");

        var file = Touch(root + "/tree/a/b.txt");
        FileUtil.DeleteFile(file);
        Assert.False(File.Exists(file));
        // The tree still holds the folder "a", so the deletion has to be recursive.
        FileUtil.DeleteDirectory(root + "/tree");
        Assert.False(Directory.Exists(root + "/tree"));
    }

    [Fact]
    public void CopyDirectoryCreatesOnlyTheChainToTheOneDeepFile()
    {
        var source = root + "/src";
        Touch(source + "/a/b/c/leaf.txt", "leaf");
        // Neither an empty folder nor one that holds just another empty folder may appear in the
        // copy: folders are made only on the way to a file.
        Directory.CreateDirectory(source + "/empty");
        Directory.CreateDirectory(source + "/hollow/inner");
        var dest = root + "/dest";

        FileUtil.CopyDirectory(source, dest);

        // Lists folders as well as files, so a stray empty folder in the copy would fail the
        // comparison.
        var entries = Directory.EnumerateFileSystemEntries(dest, "*", SearchOption.AllDirectories)
            .Select(e => Path.GetRelativePath(dest, e).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        Assert.Equal(["a", "a/b", "a/b/c", "a/b/c/leaf.txt"], entries);
        Assert.Equal("leaf", File.ReadAllText(dest + "/a/b/c/leaf.txt"));
    }

    [Fact]
    public void CopyDirectoryOverwritesAndKeepsWhatTheSourceLacks()
    {
        Touch(root + "/src/top.txt", "new");
        Touch(root + "/src/sub/inner.txt", "inner");
        Touch(root + "/dest/top.txt", "old");
        Touch(root + "/dest/own.txt", "own");

        // Copying merges into the target: top.txt is overwritten, sub is added, and own.txt, which
        // the source lacks, stays.
        FileUtil.CopyDirectory(root + "/src", root + "/dest");

        Assert.Equal("new", File.ReadAllText(root + "/dest/top.txt"));
        Assert.Equal("inner", File.ReadAllText(root + "/dest/sub/inner.txt"));
        Assert.Equal("own", File.ReadAllText(root + "/dest/own.txt"));
        // A missing source throws, unlike the deletions, which accept a missing path.
        Assert.Throws<DirectoryNotFoundException>(() => FileUtil.CopyDirectory(root + "/nothing", root + "/dest"));
    }
}
