using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;

namespace Pavrin.Player.Tests.Startup;

/// <summary>
/// The demo app started for real: the `pavrin` executable in a window on an X server of the test's own,
/// clicked with real pointer input, against the app's servers on loopback (configuration answer, latest
/// version file, update archives in the project's pack format). Each test follows one start, or a few in
/// a row over one data folder, from the first frame to the hand-over to the demo's Main.lua.
/// </summary>
public sealed class StartupEndToEndTests : IDisposable
{
    // Frames pass as fast as the window draws; the manual clock keeps the 120- and 60-frame waits short. Its
    // small step keeps the clock behind real time, so the downloads that the server sends slowly on purpose
    // stay above the loader's slow-network floor (bytes per second of clock time) however fast frames come.
    const string SecondsPerFrame = "0.005";

    // Where the privacy page's Agree lies on a 1280 × 720 window: its panel is centred, Agree 170 px right
    // and 235 px below the centre.
    static readonly (int x, int y) Agree = (640 + 170, 360 + 235);

    static readonly string SelectTemplate =
        Path.Combine(DemoApp.Source, "Assets/Pavrin/Res/View/System/SelectView.prefab");

    static readonly string ConfirmTemplate =
        Path.Combine(DemoApp.Source, "Assets/Pavrin/Res/UI/Modules/CommonView/System/ConfirmView.prefab");

    static readonly string HomeTemplate = Path.Combine(DemoApp.Source, "Assets/Demo/Home/Home.prefab");

    static readonly string LoadingTemplate = Path.Combine(DemoApp.Source, "Assets/Pavrin/Res/Open/Open.prefab");

    // Decoding the screenshots needs an engine context in this test process.
    readonly EngineContext _context = EngineContext.Open();
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-e2e-").FullName;
    readonly UpdateServer _server = new();
    readonly PrivateDisplay _display = PrivateDisplay.Start();
    readonly List<PlayerRun> _runs = new();
    readonly string _app;
    int _runCount;

    public StartupEndToEndTests() => _app = DemoApp.Copy(Path.Combine(_root, "app"), _server.baseUrl);

    public void Dispose()
    {
        foreach (var run in _runs) run.Dispose();
        _display.Dispose();
        _server.Dispose();
        Directory.Delete(_root, true);
        _context.Dispose();
    }

    // The archives: scripts and files for the versioned data folder. The demo greets with DemoNews.lua
    // when an update delivered one.
    static byte[] Archive(string version, int padding = 0)
    {
        var files = new Dictionary<string, byte[]>
        {
            ["64/Lua/DemoNews.lua"] = Encoding.UTF8.GetBytes("return \"Updated to " + version + "!\"\n"),
            ["news/" + version + ".txt"] = Encoding.UTF8.GetBytes("what is new in " + version),
        };
        if (padding > 0)
        {
            var bytes = new byte[padding];
            new Random(padding).NextBytes(bytes);
            files["news/" + version + "-pictures.bytes"] = bytes;
        }
        return UpdateServer.Archive(files);
    }

    string Data(string name, bool agreed = true)
    {
        var dir = Path.Combine(_root, name);
        return agreed ? DemoApp.AgreedData(dir) : Directory.CreateDirectory(dir).FullName;
    }

    string Versioned(string data) => Path.Combine(data, "AppCache", "1.0.0");

    string Shot(string name) => Path.Combine(_root, "shots", name + ".png");

    /// <summary>Starts the demo in a window (or headless) with screenshots every 75 frames, named
    /// "r{run}-{frame}".</summary>
    PlayerRun Start(string data, bool window = true)
    {
        var run = ++_runCount;
        var args = new List<string> { "--dt", SecondsPerFrame };
        if (window)
            for (var frame = 75; frame <= 3000; frame += 75)
                args.AddRange(["--screenshot", Shot("r" + run + "-" + frame) + "@" + frame]);
        var player = new PlayerRun(_app, data, Path.Combine(_root, "run" + run + ".log"), window ? _display.name : null, args);
        _runs.Add(player);
        return player;
    }

