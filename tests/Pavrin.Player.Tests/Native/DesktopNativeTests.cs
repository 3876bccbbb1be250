/*
 * Exercises the desktop versions of the app's native services through the bridge, called by class
 * and method name as the app calls them. Each test gets its own data folder and a recording
 * process starter, so files can be inspected and browser launches are noted rather than carried
 * out. Results are read from return values, the files in the data folder, the captured log and the
 * recorded launches. Replies to the app travel the other way, through DesktopNative.Send, and
 * arrive when a frame runs.
 */
using System.Text.Json;
using Engine;
using Pavrin.Player.Native;

namespace Pavrin.Player.Tests.Native;

public sealed class DesktopNativeTests : EngineFixture
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "pavrin-native-" + Guid.NewGuid().ToString("N"));
    readonly RecordingProcessStarter _launched = new();
    readonly NativeBridge _bridge;

    /// <summary>
    /// The folders are set before the bridge is made. The bridge also becomes the current one, for
    /// code such as BaiduStatManager that is handed no bridge here.
    /// </summary>
    public DesktopNativeTests()
    {
        AppFolders.Set(_data, _data, _data);
        _bridge = DesktopNative.CreateBridge(new SystemBrowser(_launched));
        NativeBridge.current = _bridge;
    }

    public override void Dispose()
    {
        base.Dispose();
        // A test that wrote nothing may have no folder to delete; DirectoryNotFoundException is an
        // IOException, so that case passes quietly too.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    const string Device = DeviceService.ClassName;

    [Fact]
    public void The_device_id_is_made_once_and_kept_in_the_data_folder_across_runs()
    {
        var first = _bridge.CallStatic<string>(Device, "getDeviceUuid");
        Assert.True(Guid.TryParse(first, out _));
        // A second run: a fresh bridge over the same data folder.
        var again = DesktopNative.CreateBridge(new SystemBrowser(_launched)).CallStatic<string>(Device, "getDeviceUuid");
        Assert.Equal(first, again);
        Assert.Equal(first, File.ReadAllText(Path.Combine(_data, DeviceService.DeviceIdFile)));
        // The id file must be the only file there, so saving the id may leave no temporary file
        // behind.
        Assert.Equal([DeviceService.DeviceIdFile], Directory.GetFiles(_data).Select(Path.GetFileName));

        // Only the first folder, the data folder, changes. The same bridge must then give a new
        // id, so neither the folder nor the id may be cached in it.
        AppFolders.Set(_data + "-other", _data, _data);
        try
        {
            Assert.NotEqual(first, _bridge.CallStatic<string>(Device, "getDeviceUuid"));
        }
        finally
        {
            Directory.Delete(_data + "-other", recursive: true);
        }
    }

    /// <summary>
    /// The limit itself is not a tablet: 1500 / 1000 is exactly 1.5 and gives false, while 1499 /
    /// 1000 is 1.499 and gives true.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1024, 768, true)]
    [InlineData(1500, 1000, false)]
    [InlineData(1499, 1000, true)]
    public void A_screen_narrower_than_three_to_two_counts_as_a_tablet(int width, int height, bool pad)
    {
        Window.SetHeadlessSize(width, height);
        Assert.Equal(pad, _bridge.CallStatic<bool>(Device, "isPad"));
    }

    [Fact]
    public void The_headless_clipboard_keeps_its_text_in_the_process()
    {
        // Before anything is copied the answer is an empty string, not null.
        Assert.Equal("", _bridge.CallStatic<string>(Device, "getClipboard"));
        _bridge.CallStatic(Device, "setClipboard", "邀请码 42");
        Assert.Equal("邀请码 42", _bridge.CallStatic<string>(Device, "getClipboard"));
    }

    [Theory]
    [InlineData(Device, "sendOpenWebView")]
    [InlineData(WebViewService.ClassName, "showWebView")]
    public void Web_pages_open_in_the_browser_as_one_argument_without_a_shell(string className, string method)
    {
        // The URL holds spaces and a semicolon that a shell would act on. It must arrive as a
        // single list element with the spaces as %20, and the title is not passed on.
        _bridge.CallStatic(className, method, "https://example.org/a b?x=1;rm -rf ~", "title");
        var (fileName, arguments) = Assert.Single(_launched.started);
        Assert.Equal("xdg-open", fileName);
        Assert.Equal(["https://example.org/a%20b?x=1;rm%20-rf%20~"], arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("example.org/page")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_http_or_https_url_is_refused_with_a_warning(string? url)
    {
        _bridge.CallStatic(Device, "sendOpenWebView", url);
        _bridge.CallStatic(WebViewService.ClassName, "showWebView", url, "title");
        // Both entry points have to refuse: nothing is started, and each of the two calls logs its
        // own warning. "--help" is among the cases because a launcher would read it as an option.
        Assert.Empty(_launched.started);
        Assert.Equal(2, logged.Count(l => l.type == LogType.Warning && l.text.Contains("not an http or https URL")));
    }

    /// <summary>
    /// A package name becomes one escaped query value, so "a&amp;b=c" turns into a%26b%3Dc and
    /// cannot add a parameter of its own. A full URL is opened as it stands.
    /// </summary>
    [Theory]
    [InlineData("com.example.app", "https://play.google.com/store/apps/details?id=com.example.app")]
    [InlineData("a&b=c", "https://play.google.com/store/apps/details?id=a%26b%3Dc")]
    [InlineData("https://example.org/store/app", "https://example.org/store/app")]
    public void A_store_page_opens_in_the_browser(string packageName, string page)
    {
        Assert.True(_bridge.CallStatic<bool>(AppStoreService.ClassName, "openAppInAppStore", packageName, false));
        Assert.Equal([page], Assert.Single(_launched.started).arguments);
        Assert.False(_bridge.CallStatic<bool>(AppStoreService.ClassName, "isAppInstalled", packageName));
    }

    [Fact]
    public void Services_a_desktop_lacks_answer_plainly_and_send_nothing_back()
    {
        Assert.False(_bridge.CallStatic<bool>(WeChatService.ClassName, "isWeChatInstalled", "wx"));
        _bridge.CallStatic(WeChatService.ClassName, "login", "wx");
        _bridge.CallStatic(WeChatService.ClassName, "share", "wx", 0, 1, "content");
        _bridge.CallStatic(WeChatService.ClassName, "subscribeMessage", "wx", 1, "template", "reserved");
        _bridge.CallStatic(WeChatService.ClassName, "qrcodeLogin", "wx", "url", "query", "title");
        _bridge.CallStatic(Device, "launchApp", "com.example.other");
        _bridge.CallStatic(Device, "sendOpenSetting");
        _bridge.CallStatic(Device, "initSDK");
        // Replies are delivered when a frame runs, so one must pass before their absence means
        // anything.
        Frames(1);
        // One line each for login, share, subscribeMessage and qrcodeLogin; the isWeChatInstalled
        // query adds none.
        Assert.Equal(4, logged.Count(l => l.text.Contains("WeChat is not available on this desktop")));
        Assert.DoesNotContain(logged, l => l.type >= LogType.Warning);
        Assert.DoesNotContain(logged, l => l.text.StartsWith("NativeSendMessage"));
        Assert.Empty(_launched.started);
    }

    [Fact]
    public void Every_statistics_call_is_one_json_line_with_method_arguments_and_utc_time()
    {
        // A second of slack on either side lets a time stamp written with less precision than the
        // clock still fall in the range.
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);
        var stat = BaiduStatManager.instance;
        try
        {
            Core.Config.BaiDuAppKey = "key";
            Core.Config.ChannelId = "chan";
            stat.Start();
            stat.OnEvent("lesson", "open \"quoted\"");
            // Five billion exceeds the int maximum of 2,147,483,647, so the duration has to stay
            // 64 bits wide all the way into the JSON.
            stat.OnEventDuration("lesson", "play", 5_000_000_000L);
            stat.SetDebugOn(true);
        }
        finally
        {
            // The manager and Core.Config are static state shared with other tests, so both are
            // put back even when a call throws.
            stat.Dispose();
            Core.Config.BaiDuAppKey = null;
            Core.Config.ChannelId = null;
        }

        var lines = File.ReadAllLines(Path.Combine(_data, BaiduStatService.FileName));
        Assert.Equal(4, lines.Length);
        // Each line is parsed alone, so an unescaped quote or a line break inside a record makes
        // the parse throw.
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["start", "onEvent", "onEventDuration", "setDebugOn"], parsed.Select(p => p.GetProperty("method").GetString()));
        Assert.Equal("""["key","chan"]""", parsed[0].GetProperty("args").GetRawText());
        Assert.Equal("lesson", parsed[1].GetProperty("args")[0].GetString());
        Assert.Equal("open \"quoted\"", parsed[1].GetProperty("args")[1].GetString());
        // OnEvent was called with two arguments; the recorded third is a count of 1.
        Assert.Equal(1, parsed[1].GetProperty("args")[2].GetInt32());
        Assert.Equal(5_000_000_000L, parsed[2].GetProperty("args")[2].GetInt64());
        Assert.True(parsed[3].GetProperty("args")[0].GetBoolean());
        foreach (var p in parsed)
        {
            var time = p.GetProperty("time").GetString()!;
            Assert.EndsWith("Z", time);
            var at = DateTimeOffset.Parse(time, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(at, before, DateTimeOffset.UtcNow.AddSeconds(1));
        }
    }

    [Fact]
    public void A_reply_reaches_the_apps_native_manager_on_the_scene_object_the_player_builds()
    {
        var got = new List<object?>();
        // Send addresses its target by object name, so the object must carry the starter name for
        // the message to arrive.
        var starter = new SceneObject(Hosting.AppScene.StarterObjectName);
        var native = starter.AddComponent<NativeManager>();
        native.AddHostListener(NativeMessageType.WXLoginSuccess, (Action<object?>)got.Add);
        DesktopNative.Send(Hosting.AppScene.StarterObjectName, (int)NativeMessageType.WXLoginSuccess, "code");
        Frames(1);
        Assert.Equal(["code"], got);
    }
}
