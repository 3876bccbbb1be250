/*
 * Drives the resource update command through its real dialogs and a real loading view, without a
 * desktop window. The constructor packs hand-written JSON templates into a bundle under the URLs
 * the views load from, then instantiates the loading view and puts it in the context that the
 * command receives. A test takes two archives from TwoArchives, sets the latest and local records
 * on the context, starts the command, and uses RunUntil to wait for a dialog in the Warn layer.
 * Tap answers the dialog. The second archive arrives only as the test sends its bytes, so progress
 * can be checked between two sends.
 */
using System.Numerics;
using System.Text;
using Core;
using Engine;
using Framework;
using ResUpdate;
using Start;
using Version = Framework.Version;

namespace Pavrin.Framework.Tests.Startup;

/// <summary>
/// The resource update with the real dialogs and the real loading view: dialog templates in a bundle of the
/// package, a click through the event system, the download panel of a loading screen instance, archives
/// trickled from loopback.
/// </summary>
public sealed class UpdateDialogFlowTests : StartupStepFixture
{
    readonly StartContext _context = new();
    /// <summary>
    /// Also held by _context.loadingView, so what the command does to the view can be read from
    /// here.
    /// </summary>
    readonly SplashLoadingView _view;

    // Each label sits in a corner; the confirm button fills the screen and the cancel button a corner, so a
    // tap in the middle confirms and one at (5, 5) cancels.
    static string Label(string name, string text = "") =>
        "{\"name\":\"" + name + "\",\"rect\":{\"anchorMin\":[1,1],\"anchorMax\":[1,1],\"sizeDelta\":[4,4]},\"components\":[{\"type\":\"Engine.Text\",\"fields\":{\"text\":\"" + text + "\"}}]}";

    /// <summary>
    /// A full button stretches over its parent by its anchors. The other kind is a 10 by 10 square
    /// with anchor and pivot at the bottom left, so (5, 5) is its middle. The caption starts as
    /// "template", so finding "确认" or "取消" there shows that the dialog wrote it.
    /// </summary>
    static string Button(string name, bool full) =>
        "{\"name\":\"" + name + "\",\"rect\":" + (full
            ? "{\"anchorMin\":[0,0],\"anchorMax\":[1,1],\"sizeDelta\":[0,0]}"
            : "{\"anchorMin\":[0,0],\"anchorMax\":[0,0],\"pivot\":[0,0],\"sizeDelta\":[10,10]}") +
        ",\"components\":[{\"type\":\"Engine.Image\"}],\"children\":[" + Label("Text", "template") + "]}";

    /// <summary>
    /// The nesting gives the paths the tests look up, such as "Dialog/Txt_Title" and
    /// "Dialog/Btn_Confirm/Text". Buttons become siblings in the order passed; the select dialog
    /// passes cancel last, and its corner lies over the full-size confirm button.
    /// </summary>
    static string Dialog(string name, params string[] buttons) =>
        "{\"name\":\"" + name + "\",\"rect\":{\"anchorMin\":[0,0],\"anchorMax\":[1,1],\"sizeDelta\":[0,0]},\"children\":[" +
        "{\"name\":\"Dialog\",\"rect\":{\"anchorMin\":[0,0],\"anchorMax\":[1,1],\"sizeDelta\":[0,0]},\"children\":[" +
        Label("Text") + "," + Label("Txt_Title") + "," + string.Join(",", buttons) + "]}]}";

    /// <summary>
    /// UpdateProgress is inactive in the template, so a panel found active has been switched on by
    /// the update. Txt_ResVersion is found by name in the tests; renaming it here breaks them.
    /// </summary>
    const string Loading = """
        {"name":"Open","rect":{},"children":[
          {"name":"Txt_Version","rect":{},"components":[{"type":"Engine.Text"}]},
          {"name":"Txt_ResVersion","rect":{},"components":[{"type":"Engine.Text"}]},
          {"name":"UpdateProgress","active":false,"rect":{},"children":[
            {"name":"Img_Progress","rect":{},"components":[{"type":"Engine.Image"}]},
            {"name":"Txt_Progress","rect":{},"components":[{"type":"Engine.Text"}]},
            {"name":"Layout","rect":{},"children":[
              {"name":"Txt_Speed","rect":{},"components":[{"type":"Engine.Text"}]},
              {"name":"Txt_DownloadSize","rect":{},"components":[{"type":"Engine.Text"}]}]}]}]}
        """;

