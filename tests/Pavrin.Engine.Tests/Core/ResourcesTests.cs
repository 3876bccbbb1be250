/*
 * Checks how resource names turn into text, against a small folder tree that the constructor
 * builds under a temporary folder and Dispose removes.
 */
using Engine;

namespace Pavrin.Engine.Tests.Core;

public sealed class ResourcesTests : EngineFixture
{
    readonly string _dir = Directory.CreateTempSubdirectory("pavrin-res-").FullName;

    public ResourcesTests()
    {
        AppFolders.Set(_dir + "/data", _dir, _dir + "/engine");
        Directory.CreateDirectory(_dir + "/engine/Resources/64/Lua");
        File.WriteAllText(_dir + "/engine/Resources/64/Lua/Main.lua", "-- main");
        File.WriteAllText(_dir + "/engine/Resources/64/Lua/Util.lua.bytes", "-- util");
        File.WriteAllText(_dir + "/secret.txt", "outside");
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Util.lua is found although it is stored as Util.lua.bytes, and backslashes work as
    /// separators. A missing or empty name gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("64/Lua/Main.lua", "-- main")]
    [InlineData("64/Lua/Util.lua", "-- util")]
    [InlineData("64\\Lua\\Main.lua", "-- main")]
    [InlineData("64/Lua/Missing.lua", null)]
    [InlineData("../secret.txt", null)]
    [InlineData("", null)]
    public void Names_find_the_file_or_its_stored_form_inside_the_folder_only(string name, string? text) =>
        Assert.Equal(text, Resources.LoadText(name));
}
