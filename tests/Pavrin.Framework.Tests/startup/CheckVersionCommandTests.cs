/*
 * Runs CheckVersionCommand against a loopback server and checks which version record becomes
 * latestVersion and which store link Config ends up with. The constructor sets up a package record
 * at 1.2.5 and a configured link; each test then publishes a file, withholds it or goes offline
 * before running the step. Three different store links are in use, so the final link reveals its
 * source.
 */
using System.Text;
using Core;
using Framework;
using ResUpdate;
using Start;

namespace Pavrin.Framework.Tests.Startup;

/// <summary>The app-version check against a latest version file on loopback.</summary>
public sealed class CheckVersionCommandTests : StartupStepFixture
{
    readonly StartContext _context = new();

    public CheckVersionCommandTests()
    {
        _context.appVersion = Record("1.2.5", "http://pkg/res", Entry("1.2.5.1"));
        _context.appVersion.appUrl = "http://package-store";
        // Both context members refer to one instance, so the installed version equals the packaged
        // one at the start.
        _context.localVersion = _context.appVersion;
        Config.AppVersion = "1.2.5";
        Config.Urls = new() { ["appVersionFile"] = server.url + "version.txt", ["appUrl"] = "http://configured-store" };
    }

    void Publish(string text) => server.Serve("version.txt", Encoding.UTF8.GetBytes(text));

    void RunStep() => Run(new CheckVersionCommand(), _context);

    /// <summary>
    /// The package runs 1.2.5, so a server record of 1.2.5 or 1.2.4 is taken and one of 1.3.0 is
    /// not. The link is decided separately: even a refused record passes on its appUrl, and an
    /// empty one leaves the configured link alone.
    /// </summary>
    [Theory]
    [InlineData("1.2.5", "http://server-store", "server", "http://server-store")]
    [InlineData("1.2.5", "", "server", "http://configured-store")]
    [InlineData("1.3.0", "http://server-store", "package", "http://server-store")]
    [InlineData("1.3.0", "", "package", "http://configured-store")]
    [InlineData("1.2.4", "http://server-store", "server", "http://server-store")]
    public void The_server_record_is_taken_unless_it_describes_a_newer_app_and_its_link_whenever_it_has_one(
        string serverVersion, string serverAppUrl, string taken, string appUrl)
    {
        var published = Record(serverVersion, "http://server/res", Entry(serverVersion + ".1"), Entry(serverVersion + ".2"));
        published.appUrl = serverAppUrl;
        Publish(published.Encode());

        RunStep();

        if (taken == "server")
        {
            Assert.NotSame(_context.appVersion, _context.latestVersion);
            // The record was decoded from the download, so it is compared by its encoded text and
            // not by reference.
            Assert.Equal(published.Encode(), _context.latestVersion!.Encode());
        }
        else Assert.Same(_context.appVersion, _context.latestVersion);
        Assert.Equal(_context.latestVersion!.version, Config.LatestVersion);
        Assert.Equal(appUrl, Config.GetAppUrl());
        Assert.Contains(published.Encode(), Warnings);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a version file")]
    public void A_file_that_fails_to_load_or_to_decode_falls_back_to_the_package_record_and_its_link(string problem)
    {
        // This is valid JSON but lacks resUrl, so the download succeeds and the decoding fails. In
        // the missing case nothing is published at all.
        if (problem != "missing") Publish("""{"version":"1.2.5"}""");

        RunStep();

        Assert.Same(_context.appVersion, _context.latestVersion);
        Assert.Equal("1.2.5", Config.LatestVersion);
        Assert.Equal("http://package-store", Config.GetAppUrl());
        Assert.Contains("七牛云Version地址下载失败", Warnings);
        if (problem != "missing") Assert.Contains(Errors, e => e.Contains("version.txt") && e.Contains("\"resUrl\" is missing"));
    }

    [Fact]
    public void Offline_nothing_is_requested_and_the_latest_version_is_the_app_version()
    {
        // A usable file is published anyway, so zero hits can only mean that no request was made.
        Publish(Record("1.2.5", "http://server/res").Encode());
        GoOffline();
        var command = new CheckVersionCommand();

        command.Start(_context);

        // Start is called directly and no frame is run, so the step must finish within the call.
        Assert.Equal(Command.Status.Success, command.status);
        Assert.Equal(0, server.Hits("version.txt"));
        Assert.Equal(Config.AppVersion, Config.LatestVersion);
        Assert.Same(_context.appVersion, _context.latestVersion);
        Assert.Contains(logged, l => l.type == Engine.LogType.Info && l.text == "...nonononononononono");
        Assert.Equal("http://package-store", Config.GetAppUrl());
    }

    [Fact]
    public void Each_check_asks_for_a_new_url_stamped_with_the_local_time_in_ticks()
    {
        Publish(Record("1.2.5", "http://server/res").Encode());
        var before = DateTime.Now.Ticks;
        RunStep();
        // Two milliseconds are 20,000 ticks, enough to make the two stamps differ.
        Thread.Sleep(2);
        RunStep();
        var after = DateTime.Now.Ticks;

        var urls = server.requested.ToArray();
        Assert.Equal(2, urls.Length);
        Assert.NotEqual(urls[0], urls[1]);
        foreach (var url in urls)
        {
            Assert.StartsWith("/version.txt?", url);
            Assert.InRange(long.Parse(url["/version.txt?".Length..]), before, after);
            // url[1..] drops the leading slash, since server.url already ends with one.
            Assert.Contains(logged, l => l.type == Engine.LogType.Info && l.text == "七牛云Version地址：" + server.url + url[1..]);
        }
    }

    [Fact]
    public void Without_a_version_file_url_the_package_record_is_taken()
    {
        Config.Urls!.Remove("appVersionFile");
        RunStep();
        Assert.Same(_context.appVersion, _context.latestVersion);
        Assert.Empty(server.requested);
    }
}