    public UpdateDialogFlowTests()
    {
        // Tap positions rely on this size: (640, 360) is its centre.
        Window.SetHeadlessSize(1280, 720);
        // Shown and the final layer check reach the Warn layer through UILayerManager.instance, so
        // the manager has to exist before a command starts.
        new SceneObject("UI").AddComponent<UILayerManager>();
        // In audit mode the command would complete without offering anything, and no dialog would
        // appear.
        Config.IsInAudit = false;
        FileConfig.SetupPathByVersion("1.0.0");
        Config.AppVersion = "1.0.0";
        Config.ResVersion = "1.0.0";
        var writer = new BundleWriter();
        writer.Add(ResUpdateSelectView.Url, AssetKind.ObjectTemplate,
            Encoding.UTF8.GetBytes(Dialog("SelectView", Button("Btn_Confirm", true), Button("Btn_Cancel", false))));
        writer.Add(ResUpdateConfirmView.Url, AssetKind.ObjectTemplate, Encoding.UTF8.GetBytes(Dialog("ConfirmView", Button("Button", true))));
        writer.Add(ShowSplashCommand.Url, AssetKind.ObjectTemplate, Encoding.UTF8.GetBytes(Loading));
        WriteBundle("system.ab", writer);
        ObjectTemplate? open = null;
        // Loaded synchronously so that the callback has filled open before the next statement
        // dereferences it.
        manager.Load(ShowSplashCommand.Url, ResStorageType.Local, h => open = h.GetAsset<ObjectTemplate>(), ResLoadType.Synchronize);
        _view = new SplashLoadingView(open!.Instantiate());
        _context.loadingView = _view;
    }

    public override void Dispose()
    {
        Window.SetHeadlessSize(1280, 720);
        base.Dispose();
    }

    /// <summary>
    /// Presses and releases at one point, which makes a single click. The event system is looked up
    /// by object name on each call, so a scene without it fails here with a null reference.
    /// </summary>
    void Tap(float x, float y)
    {
        var events = SceneObject.Find("EventSystem")!.GetComponent<EventSystem>()!;
        events.InjectPointer(new Vector2(x, y), true);
        events.InjectPointer(new Vector2(x, y), false);
    }

    /// <summary>
    /// The path is relative to the dialog's root. A missing node or Text component throws, which
    /// fails the test at the lookup.
    /// </summary>
    static string TextOf(SceneObject dialog, string path) => dialog.transform.Find(path)!.sceneObject.GetComponent<Text>()!.text;

    /// <summary>
    /// Gives null while the layer is empty or holds no match, so RunUntil can poll it. The name is
    /// matched as a prefix, so a suffix on an instance's name does no harm.
    /// </summary>
    SceneObject? Shown(string name) =>
        UILayerManager.instance!.GetLayer(UILayerName.Warn).GetTransform() is var layer && layer.childCount > 0
            ? Enumerable.Range(0, layer.childCount).Select(i => layer.GetChild(i).sceneObject).FirstOrDefault(o => o.name.StartsWith(name))
            : null;

    /// <summary>Archives 1 and 2, each entry's size its archive's length; the second is served as a trickle.</summary>
    (Version latest, ResourceServerTrickle second) TwoArchives(bool forced)
    {
        var latest = Record("1.0.0", server.url + "res");
        var first = Archive(("Res/1.txt", "archive 1"));
        // Base64 turns these 120,000 bytes into 160,000 characters of six random bits each, so
        // even a compressed archive stays near 120,000 bytes, far above the 40,000 sent first. The
        // fixed seed repeats the same content on every run.
        var big = new byte[120_000];
        new Random(7).NextBytes(big);
        var second = Archive(("Res/2.txt", Convert.ToBase64String(big)));
        server.Serve("res/1.0.0.1.zip", first);
        var trickle = server.Trickled("res/1.0.0.2.zip", second);
        // The sizes are the true archive lengths because the progress checks compare received
        // bytes with them exactly.
        latest.AddResVersion(new ResVersion { version = "1.0.0.1", url = "1.0.0.1.zip", md5 = Md5(first), size = first.Length });
        // Only this second entry carries the forced flag; one forced entry among the missing ones
        // is enough for the one-button dialog.
        latest.AddResVersion(new ResVersion { version = "1.0.0.2", url = "1.0.0.2.zip", md5 = Md5(second), size = second.Length, forceUpdate = forced });
        return (latest, new ResourceServerTrickle(trickle, second));
    }

    /// <summary>A trickled body and the bytes it is made of.</summary>
    sealed record ResourceServerTrickle(Resources.ResourceServer.Trickle trickle, byte[] bytes);

