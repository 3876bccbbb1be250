/*
 * Checks which script file LuaFileLoader takes when copies lie in the downloaded, add-on and
 * built-in folders. Each test writes files whose text names their source, reads one name through
 * the loader and compares the text, so the result shows which folder won. The fixture binds the
 * app version before each test, and one test unbinds it on purpose. The last test goes through a
 * running host instead of a bare loader.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.script;

public sealed class LuaFileLoaderTests : ScriptHostFixture
{
    [Flags]
    public enum Sources { None = 0, Downloaded = 1, Addon = 2, BuiltIn = 4 }

    /// <summary>
    /// Null stays null, so a script found nowhere compares equal to the null in the theory's rows.
    /// </summary>
    static string? Text(byte[]? bytes) => bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);

    /// <summary>
    /// Downloaded and built-in texts end in the word size, so a file of the wrong set shows up as
    /// "downloaded32" instead of "downloaded64". Add-on text is plain "addon" for both sizes.
    /// </summary>
    void Write(Sources where, bool is64Bit, string file)
    {
        var bits = is64Bit ? "64" : "32";
        if (where.HasFlag(Sources.Downloaded))
            Touch((is64Bit ? LuaConst.luaResDir : LuaConst.luaResDir_32) + "/" + file, "downloaded" + bits);
        if (where.HasFlag(Sources.Addon))
            Touch((is64Bit ? LuaConst.addonLuaResDir : LuaConst.addonLuaResDir_32) + "/" + file, "addon");
        if (where.HasFlag(Sources.BuiltIn))
            Touch(engineFolder + "/Resources/" + bits + "/Lua/" + file, "builtin" + bits);
    }

    [Theory]
    [InlineData(Sources.Downloaded | Sources.Addon | Sources.BuiltIn, true, "downloaded64")]
    [InlineData(Sources.Addon | Sources.BuiltIn, true, "addon")]
    [InlineData(Sources.BuiltIn, true, "builtin64")]
    [InlineData(Sources.None, true, null)]
    [InlineData(Sources.Downloaded | Sources.Addon | Sources.BuiltIn, false, "downloaded32")]
    [InlineData(Sources.Addon | Sources.BuiltIn, false, "addon")]
    [InlineData(Sources.BuiltIn, false, "builtin32")]
    public void Downloaded_beats_addon_beats_built_in_for_each_word_size(Sources present, bool is64Bit, string? expected)
    {
        Write(present, is64Bit, "Game/Level.lua");
        // The other word size's scripts must never be taken.
        Write(Sources.Downloaded | Sources.BuiltIn, !is64Bit, "Game/Level.lua");
        var loader = new LuaFileLoader(is64Bit);
        Assert.Equal(expected, Text(loader.ReadFile("Game/Level.lua")));
        // The extension is optional: the name without ".lua" must give the same result, including
        // null when nothing is there.
        Assert.Equal(expected, Text(loader.ReadFile("Game/Level")));
    }

    [Fact]
    public void Only_an_addon_hit_logs_the_final_path_as_one_information_line()
    {
        var addon = Addon("Extra.lua", "addon");
        var loader = new LuaFileLoader();
        loader.ReadFile("Extra.lua");
        Assert.Equal(["最终的 " + addon], Lines(LogType.Info).Where(l => l.StartsWith("最终的")));

        // Without clearing, the line of the add-on hit above would still be found by the check
        // below.
        logged.Clear();
        // The add-on copy stays on disk, so the next read of Extra.lua also shows that a shadowed
        // add-on logs nothing.
        Downloaded("Extra.lua", "downloaded");
        BuiltIn("Other.lua", "builtin");
        loader.ReadFile("Extra.lua");
        loader.ReadFile("Other.lua");
        Assert.DoesNotContain(Lines(LogType.Info), l => l.StartsWith("最终的"));
    }

    [Fact]
    public void An_absolute_name_is_read_as_it_is()
    {
        var path = Touch(root + "/elsewhere/Tool.lua", "absolute");
        Assert.Equal("absolute", Text(new LuaFileLoader().ReadFile(path)));
        // Cuts the four characters of ".lua", so absolute names get the extension added too.
        Assert.Equal("absolute", Text(new LuaFileLoader().ReadFile(path[..^4])));
    }

    [Fact]
    public void Before_the_version_is_known_the_downloaded_folder_is_not_looked_up_in_the_working_directory()
    {
        LuaConst.Reset(); // patterns unbound again
        var previous = Directory.GetCurrentDirectory();
        Directory.CreateDirectory(root + "/cwd");
        Directory.SetCurrentDirectory(root + "/cwd");
        try
        {
            // An unbound pattern used as a relative path would lead to exactly this file in the
            // working directory, so reading "stray" would reveal the lookup.
            Touch("{0}/{1}/64/Lua/Stray.lua", "stray");
            BuiltIn("Stray.lua", "builtin64");
            Assert.Equal("builtin64", Text(new LuaFileLoader(true).ReadFile("Stray.lua")));
        }
        finally
        {
            // The working directory belongs to the whole process, so it is put back even when the
            // assertion fails.
            Directory.SetCurrentDirectory(previous);
        }
    }

    [Fact]
    public void A_downloaded_script_replaces_the_built_in_one_in_the_running_host()
    {
        BuiltIn("Main.lua", "function Main() which = 'builtin' end");
        Downloaded("Main.lua", "function Main() which = 'downloaded' end");
        Host().StartMain(null, null, 0);
        Assert.Equal("downloaded", Eval("return which"));
    }
}
