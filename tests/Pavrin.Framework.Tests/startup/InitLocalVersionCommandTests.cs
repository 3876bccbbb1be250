/*
 * Runs InitLocalVersionCommand over version files that each test writes to disk beforehand, then
 * checks the StartContext and the static Config and FileConfig. The step reads the package's
 * version file and the local one under AppCache for that version. If both name the same app
 * version, the cache stays and the local record gives the resource version. Otherwise the whole
 * AppCache folder is deleted and the package's record serves as the local one too.
 */
using Core;
using Framework;
using Start;

namespace Pavrin.Framework.Tests.Startup;

/// <summary>The first startup step over a real package and data folder.</summary>
public sealed class InitLocalVersionCommandTests : StartupStepFixture
{
    /// <summary>
    /// Each run gets a fresh context, so a second run in one test shares only the static state and
    /// the files with the first.
    /// </summary>
    StartContext RunStep()
    {
        var context = new StartContext();
        Run(new InitLocalVersionCommand(), context);
        return context;
    }

    string AppCacheFile(string version, string path) => dataFolder + "/AppCache/" + version + "/" + path;

    [Fact]
    public void A_local_file_of_the_same_app_version_keeps_the_data_and_names_the_resource_version()
    {
        WritePackageVersion(Record("1.2.0", "http://h/res", Entry("1.2.0.1")));
        // Three entries against one in the package, so the counts below tell which record ended up
        // where. The resource version is that of the last entry, 1.2.0.3.
        var local = Record("1.2.0", "http://h/res", Entry("1.2.0.1"), Entry("1.2.0.2"), Entry("1.2.0.3"));
        Touch(AppCacheFile("1.2.0", "version.txt"), local.Encode());
        var kept = Touch(AppCacheFile("1.2.0", "Res/a.ab"));

        var context = RunStep();

        Assert.Equal(dataFolder + "/AppCache/1.2.0", FileConfig.LocalPath);
        Assert.True(File.Exists(kept));
        Assert.False(Config.IsInstallNewApp);
        Assert.Equal(("1.2.0", "1.2.0", "1.2.0.3"), (Config.AppVersion, Config.LocalVersion, Config.ResVersion));
        Assert.Equal(3, context.localVersion!.resVersionCount);
        Assert.NotSame(context.appVersion, context.localVersion);
        Assert.Equal(1, context.appVersion!.resVersionCount);
        Assert.Contains(Warnings, w => w.StartsWith("StreamAssets内version.txt：\n{\"version\":\"1.2.0\""));
        Assert.Contains(Warnings, w => w.StartsWith("persistent内version：\n{\"version\":\"1.2.0\""));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("1.2.00")] // the same number written otherwise is another version
    [InlineData("1.1.9")]
    [InlineData(null)] // no local file: a fresh installation
    [InlineData("{broken")]
    public void A_local_file_that_is_missing_unreadable_or_of_another_version_makes_a_new_installation(string? local)
    {
        var package = Record("1.2.0", "http://h/res");
        WritePackageVersion(package);
        // The broken text is written as it stands. The others become valid records inside the
        // 1.2.0 folder, so it is the version written in the file that disagrees, not the folder
        // name.
        if (local == "{broken") Touch(AppCacheFile("1.2.0", "version.txt"), local);
        else if (local != null) Touch(AppCacheFile("1.2.0", "version.txt"), Record(local).Encode());
        var old = Touch(AppCacheFile("1.1.9", "Res/old.ab"));
        // Lies in the data folder but outside AppCache, and so must survive the clean-up.
        var shared = Touch(dataFolder + "/Res/addon/kept.ab");

        var context = RunStep();

        Assert.True(Config.IsInstallNewApp);
        Assert.False(Directory.Exists(dataFolder + "/AppCache"));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(shared));
        // With no usable local file the two are one object, so a change made through either is
        // seen through both.
        Assert.Same(context.appVersion, context.localVersion);
        // Without resource versions the resource version is the app's.
        Assert.Equal(("1.2.0", "1.2.0", "1.2.0"), (Config.AppVersion, Config.LocalVersion, Config.ResVersion));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The second row is well-formed JSON but still not a valid record, and the version it names is
    /// not used either.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{"version":"1.2.0"}""")]
    public void A_package_version_file_that_is_missing_or_invalid_is_an_error_naming_it_and_the_start_goes_on_at_0_0_0(string? package)
    {
        if (package != null) File.WriteAllText(packageFolder + "/version.txt", package);

        var context = RunStep();

        var error = Assert.Single(Errors);
        Assert.Contains(packageFolder + "/version.txt", error);
        Assert.Equal("0.0.0", context.appVersion!.version);
        Assert.Equal(0, context.appVersion.resVersionCount);
        Assert.Equal(dataFolder + "/AppCache/0.0.0", FileConfig.LocalPath);
        Assert.Equal(("0.0.0", "0.0.0", "0.0.0"), (Config.AppVersion, Config.LocalVersion, Config.ResVersion));
    }

    [Fact]
    public void A_later_start_in_the_same_run_reads_the_local_file_as_the_update_left_it()
    {
        WritePackageVersion(Record("1.2.0", "http://h/res"));
        Touch(AppCacheFile("1.2.0", "version.txt"), Record("1.2.0", "http://h/res", Entry("1.2.0.1")).Encode());
        RunStep();
        Assert.Equal("1.2.0.1", Config.ResVersion);

        // The update is imitated by rewriting the file between two starts. The second start must
        // read it again and not reuse the record from the first.
        File.WriteAllText(AppCacheFile("1.2.0", "version.txt"), Record("1.2.0", "http://h/res", Entry("1.2.0.1"), Entry("1.2.0.2")).Encode());
        var context = RunStep();

        Assert.Equal(2, context.localVersion!.resVersionCount);
        Assert.Equal("1.2.0.2", Config.ResVersion);
    }
}
