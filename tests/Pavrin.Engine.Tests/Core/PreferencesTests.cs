/*
 * Checks the preferences file from both sides: values the program saves and reloads, and files
 * written by something else. Each test points the application folders at a temporary folder of its
 * own, so file contents can be planted before the first read and inspected afterwards.
 */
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
        // The exact list of names also catches a leftover from the save, not just a missing file.
        Assert.Equal([Preferences.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Besides broken syntax, a value that is no 32-bit integer condemns the whole file: 3000000000
    /// is above 2147483647, and 1.5 has a fraction. A trailing comma and a second root value count
    /// as broken too.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"IsAgreePrivacy\": \"yes\"}")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("[1]")]
    [InlineData("{\"IsAgreePrivacy\": 1.5}")]
    [InlineData("{\"IsAgreePrivacy\": 3000000000}")]
    [InlineData("{\"IsAgreePrivacy\": {\"a\": 1}}")]
    [InlineData("{\"IsAgreePrivacy\": 1} {}")]
    [InlineData("{\"IsAgreePrivacy\": 1,}")]
    public void An_unreadable_file_is_kept_aside_and_defaults_apply(string content)
    {
        var path = Path.Combine(_dir, Preferences.FileName);
        File.WriteAllText(path, content);
        // Nothing loads the file explicitly; this first read does, and it has to happen before the
        // copy and the warning can be checked.
        Assert.Equal(0, Preferences.GetInt("IsAgreePrivacy"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        Assert.Contains(logged, l => l.type == LogType.Warning && l.text.Contains(path));
        Preferences.SetInt("IsAgreePrivacy", 1);
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("IsAgreePrivacy"));
    }

    [Fact]
    public void A_file_written_by_hand_reads_with_its_mark_negative_values_and_the_last_of_a_repeated_key()
    {
        // UTF8Encoding(true) makes WriteAllText put a byte order mark first. Key "a" appears as -7
        // and then as 3, so 3 is expected.
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName),
            " {\n \"a\": -7, \"b\": 2147483647, \"a\": 3, \"\u00e9t\u00e9\": 5 }\n", new System.Text.UTF8Encoding(true));
        Assert.Equal(3, Preferences.GetInt("a"));
        Assert.Equal(int.MaxValue, Preferences.GetInt("b"));
        Assert.Equal(5, Preferences.GetInt("été"));
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(5, Preferences.GetInt("été"));
        Assert.Equal(3, Preferences.GetInt("a"));
        Assert.DoesNotContain(logged, l => l.type == LogType.Warning);
    }
}
