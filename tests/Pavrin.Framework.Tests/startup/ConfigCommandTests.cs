/*
 * Tests the two steps that fill Config: InitConfigCommand reads config.txt and channel.txt from
 * disk, and InitConfigFromServer posts to a configuration server and applies its answer. The file
 * tests place files in the package folder and the versioned update folder. The server tests use
 * ConfigServer, which records each request and seeds Config with known maps, so a refused answer
 * can be recognised by the old values still being there.
 */
using System.Text;
using Core;
using Engine;
using Framework;
using Pavrin.Scripts.Start;
using ResUpdate;
using Start;

namespace Pavrin.Framework.Tests.Startup;

/// <summary>The two configuration steps: the app's files, and the configuration server on loopback.</summary>
public sealed class ConfigCommandTests : StartupStepFixture
{
    const string ConfigText = """{"env":"prod","config":"http://cfg","httpServer":{"api":"http://api"},"url":{"appVersionFile":"http://v/version.txt"}}""";
    const string ChannelText = """{"channelId":"desktop","appUrl":"http://store","wechat":{"appId":"wx"},"baidu":{"appKey":"bd"}}""";

    [Fact]
    public void A_config_file_delivered_by_an_update_wins_and_the_package_channel_file_is_still_read()
    {
        // Has to come first, because FileConfig.LocalPath is used below to place the updated file.
        FileConfig.SetupPathByVersion("1.0.0");
        Touch(packageFolder + "/config.txt", ConfigText);
        Touch(packageFolder + "/channel.txt", ChannelText);
        // Differs from the packaged file in its env value alone, so Config.Env tells which of the
        // two was read.
        Touch(FileConfig.LocalPath + "/config.txt", ConfigText.Replace("prod", "updated"));

        Run(new InitConfigCommand(), new StartContext());

        Assert.Equal("updated", Config.Env);
        Assert.Equal("http://cfg", Config.UrlConfig);
        Assert.Equal(("desktop", "wx", "bd"), (Config.ChannelId, Config.WeChatAppId, Config.BaiDuAppKey));
        Assert.Equal("http://store", Config.GetAppUrl());
        Assert.Equal("http://v/version.txt", Config.GetUrl("appVersionFile"));
        // The log label is the same wherever the file came from; the updated text after it shows
        // which one was used.
        Assert.Equal(["streamAssets内config.txt：\n" + ConfigText.Replace("prod", "updated"), "streamAssets内channel.txt：\n" + ChannelText],
            Warnings.Where(w => w.StartsWith("streamAssets")));
    }

    [Fact]
    public void A_missing_configuration_file_is_an_error_naming_it_and_the_step_still_completes()
    {
        FileConfig.SetupPathByVersion("1.0.0");
        Touch(packageFolder + "/channel.txt", ChannelText);

        Run(new InitConfigCommand(), new StartContext());

        // The error must name the full package path. The channel file is still applied afterwards,
        // so one missing file does not end the step.
        Assert.Contains(Errors, e => e.Contains(packageFolder + "/config.txt"));
        Assert.Null(Config.Env);
        Assert.Equal("desktop", Config.ChannelId);
    }

    // The configuration server -------------------------------------------------------------------------

    readonly List<(string method, string? type, string body)> _posts = new();

    /// <summary>Serves the configuration answer at "config" and keeps every request's body.</summary>
    void ConfigServer(string answer, int status = 200)
    {
        Config.UrlConfig = server.Route("config", async c =>
        {
            using var body = new StreamReader(c.Request.InputStream, Encoding.UTF8);
            var text = await body.ReadToEndAsync();
            // The handler runs away from the test's thread, hence the lock around the shared list.
            lock (_posts) _posts.Add((c.Request.HttpMethod, c.Request.ContentType, text));
            var bytes = Encoding.UTF8.GetBytes(answer);
            c.Response.StatusCode = status;
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        });
        // Starting values that differ from the served answers, so a test can tell replaced maps
        // from untouched ones.
        Config.HttpServers = new() { ["api"] = "http://api" };
        Config.Urls = new() { ["appUrl"] = "http://store" };
    }

