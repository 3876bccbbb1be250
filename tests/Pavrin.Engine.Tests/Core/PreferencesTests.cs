using Engine;

namespace Pavrin.Engine.Tests.Core;

public sealed class PreferencesTests : EngineFixture
{
    readonly string _dir = Directory.CreateTempSubdirectory("pavrin-prefs-").FullName;

    public PreferencesTests() => AppFolders.Set(_dir, _dir, _dir);

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Saved_values_survive_a_reload_and_no_temporary_file_is_left()
    {
        Assert.Equal(0, Preferences.GetInt("IsAgreePrivacy"));
        Assert.Equal(-1, Preferences.GetInt("Missing", -1));
        Preferences.SetInt("IsAgreePrivacy", 1);
        Preferences.SetInt("Open_Log_Reporter", 0);
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("IsAgreePrivacy"));
        Assert.True(Preferences.HasKey("Open_Log_Reporter"));
        Assert.Equal([Preferences.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"IsAgreePrivacy\": \"yes\"}")]
    [InlineData("null")]
    public void An_unreadable_file_is_kept_aside_and_defaults_apply(string content)
    {
        var path = Path.Combine(_dir, Preferences.FileName);
        File.WriteAllText(path, content);
        Assert.Equal(0, Preferences.GetInt("IsAgreePrivacy"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        Assert.Contains(logged, l => l.type == LogType.Warning && l.text.Contains(path));
        Preferences.SetInt("IsAgreePrivacy", 1);
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("IsAgreePrivacy"));
    }
}