    [Fact]
    public void The_optional_dialog_shows_the_size_a_tap_on_confirm_downloads_and_the_panel_follows_the_bytes()
    {
        var (latest, second) = TwoArchives(forced: false);
        _context.latestVersion = latest;
        _context.localVersion = Record("1.0.0", latest.resUrl);
        var total = latest.GetResVersion(0).size + latest.GetResVersion(1).size;
        var command = new UpdateResVersionCommand();
        command.Start(_context);

        RunUntil(() => Shown("SelectView") != null);
        var dialog = Shown("SelectView")!;
        Assert.Equal("有新资源更新，大约需要" + DownloadSizeUtil.GetSizeFormatString(total) + "流量。建议在wifi环境下更新，点击“确认”进行更新。",
            TextOf(dialog, "Dialog/Text"));
        Assert.Equal(("资源更新", "确认", "取消"),
            (TextOf(dialog, "Dialog/Txt_Title"), TextOf(dialog, "Dialog/Btn_Confirm/Text"), TextOf(dialog, "Dialog/Btn_Cancel/Text")));

        Tap(640, 360);
        var unit = _view.updateUnit!;
        // Equality with the first size marks the point where archive 1 has fully arrived and none
        // of archive 2 has been sent.
        RunUntil(() => unit.sceneObject.activeSelf && unit.current == latest.GetResVersion(0).size);
        // The dialog may be destroyed or merely hidden by now; either passes.
        Assert.False(EngineObject.IsAlive(dialog) && dialog.activeInHierarchy);
        Assert.Equal((int)total, unit.total);

        // The second archive's bytes as they arrive, on top of the first archive's, frame by frame.
        second.trickle.Send(40_000);
        // Progress runs across archives: the finished first one plus 40,000 bytes of the second,
        // not a count that restarts.
        RunUntil(() => unit.current == latest.GetResVersion(0).size + 40_000);
        Assert.Equal(Command.Status.Runing, command.status);
        second.trickle.Send(second.bytes.Length - 40_000);
        RunUntil(() => command.status != Command.Status.Runing);

        // Matching the whole latest record means both archives were recorded as applied.
        Assert.Equal(latest.Encode(), File.ReadAllText(LocalVersionFile));
        Assert.True(File.Exists(FileConfig.LocalPath + "/Res/2.txt"));
        Assert.False(unit.sceneObject.activeSelf);
        Assert.Equal("Res: v1.0.0.2", _view.sceneObject.transform.Find("Txt_ResVersion")!.sceneObject.GetComponent<Text>()!.text);
        Assert.Equal(0, UILayerManager.instance!.GetLayer(UILayerName.Warn).GetTransform().childCount);
    }

    [Fact]
    public void A_tap_on_cancel_declines_and_the_labels_still_show_the_version_in_use()
    {
        var (latest, _) = TwoArchives(forced: false);
        _context.latestVersion = latest;
        _context.localVersion = Record("1.0.0", latest.resUrl);
        var command = new UpdateResVersionCommand();
        command.Start(_context);
        RunUntil(() => Shown("SelectView") != null);

        // The point lies inside both buttons, and the expected outcome is that cancel receives the
        // click.
        Tap(5, 5);
        RunUntil(() => command.status != Command.Status.Runing);

        Assert.Empty(server.requested);
        Assert.False(_view.updateUnit!.sceneObject.activeSelf);
        Assert.Equal("Res: v1.0.0", _view.sceneObject.transform.Find("Txt_ResVersion")!.sceneObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_forced_update_is_confirmed_with_the_one_button_dialog()
    {
        var (latest, second) = TwoArchives(forced: true);
        _context.latestVersion = latest;
        _context.localVersion = Record("1.0.0", latest.resUrl);
        var command = new UpdateResVersionCommand();
        command.Start(_context);
        RunUntil(() => Shown("ConfirmView") != null);
        // Only the start of the text is compared, since the rest contains the download size.
        Assert.StartsWith("您当前的版本过低，必须进行资源更新", TextOf(Shown("ConfirmView")!, "Dialog/Text"));
        Assert.Equal("确认", TextOf(Shown("ConfirmView")!, "Dialog/Button/Text"));

        Tap(640, 360);
        // The whole body is released at once, as this test does not look at progress in between.
        second.trickle.Send(second.bytes.Length);
        RunUntil(() => command.status != Command.Status.Runing);

        Assert.Equal(latest.Encode(), File.ReadAllText(LocalVersionFile));
    }
}