    [Fact]
    public void The_request_carries_exactly_the_four_members_in_order_with_nulls_and_the_answer_replaces_both_maps()
    {
        ConfigServer("""{"httpServer":{},"url":{},"familyAppsOn":"1"}""");
        // Nulls are set on purpose: they must be sent as JSON null and not left out, whereas the
        // log line shows them as empty text.
        Config.Env = null;
        Config.ChannelId = null;
        Config.LocalVersion = "1.2.0";

        Run(new InitConfigFromServer(), new StartContext());

        var (method, type, body) = Assert.Single(_posts);
        Assert.Equal("POST", method);
        Assert.Equal("application/json;charset=utf-8", type);
        Assert.Equal("""{"env":null,"appName":"tidelark","channel":null,"ver":"1.2.0"}""", body);
        // Empty maps in the answer replace the seeded ones outright; a merge would have kept api
        // and appUrl.
        Assert.Empty(Config.HttpServers!);
        Assert.Empty(Config.Urls!);
        Assert.True(Config.IsFamilyAppsOn);
        Assert.Contains("请求Server返回config.txt：\n-env:\n-appName:tidelark\n-channel:\n-version:1.2.0", Warnings);
        Assert.Contains("Server返回的config.txt：\n{\"httpServer\":{},\"url\":{},\"familyAppsOn\":\"1\"}", Warnings);
    }

    [Theory]
    [InlineData("""{"url":{"a":"b"}}""", "\"httpServer\"")]
    [InlineData("""["httpServer","url"]""", "not an object")]
    [InlineData("<html>busy</html>", "not valid JSON")]
    [InlineData("""{"httpServer":{"a":"b"},"url":"x"}""", "\"url\"")]
    public void An_answer_that_is_not_an_object_with_both_maps_is_refused_and_changes_nothing(string answer, string reason)
    {
        ConfigServer(answer);

        Run(new InitConfigFromServer(), new StartContext());

        Assert.Single(_posts);
        Assert.Contains(Errors, e => e.StartsWith("configuration server answer is not applied") && e.Contains(reason));
        Assert.Equal("http://api", Config.GetHttpServer("api"));
        Assert.Equal("http://store", Config.GetAppUrl());
    }

    [Fact]
    public void A_server_error_applies_nothing()
    {
        // The body would be acceptable with status 200, so the status alone must be what stops it.
        ConfigServer("""{"httpServer":{},"url":{}}""", status: 500);

        Run(new InitConfigFromServer(), new StartContext());

        Assert.Single(_posts);
        Assert.Equal("http://api", Config.GetHttpServer("api"));
        Assert.DoesNotContain(Warnings, w => w.StartsWith("Server返回的config.txt"));
    }

    [Fact]
    public void A_server_that_does_not_answer_is_given_up_after_3_seconds()
    {
        Config.UrlConfig = server.Silent("config");
        var start = Time.realtimeSinceStartup;

        // The frame limit is raised so that the wait can run its course. The accepted range leaves
        // slack around three seconds for frame timing.
        Run(new InitConfigFromServer(), new StartContext(), maxFrames: 200);

        Assert.InRange(Time.realtimeSinceStartup - start, 2.9f, 3.5f);
        // ConfigServer was not called here, so the maps were never seeded and stay null.
        Assert.Null(Config.HttpServers);
    }

    [Fact]
    public void Offline_the_step_completes_at_once_without_a_request_or_a_log_line()
    {
        ConfigServer("""{"httpServer":{},"url":{}}""");
        GoOffline();
        var command = new InitConfigFromServer();

        command.Start(new StartContext());

        Assert.Equal(Command.Status.Success, command.status);
        // Extra frames give a delayed request the chance to show up before the hits are counted.
        Frames(5);
        Assert.Equal(0, server.Hits("config"));
        Assert.Empty(logged);
        Assert.Equal("http://api", Config.GetHttpServer("api"));
    }
}
