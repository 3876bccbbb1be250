/*
 * Runs the complete startup against a real package folder and a loopback server that supplies the
 * configuration and the version record. The constructor writes both sides, a test adjusts the
 * agreement, network state or development mode, and StartAndHandOver steps frames until the
 * scripts take over. Results are read from the log, whose marker lines give the order of the
 * groups, from the server's request counts, from the start context and from the Lua global that
 * Main fills. Dispose clears the shared managers so that one test does not affect the next.
 */
using System.Text;
using Core;
using Engine;
using Framework;
using Pavrin.Framework.Tests.Resources;
using Version = Framework.Version;

namespace Pavrin.Framework.Tests.Startup;

/// <summary>
/// The whole startup sequence of a real package, with the configuration and update servers on loopback:
/// the groups run in their order (6 and 7 only outside development mode) and end in the hand-over.
/// </summary>
public sealed class StartupSequenceTests : FolderFixture
{
    readonly ResourceServer _server = new();

    public StartupSequenceTests()
    {
        Network.simulatedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Touch(engineFolder + "/Resources/64/Lua/Main.lua", """
            function Main(loading, resource, percent)
              handOver = { loading and loading.name or 'nil', resource and resource.url or 'nil', percent }
            end
            """);
        Directory.CreateDirectory(packageFolder + "/Res");
        File.WriteAllBytes(packageFolder + "/Res/assetPathData.bytes", new ResPathData().Encode());
        File.WriteAllBytes(packageFolder + "/Res/dependenciesData.bytes", new ResDependData().Encode());
        File.WriteAllBytes(packageFolder + "/Res/addonPackageData.bytes", new AddonPackData().Encode());
        File.WriteAllBytes(packageFolder + "/Res/addonDetailData.bytes", new BuildInAddonData().Encode());
        // The package and the server carry the same record, 1.0.0, so an online start finds
        // nothing newer to download.
        var version = new Version { version = "1.0.0", resUrl = _server.url + "res" }.Encode();
        Touch(packageFolder + "/version.txt", version);
        _server.Serve("version.txt", Encoding.UTF8.GetBytes(version));
        var config = _server.Serve("config", Encoding.UTF8.GetBytes(
            "{\"httpServer\":{},\"url\":{\"appVersionFile\":\"" + _server.url + "version.txt\"}}"));
        // The package's own url map is empty; only the server's configuration names the version
        // file. A request for version.txt therefore proves that the server's map replaced this
        // one.
        Touch(packageFolder + "/config.txt", "{\"env\":\"test\",\"config\":\"" + config + "\",\"httpServer\":{},\"url\":{}}");
        Touch(packageFolder + "/channel.txt", """{"channelId":"desktop","appUrl":"","wechat":{"appId":"wx"},"baidu":{"appKey":"bd"}}""");
    }

