/*
 * Checks how FileConfig and LuaConst derive their folders from the app folders. Some paths are
 * complete from the start, while the versioned ones stay patterns with {0} and {1} until
 * SetupPathByVersion fills in the cache folder and the version. That call binds script folders in
 * LuaConst as well, and it works once: later calls are ignored until Reset. Both classes are
 * static, and each has its own Reset.
 */
using Framework;

namespace Pavrin.Framework.Tests.Startup;

public class FileConfigTests : FolderFixture
{
    [Fact]
    public void FoldersFollowTheAppFoldersAndVersionPatternsStartUnbound()
    {
        Assert.Equal(dataFolder + "/AppCache", FileConfig.AppCache);
        Assert.Equal("{0}/{1}/Res", FileConfig.LocalResPath);
        Assert.Equal("file:///{0}/{1}", FileConfig.LocalFileUrl);
        Assert.Equal(packageFolder + "/Res", FileConfig.AppResPath);
        Assert.Equal(packageFolder, FileConfig.AppFileUrl);
        Assert.Equal(engineFolder + "/Resources/Lua", FileConfig.AppProgramPath);
        Assert.Equal(dataFolder + "/AddonLua", FileConfig.LocalShareAddonProgramPath);
        Assert.Equal("file://" + dataFolder, FileConfig.LocalShareFileUrl);

        Assert.Equal(engineFolder + "/Lua/binding", LuaConst.bindingLuaDir);
        Assert.Equal(dataFolder + "/AddonLua", LuaConst.addonLuaResDir);
        Assert.Equal("{0}/{1}/64/Lua/mobdebug/", LuaConst.zbsDir);
    }

    [Fact]
    public void SetupPathByVersionBindsTheVersionedFoldersAndScriptFolders()
    {
        FileConfig.SetupPathByVersion("1.2.0");

        var cache = FileConfig.AppCache;
        Assert.Equal(cache + "/1.2.0", FileConfig.LocalPath);
        Assert.Equal(cache + "/1.2.0/Res", FileConfig.LocalResPath);
        Assert.Equal(cache + "/1.2.0/Lua", FileConfig.LocalProgramPath);
        Assert.Equal(cache + "/1.2.0/64/Lua", LuaConst.luaResDir);
        Assert.Equal(cache + "/1.2.0/32/Lua", LuaConst.luaResDir_32);
        // This one stays an unbound pattern even after set-up, unlike the two script folders
        // above.
        Assert.Equal("{0}/{1}/64/Lua/mobdebug/", LuaConst.zbsDir);
    }

    [Fact]
    public void FileUrlsAreUrlsOfTheirFolders()
    {
        FileConfig.SetupPathByVersion("1.2.0");

        // "file://" followed by the absolute path: a fourth slash would make the first folder a host.
        Assert.Equal("file://" + FileConfig.AppCache + "/1.2.0", FileConfig.LocalFileUrl);
        // Reading the path back through Uri shows that no folder was taken for a host name.
        Assert.Equal(FileConfig.AppCache + "/1.2.0", new Uri(FileConfig.LocalFileUrl).LocalPath);
        Assert.Equal(dataFolder, new Uri(FileConfig.LocalShareFileUrl).LocalPath);
    }

    /// <summary>
    /// The second row matters most: even a different version does not rebind the paths, so the
    /// first one wins.
    /// </summary>
    [Theory]
    [InlineData("1.2.0")]
    [InlineData("2.0.0")]
    public void SettingUpAgainChangesNothing(string second)
    {
        FileConfig.SetupPathByVersion("1.2.0");
        var first = (FileConfig.LocalPath, FileConfig.LocalResPath, FileConfig.LocalProgramPath, FileConfig.LocalFileUrl,
            LuaConst.luaResDir, LuaConst.luaResDir_32);

        FileConfig.SetupPathByVersion(second);

        Assert.Equal(first, (FileConfig.LocalPath, FileConfig.LocalResPath, FileConfig.LocalProgramPath,
            FileConfig.LocalFileUrl, LuaConst.luaResDir, LuaConst.luaResDir_32));
    }

    [Fact]
    public void ResetFollowsFoldersSetLater()
    {
        var other = root + "/other-data";
        Engine.AppFolders.Set(other, packageFolder, engineFolder);
        // Binds the paths first so that Reset has something to undo. The folders were already
        // changed above, but only the two resets make the new data folder count for certain.
        FileConfig.SetupPathByVersion("1.0.0");

        FileConfig.Reset();
        LuaConst.Reset();

        Assert.Equal(other + "/AppCache", FileConfig.AppCache);
        Assert.Equal("{0}/{1}", FileConfig.LocalPath);
        Assert.Equal("{0}/{1}/64/Lua", LuaConst.luaResDir);
        Assert.Equal(other + "/AddonLua", LuaConst.addonLuaResDir_32);
    }

    [Fact]
    public void ValuesThatLookLikePlaceholdersAreNotBoundTwice()
    {
        // The first value itself contains {1}. Replacing one placeholder after the other over the
        // whole text would give "/av1/v1".
        Assert.Equal("/a{1}/v1", Pattern.Bind("{0}/{1}", "/a{1}", "v1"));
        // Unknown placeholders are left as they are, where string.Format would throw.
        Assert.Equal("{x}/{2}", Pattern.Bind("{x}/{2}", "a", "b"));
    }
}
