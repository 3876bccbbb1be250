using System.Numerics;
using Engine;
using Pavrin.Player.Hosting;
using Pavrin.Player.Native;

namespace Pavrin.Player.Tests.Pages;

/// <summary>The player's scene as far as the pages need it: a data and package folder of the test, the desktop
/// bridge, and the app's <see cref="NativeManager"/> on the player's "Starter" object, whose messages of the
/// two page types are recorded. Clicks go through the event system, as the mouse's would.</summary>
public abstract class PageScene : EngineFixture
{
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "pavrin-pages-" + Guid.NewGuid().ToString("N"));
    protected readonly NativeBridge bridge;
    /// <summary>Messages received by the app, as "type" or "type:payload".</summary>
    protected readonly List<string> received = new();

    protected PageScene()
    {
        Window.SetHeadlessSize(1280, 720);
        Directory.CreateDirectory(folder);
        AppFolders.Set(folder, folder, folder);
        bridge = DesktopNative.CreateBridge(new SystemBrowser());
        NativeBridge.current = bridge;
        var native = new SceneObject(AppScene.StarterObjectName).AddComponent<NativeManager>();
        native.AddHostListener(NativeMessageType.PrivacyAgree, () => received.Add("73"));
        native.AddHostListener(NativeMessageType.PrivacyAgree, (Action<object?>)(p => received.Add("73:" + p)));
        native.AddHostListener(NativeMessageType.TakePhoto, () => received.Add("2"));
        native.AddHostListener(NativeMessageType.TakePhoto, (Action<object?>)(p => received.Add("2:" + p)));
    }

    /// <summary>The screen centre of the object at <paramref name="path"/> (from a root, "/"-separated).</summary>
    protected static Vector2 CentreOf(string path)
    {
        var so = SceneObject.Find(path) ?? throw new InvalidOperationException("no object " + path);
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        ((RectTransform)so.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>Presses and releases the pointer over the object at <paramref name="path"/> within one frame.</summary>
    protected void Click(string path)
    {
        var at = CentreOf(path);
        var events = EventSystem.current ?? throw new InvalidOperationException("no event system");
        events.InjectPointer(at, down: true);
        events.InjectPointer(at, down: false);
        Frames(1);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