    public override void Dispose()
    {
        _server.Dispose();
        // These managers are static or single instances and outlive the test object, so their
        // state has to be dropped here.
        HttpManager.instance.Dispose();
        PavResource.ClearAll();
        ResLoader.ResetRegistry();
        ResManager.instance.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The agreement must be stored before this is called, otherwise the Starter waits for consent
    /// and the frame limit is reached.
    /// </summary>
    Starter StartAndHandOver()
    {
        new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var viewer = new SceneObject("LogReporter");
        viewer.SetActive(false);
        var starter = new SceneObject("Starter").AddComponent<Starter>();
        starter.logReporter = viewer;
        Assert.Null(SceneObject.Find("LogReporter(Clone)"));
        for (var frame = 0; starter.handOverCount == 0; frame++)
        {
            Assert.True(frame < 600, "no hand-over within 600 frames");
            // The requests need real time as well as frames. The first 50 frames sleep 1 ms and
            // the next 550 sleep 10 ms, so a start that hangs fails after at least 5.55 seconds.
            Thread.Sleep(frame < 50 ? 1 : 10);
            Frames(1);
        }
        return starter;
    }

    /// <summary>The index of the first log line beginning with each marker; -1 for a marker never logged.</summary>
    int[] Order(params string[] markers) =>
        markers.Select(m => logged.FindIndex(l => l.text.StartsWith(m, StringComparison.Ordinal))).ToArray();

    /// <summary>
    /// Order returns positions in the sequence of this list, and the development mode test picks
    /// them by index: 3 is the server's configuration, 4 and 5 the version check and update, 6 the
    /// hand-over. A marker inserted before those shifts the indexes.
    /// </summary>
    static readonly string[] markers =
    [
        "StreamAssets内version.txt", // 1
        "streamAssets内config.txt", // 2, the configuration side
        "streamAssets内channel.txt",
        "请求Server返回config.txt", // 5
        "七牛云Version地址：", // 6
        "_localVersion.version:", // 7
        "StartMain", // 9
    ];

    [Fact]
    public void The_groups_run_in_order_and_the_log_viewer_opens_once_the_environment_is_read()
    {
        Preferences.SetInt(Starter.IsAgreePrivacyKey, 1);
        var starter = StartAndHandOver();

        var order = Order(markers);
        // This has to come before the sort check: a missing first marker gives -1, which would
        // still count as sorted.
        Assert.All(order, i => Assert.True(i >= 0, string.Join(",", order)));
        Assert.Equal(order.Order(), order);
        Assert.Equal("1.0.0", Config.LatestVersion);
        Assert.NotNull(starter.startContext!.latestVersion);
        Assert.Equal("test", Config.Env);
        Assert.Single(global::Engine.Scene.roots, r => r.name == "LogReporter(Clone)");
        // The configuration server's maps are in force, and the version check used them.
        Assert.Equal(1, _server.Hits("version.txt"));
        Assert.Equal(1, _server.Hits("config"));
    }

    [Fact]
    public void Main_gets_the_loading_screen_its_retained_handle_and_the_fraction_the_bar_shows()
    {
        // The bundle holds a small loading screen under the address the splash step loads, with
        // the children for its bar and labels.
        var writer = new BundleWriter();
        writer.Add(ResUpdate.ShowSplashCommand.Url, AssetKind.ObjectTemplate, """
            {"name":"Open","rect":{},"children":[
              {"name":"Img_Progress","rect":{},"components":[{"type":"Engine.Image"}]},
              {"name":"Txt_Progress","rect":{},"components":[{"type":"Engine.Text"}]},
              {"name":"Txt_Version","rect":{},"components":[{"type":"Engine.Text"}]},
              {"name":"Txt_ResVersion","rect":{},"components":[{"type":"Engine.Text"}]}]}
            """u8.ToArray());
        writer.Write(packageFolder + "/Res/open.ab");
        var paths = new ResPathData();
        paths.AddBundleName(ResUpdate.ShowSplashCommand.Url, "open.ab");
        // Replaces the empty catalog from the constructor, and must do so before the Starter reads
        // it.
        File.WriteAllBytes(packageFolder + "/Res/assetPathData.bytes", paths.Encode());
        Preferences.SetInt(Starter.IsAgreePrivacyKey, 1);
        // The bar's fraction at the moment of the hand-over, read when it is logged.
        float? shown = null;
        // The fraction is captured when "StartMain" is logged, because the view's value could
        // differ by the time the test looks at it.
        LogMessageHandler atHandOver = (text, _, _) =>
        {
            if (text == "StartMain") shown = Starter.instance!.startContext!.loadingView!._percent;
        };
        Log.messageReceived += atHandOver;
        Starter starter;
        try { starter = StartAndHandOver(); }
        finally { Log.messageReceived -= atHandOver; }

        var got = LuaManager.instance!.luaState!.DoStringOrThrow("return handOver[1], handOver[2], handOver[3]");
        Assert.Equal("Open(Clone)", got[0]);
        Assert.Equal(ResUpdate.ShowSplashCommand.Url, got[1]);
        // The lower bound rules out a match of two zeros: the bar must have moved before its value
        // is compared with the one Main received.
        Assert.InRange(shown!.Value, 0.01f, 1f);
        Assert.Equal((double)shown.Value, Convert.ToDouble(got[2]), 6);
        var handle = starter.startContext!.loadingResource!;
        // One reference is still held after the sequence has ended, so the loading screen's
        // resource stays loaded for the scripts.
        Assert.Equal(1, handle.referenceCount);
    }

    [Fact]
    public void An_offline_start_asks_no_server_and_updates_towards_the_package_record()
    {
        Preferences.SetInt(Starter.IsAgreePrivacyKey, 1);
        // Overrides the connection the constructor set up, and has to happen before the Starter
        // runs.
        Network.simulatedReachability = NetworkReachability.NotReachable;
        var starter = StartAndHandOver();

        Assert.Empty(_server.requested);
        // Without a server's answer the latest version is the very object read from the package,
        // not an equal copy.
        Assert.Same(starter.startContext!.appVersion, starter.startContext.latestVersion);
        Assert.Equal(Config.AppVersion, Config.LatestVersion);
        Assert.Contains(logged, l => l.text == "...nonononononononono");
        Assert.DoesNotContain(logged, l => l.text.StartsWith("请求Server返回config.txt"));
    }

    [Fact]
    public void In_development_mode_the_version_check_and_the_update_are_left_out()
    {
        Preferences.SetInt(Starter.IsAgreePrivacyKey, 1);
        Config.IsDevMode = true;
        var starter = StartAndHandOver();

        var order = Order(markers);
        // -1 means the line was never logged, so both groups were skipped and not just moved. The
        // configuration request still takes place, ahead of the hand-over.
        Assert.Equal(-1, order[4]);
        Assert.Equal(-1, order[5]);
        Assert.True(order[3] >= 0 && order[3] < order[6]);
        Assert.Null(starter.startContext!.latestVersion);
        Assert.Equal(0, _server.Hits("version.txt"));
    }
}
