/*
 * Checks where FileUtil looks for a file: first the folder of the current version, then, for names
 * that begin with the addon prefix, the shared data folder, and last the package folder. The
 * constructor selects version 1.0.0 before each test, and the tests create copies with Touch to
 * steer the choice. FileConfig holds its paths in static members, so what a test assigns there is
 * what the next FileUtil call uses.
 */
using Framework;

namespace Pavrin.Framework.Tests.Resources;

public class FileUtilLookupTests : FolderFixture
{
    /// <summary>
    /// Must run before any lookup, since it sets the version whose folder is searched first.
    /// </summary>
    public FileUtilLookupTests() => FileConfig.SetupPathByVersion("1.0.0");

    string Versioned => FileConfig.AppCache + "/1.0.0";

    /// <summary>
    /// The shared folder counts only for names that begin with "addon". This is a plain,
    /// case-sensitive prefix: "addonpack.bundle" matches without a slash, "Addon/pack.bundle" does
    /// not, and "ui/main.bundle" passes over an existing shared copy.
    /// </summary>
    [Theory]
    [InlineData("addon/pack.bundle", true, true, "versioned")]
    [InlineData("addon/pack.bundle", false, true, "shared")]
    [InlineData("addon/pack.bundle", false, false, "package")]
    [InlineData("addonpack.bundle", false, true, "shared")]
    [InlineData("ui/main.bundle", true, true, "versioned")]
    [InlineData("ui/main.bundle", false, true, "package")]
    [InlineData("Addon/pack.bundle", false, true, "package")]
    public void BundleIsFoundInTheVersionedThenSharedAddonThenPackageFolder(string name, bool versioned, bool shared, string expected)
    {
        if (versioned) Touch(Versioned + "/Res/" + name);
        if (shared) Touch(dataFolder + "/Res/" + name);

        // No case puts a file in the package folder, so that path is returned as the last resort
        // without a check that it exists.
        var path = FileUtil.GetBundleFilePath(name);

        var where = expected switch
        {
            "versioned" => Versioned + "/Res/",
            "shared" => dataFolder + "/Res/",
            _ => packageFolder + "/Res/",
        };
        Assert.Equal(where + name, path);
    }

    /// <summary>
    /// Names here start at the data folder and not at Res, so the prefix that opens the shared
    /// folder is "Res/addon", again case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Res/addon/pack.bytes", true, true, "versioned")]
    [InlineData("Res/addon/pack.bytes", false, true, "shared")]
    [InlineData("Res/addon/pack.bytes", false, false, "package")]
    [InlineData("Res/other.bytes", false, true, "package")]
    [InlineData("res/addon/pack.bytes", false, true, "package")]
    [InlineData("config.txt", true, false, "versioned")]
    public void FileUrlIsOfTheVersionedThenSharedAddonThenPackageCopy(string name, bool versioned, bool shared, string expected)
    {
        if (versioned) Touch(Versioned + "/" + name);
        if (shared) Touch(dataFolder + "/" + name);

        var url = FileUtil.GetFileUrl(name);

        var folder = expected switch
        {
            "versioned" => Versioned,
            "shared" => dataFolder,
            _ => packageFolder,
        };
        Assert.Equal("file://" + folder + "/" + name, url);
        // Parsing the URL must lead back to the same path, which a wrong number of slashes after
        // "file:" would prevent.
        Assert.Equal(folder + "/" + name, new Uri(url).LocalPath);
    }

    [Fact]
    public void AFolderIsNotAFile()
    {
        // A folder stands exactly where the versioned bundle would be. It must not count as a hit,
        // so the lookup falls through to the package folder.
        Directory.CreateDirectory(Versioned + "/Res/ui/main.bundle");

        Assert.False(FileUtil.ExistsFile(Versioned + "/Res/ui/main.bundle"));
        Assert.Equal(packageFolder + "/Res/ui/main.bundle", FileUtil.GetBundleFilePath("ui/main.bundle"));
    }

    [Fact]
    public void PackageLocationThatIsAlreadyAUrlIsJoinedAsItIs()
    {
        FileConfig.AppFileUrl = "jar:file:///app/base.apk!/assets";

        Assert.Equal("jar:file:///app/base.apk!/assets/version.txt", FileUtil.GetAppFileUrl("version.txt"));
    }

    [Fact]
    public void RelativePackageFolderBecomesAnAbsoluteFileUrl()
    {
        FileConfig.AppFileUrl = "relative/package";

        var url = FileUtil.GetAppFileUrl("version.txt");

        // The relative folder is resolved against the current directory. The absolute path begins
        // with "/", which makes the third slash checked below.
        Assert.Equal(Path.GetFullPath("relative/package/version.txt").Replace('\\', '/'), new Uri(url).LocalPath);
        Assert.StartsWith("file:///", url);
    }

    /// <summary>
    /// Same rules as Path.Combine: a trailing slash is not doubled, a rooted second part replaces
    /// the first, and an empty first part leaves the second alone.
    /// </summary>
    [Theory]
    [InlineData("/share", "a.txt", "/share/a.txt")]
    [InlineData("/share/", "a.txt", "/share/a.txt")]
    [InlineData("/share", "/elsewhere/a.txt", "/elsewhere/a.txt")]
    [InlineData("", "a.txt", "a.txt")]
    public void PartsAreJoinedLikeThePlatformJoinsPaths(string first, string second, string expected)
    {
        FileConfig.LocalSharePath = first;

        Assert.Equal(expected, FileUtil.GetLocalShareFilePath(second));
    }
}