    /// <summary>Clicks the point until <paramref name="done"/> holds, once a second: the first click may come
    /// before what it aims at is on the screen.</summary>
    void ClickUntil(PlayerRun run, (int x, int y) at, Func<bool> done, string what)
    {
        var window = _display.WindowOf(run.pid, TimeSpan.FromSeconds(30));
        var next = DateTime.UtcNow;
        run.WaitUntil(done, what, 30, () =>
        {
            if (DateTime.UtcNow < next) return;
            _display.Click(window, at.x, at.y);
            next = DateTime.UtcNow.AddSeconds(1);
        });
    }

    /// <summary>The screenshots saved after the log line <paramref name="after"/>, in frame order.</summary>
    static List<string> ShotsAfter(PlayerRun run, string after, string? before = null)
    {
        var log = run.Log();
        var from = log.IndexOf(after, StringComparison.Ordinal);
        Assert.True(from >= 0, "no \"" + after + "\" in\n" + log);
        var to = before == null ? log.Length : log.IndexOf(before, from, StringComparison.Ordinal);
        if (to < 0) to = log.Length;
        const string Saved = "[info] screenshot saved: ";
        return DemoApp.Lines(log[from..to]).Where(l => l.Contains(Saved, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(Saved, StringComparison.Ordinal) + Saved.Length)..]).ToList();
    }

    /// <summary>Waits for a screenshot taken at least <paramref name="count"/> shots after the log line, so
    /// that what the line announced has had many frames to appear; returns it.</summary>
    static string WaitForShotAfter(PlayerRun run, string after, int count = 2)
    {
        run.WaitUntil(() => run.Log().Contains(after, StringComparison.Ordinal) && ShotsAfter(run, after).Count >= count,
            count + " screenshots after \"" + after + "\"");
        return ShotsAfter(run, after)[count - 1];
    }

    /// <summary>The screenshot, loaded; a copy stays in the temporary folder as "pavrin-e2e-NAME.png" for a
    /// person to look at.</summary>
    static Texture2D Keep(string shot, string name)
    {
        try { File.Copy(shot, Path.Combine(Path.GetTempPath(), "pavrin-e2e-" + name + ".png"), overwrite: true); }
        catch (IOException) { }
        return Load(shot);
    }

    static Texture2D Load(string shot)
    {
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(shot)), "not a PNG: " + shot);
        return image;
    }

    /// <summary>Waits for the demo's home screen and checks what its Main was handed: the loading screen,
    /// a bar fraction between 0 and 1, the app version and <paramref name="resVersion"/>.</summary>
    static void AssertHandOver(PlayerRun run, string resVersion)
    {
        run.WaitForLog("[info] demo home shown");
        var log = run.Log();
        Assert.True(Regex.IsMatch(log, @"\[info\] demo Main: loading at (0\.\d\d|1\.00), app 1\.0\.0, res " + Regex.Escape(resVersion) + "\n"),
            "hand-over with res " + resVersion + " expected:\n" + log);
        Assert.Contains("[info] demo took over: Open(Clone)", log);
    }

    static JsonNode? Json(string path) => JsonNode.Parse(File.ReadAllText(path));

    void AssertLocalVersionFile(string data, string expected) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), Json(Path.Combine(Versioned(data), "version.txt"))),
            "local version file: " + File.ReadAllText(Path.Combine(Versioned(data), "version.txt")) + "\nexpected: " + expected);

    static string[] ListedVersions(string versionFile) =>
        Json(versionFile)!["resVersions"]!.AsArray().Select(e => (string)e!["version"]!).ToArray();

    [Fact]
    public void First_run_asks_consent_offers_the_update_downloads_it_and_a_second_start_finds_nothing_to_do()
    {
        var a1 = Archive("1.0.1");
        var a2 = Archive("1.0.2", padding: 2_500_000);
        _server.Put("1.0.1.bytes", new(a1));
        // Six seconds on the wire: several screenshots fall into the download even when frames come slowly.
        _server.Put("1.0.2.bytes", new(a2, bytesPerSecond: 400_000));
        var latest = _server.VersionFile(UpdateServer.Entry.Of("1.0.1", "1.0.1.bytes", a1), UpdateServer.Entry.Of("1.0.2", "1.0.2.bytes", a2));
        _server.latestVersion = latest;
        var data = Data("data", agreed: false);

        var run = Start(data);
        // Nothing of the startup runs until the user agrees: 150 frames pass with the page up and no request.
        run.WaitForLog("[info] screenshot saved: " + Shot("r1-150"));
        Keep(Shot("r1-150"), "privacy-page");
        Assert.Empty(_server.requests);
        ClickUntil(run, Agree, () => run.Log().Contains("StreamAssets内version.txt", StringComparison.Ordinal), "the startup after Agree");
        Assert.Equal(1, (int)Json(Path.Combine(data, "preferences.json"))!["IsAgreePrivacy"]!);

        const string Asked = "_localResVersionCount:0, _latestResVersionCount:2";
        Keep(WaitForShotAfter(run, Asked), "select-dialog");
        Assert.Equal(0, _server.RequestsOf("1.0.1.bytes"));
        ClickUntil(run, TemplateLayout.CentreOf(SelectTemplate, "Dialog/Btn_Confirm"),
            () => _server.RequestsOf("1.0.1.bytes") > 0, "the first archive requested after confirm");

        AssertHandOver(run, "1.0.2");
        Assert.Contains("[info] demo greeting: Updated to 1.0.2!", run.Log());
        Assert.Equal((1, 1), (_server.RequestsOf("1.0.1.bytes"), _server.RequestsOf("1.0.2.bytes")));
        AssertLocalVersionFile(data, latest);
        Assert.True(File.Exists(Path.Combine(Versioned(data), "news", "1.0.2-pictures.bytes")));
        // The configuration request: the four members in order.
        var body = _server.ConfigRequest()!;
        Assert.Equal(["env", "appName", "channel", "ver"], body.Select(p => p.Key).ToArray());
        Assert.Equal(("dev", "tidelark", "desktop", "1.0.0"),
            ((string?)body["env"], (string?)body["appName"], (string?)body["channel"], (string?)body["ver"]));

        // The panel was shown while the slow archive came in, and its blue bar grew from one screenshot to the next.
        var panelBar = TemplateLayout.RectOf(LoadingTemplate, "UpdateProgress/Img_Progress");
        var filled = ShotsAfter(run, Asked, "demo Main: ").Skip(2)
            .Select(shot => (shot, fill: Screens.FillFraction(Load(shot), panelBar, p => p.b > 180 && p.r < 150)))
            .Where(s => s.fill > 0).ToList();
        Assert.True(filled.Count >= 2, "the download panel's bar was seen in fewer than two screenshots:\n" + run.Log());
        Assert.True(filled.Zip(filled.Skip(1)).All(pair => pair.Second.fill > pair.First.fill),
            "the download panel's bar did not grow: " + string.Join(", ", filled.Select(s => s.fill.ToString("F2"))));
        Keep(filled[0].shot, "download-early");
        Keep(filled[^1].shot, "download-late");
        run.Kill();

        // Second start: the local file lists everything, so nothing is offered or fetched.
        var again = Start(data);
        AssertHandOver(again, "1.0.2");
        Assert.Contains("_localResVersionCount:2, _latestResVersionCount:2", again.Log());
        Assert.Equal((1, 1), (_server.RequestsOf("1.0.1.bytes"), _server.RequestsOf("1.0.2.bytes")));
        // On its way the bar ran towards its end: some screenshot shows its orange fill covering part of it.
        var barRect = TemplateLayout.RectOf(LoadingTemplate, "Img_Progress");
        var part = ShotsAfter(again, "StreamAssets内version.txt", "demo Main: ")
            .FirstOrDefault(shot => Screens.FillFraction(Load(shot), barRect, p => p.r > 200 && p.b < 120) is > 0.05 and < 0.95);
        Assert.True(part != null, "no screenshot of the loading bar part-way:\n" + again.Log());
        Keep(part, "loading-bar");
        again.Kill();
    }

    [Fact]
    public void A_forced_entry_makes_the_one_button_dialog_and_its_confirm_applies_every_missing_archive()
    {
        var a1 = Archive("1.0.1");
        var a2 = Archive("1.0.2");
        _server.Put("1.0.1.bytes", new(a1));
        _server.Put("1.0.2.bytes", new(a2));
        var latest = _server.VersionFile(UpdateServer.Entry.Of("1.0.1", "1.0.1.bytes", a1),
            UpdateServer.Entry.Of("1.0.2", "1.0.2.bytes", a2, forceUpdate: true));
        _server.latestVersion = latest;
        var data = Data("data");

        var run = Start(data);
        const string Asked = "_localResVersionCount:0, _latestResVersionCount:2";
        Keep(WaitForShotAfter(run, Asked), "confirm-dialog");
        ClickUntil(run, TemplateLayout.CentreOf(ConfirmTemplate, "Dialog/Button"),
            () => _server.RequestsOf("1.0.1.bytes") > 0, "the first archive requested after confirm");

        AssertHandOver(run, "1.0.2");
        AssertLocalVersionFile(data, latest);
        Assert.Equal((1, 1), (_server.RequestsOf("1.0.1.bytes"), _server.RequestsOf("1.0.2.bytes")));

        // The home screen that Main put up answers a click on its button.
        ClickUntil(run, TemplateLayout.CentreOf(HomeTemplate, "Card/Btn_Play"),
            () => run.Log().Contains("[info] demo play: 1", StringComparison.Ordinal), "the home screen's button heard");
    }

    [Fact]
    public void With_the_servers_down_the_app_starts_on_what_it_carries()
    {
        _server.Stop();
        var data = Data("data");

        var run = Start(data, window: false);

        AssertHandOver(run, "1.0.0");
        var log = run.Log();
        Assert.Contains("七牛云Version地址下载失败", log);
        Assert.Contains("_localResVersionCount:0, _latestResVersionCount:0", log);
        Assert.DoesNotContain("[exception]", log);
        Assert.False(File.Exists(Path.Combine(Versioned(data), "version.txt")));
    }

    public enum Fault { DoesNotUnpack, WrongDigest, CutOff }

    /// <summary>The second of three archives is bad: the first stays applied and recorded, nothing of the
    /// second lands, the third is not fetched, and the app starts on the first.</summary>
    [Theory]
    [InlineData(Fault.DoesNotUnpack, "archive truncated")]
    [InlineData(Fault.WrongDigest, "is not the expected ")]
    [InlineData(Fault.CutOff, "")]
    public void A_bad_archive_ends_the_update_with_what_was_applied_and_the_app_starts(Fault fault, string reason)
    {
        var a1 = Archive("1.0.1");
        var a2 = Archive("1.0.2", padding: 50_000);
        var a3 = Archive("1.0.3");
        var e2 = UpdateServer.Entry.Of("1.0.2", "1.0.2.bytes", a2);
        switch (fault)
        {
            case Fault.DoesNotUnpack:
                // Cut in the middle of an entry, with a digest and size that match what is served.
                a2 = a2[..(a2.Length / 2)];
                e2 = UpdateServer.Entry.Of("1.0.2", "1.0.2.bytes", a2);
                _server.Put("1.0.2.bytes", new(a2));
                break;
            case Fault.WrongDigest:
                e2 = e2 with { md5 = UpdateServer.Md5(a1) };
                _server.Put("1.0.2.bytes", new(a2));
                break;
            case Fault.CutOff:
                _server.Put("1.0.2.bytes", new(a2, cutAfter: a2.Length / 2));
                break;
        }
        _server.Put("1.0.1.bytes", new(a1));
        _server.Put("1.0.3.bytes", new(a3));
        _server.latestVersion = _server.VersionFile(UpdateServer.Entry.Of("1.0.1", "1.0.1.bytes", a1), e2,
            UpdateServer.Entry.Of("1.0.3", "1.0.3.bytes", a3));
        var data = Data("data");

        var run = Start(data);
        WaitForShotAfter(run, "_latestResVersionCount:3");
        ClickUntil(run, TemplateLayout.CentreOf(SelectTemplate, "Dialog/Btn_Confirm"),
            () => _server.RequestsOf("1.0.1.bytes") > 0, "the first archive requested after confirm");

        AssertHandOver(run, "1.0.1");
        var log = run.Log();
        Assert.Contains("[info] demo greeting: Updated to 1.0.1!", log);
        var skipped = DemoApp.Lines(log).Single(l => l.Contains("下载失败", StringComparison.Ordinal));
        Assert.Contains(_server.resUrl + "/1.0.2.bytes下载失败：", skipped);
        Assert.Contains(reason, skipped);
        Assert.Equal(["1.0.1"], ListedVersions(Path.Combine(Versioned(data), "version.txt")));
        Assert.True(File.Exists(Path.Combine(Versioned(data), "news", "1.0.1.txt")));
        Assert.False(File.Exists(Path.Combine(Versioned(data), "news", "1.0.2.txt")), "a file of the bad archive landed");
        Assert.False(File.Exists(Path.Combine(Versioned(data), "news", "1.0.2-pictures.bytes")), "a file of the bad archive landed");
        Assert.Equal(0, _server.RequestsOf("1.0.3.bytes"));
    }

    [Fact]
    public void A_run_killed_during_the_update_resumes_at_the_first_archive_not_recorded()
    {
        var a1 = Archive("1.0.1");
        var a2 = Archive("1.0.2", padding: 3_000_000);
        _server.Put("1.0.1.bytes", new(a1));
        _server.Put("1.0.2.bytes", new(a2, bytesPerSecond: 600_000));
        var latest = _server.VersionFile(UpdateServer.Entry.Of("1.0.1", "1.0.1.bytes", a1), UpdateServer.Entry.Of("1.0.2", "1.0.2.bytes", a2));
        _server.latestVersion = latest;
        var data = Data("data");
        var localFile = Path.Combine(Versioned(data), "version.txt");

        var run = Start(data);
        WaitForShotAfter(run, "_latestResVersionCount:2");
        ClickUntil(run, TemplateLayout.CentreOf(SelectTemplate, "Dialog/Btn_Confirm"),
            () => _server.RequestsOf("1.0.1.bytes") > 0, "the first archive requested after confirm");
        run.WaitUntil(() => _server.SentOf("1.0.2.bytes") > 300_000, "the second archive half-way");
        run.Kill();
        Assert.Equal(["1.0.1"], ListedVersions(localFile));
        Assert.False(File.Exists(Path.Combine(Versioned(data), "news", "1.0.2.txt")));

        _server.Put("1.0.2.bytes", new(a2));
        var again = Start(data);
        WaitForShotAfter(again, "_localResVersionCount:1, _latestResVersionCount:2");
        ClickUntil(again, TemplateLayout.CentreOf(SelectTemplate, "Dialog/Btn_Confirm"),
            () => _server.RequestsOf("1.0.2.bytes") > 1, "the second archive requested again after confirm");

        AssertHandOver(again, "1.0.2");
        Assert.Equal((1, 2), (_server.RequestsOf("1.0.1.bytes"), _server.RequestsOf("1.0.2.bytes")));
        AssertLocalVersionFile(data, latest);
        Assert.Contains("[info] demo greeting: Updated to 1.0.2!", again.Log());
    }
}
