using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>The temporary files of saves and unpacks that an interrupted run left, removed at the next
/// start; any other file stays.</summary>
public sealed class LeftoverFilesTests : FolderFixture
{
    [Fact]
    public void Only_the_temporary_files_of_saves_unpacks_and_the_preferences_are_removed()
    {
        var data = AppFolders.Data;
        string[] leftovers =
        [
            Touch(data + "/.savefile-0123456789ab.tmp", "half"),
            Touch(data + "/AppCache/1.0.0/Res/ui/.unzip-abcdef012345.tmp", "half"),
            Touch(data + "/preferences.json.tmp", "{"),
        ];
        string[] kept =
        [
            Touch(data + "/notes.tmp", "the app's own"),
            Touch(data + "/Res/preferences.json.tmp", "not beside the preferences"),
            Touch(data + "/.savefile-short.tmp", "not a name the saves make"),
            Touch(data + "/Res/ui/main.ab", "bundle"),
        ];

        Assert.Equal(3, LeftoverFiles.RemoveOnce());

        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        Assert.Contains(Lines(LogType.Info), l => l.StartsWith("removed 3 temporary files", StringComparison.Ordinal));
        // Once per run: a second start of the sequence must not take the files of saves now under way.
        Touch(data + "/.savefile-0123456789ab.tmp", "a save under way");
        Assert.Equal(0, LeftoverFiles.RemoveOnce());
    }
}
