using System.Numerics;
using Engine;
using Pavrin.Player.Native;

namespace Pavrin.Player.Pages;

/// <summary>
/// The privacy consent page in the window: the terms from <see cref="TextFile"/> of the package folder and
/// two buttons. "同意" sends the agreement message to the app and closes the page; "不同意" quits the app,
/// as declining does on a phone, and sends nothing. Main thread.
/// </summary>
public static class PrivacyPage
{
    /// <summary>The page's root object name.</summary>
    public const string ObjectName = "PrivacyPage";

    /// <summary>The file of the package folder that holds the terms (UTF-8).</summary>
    public const string TextFile = "privacy.txt";

    /// <summary>The message type that reports agreement.</summary>
    public const int AgreeMessage = 73;

    /// <summary>Shown when the package has no <see cref="TextFile"/>.</summary>
    public const string MissingText = "未能找到隐私政策的内容。";

    // The page open in the engine context, if any.
    static OverlayPage? _open
    {
        get => EngineContext.current.Service<Shown>().page;
        set => EngineContext.current.Service<Shown>().page = value;
    }

    sealed class Shown
    {
        public OverlayPage? page;
    }

    /// <summary>Opens the page; the agreement goes to the <see cref="NativeManager"/> on the scene object named
    /// <paramref name="nativeObjectName"/> at the frame after the click. A page already open stays, alone.</summary>
    public static void Open(string nativeObjectName)
    {
        if (_open is { isOpen: true }) return;
        var page = new OverlayPage(ObjectName, new Vector2(900, 600));
        var panel = page.panel;
        OverlayPage.AddText(panel, "Title", "隐私政策", new Vector2(0, 250), new Vector2(820, 50), 34, TextAnchor.MiddleCenter);
        OverlayPage.AddText(panel, "Body", ReadTerms(), new Vector2(0, 20), new Vector2(820, 380), 20, TextAnchor.UpperLeft);
        OverlayPage.AddButton(panel, "Agree", "同意", new Vector2(170, -235), new Vector2(240, 70), () =>
        {
            DesktopNative.Send(nativeObjectName, AgreeMessage, null);
            page.Close();
        });
        OverlayPage.AddButton(panel, "Decline", "不同意", new Vector2(-170, -235), new Vector2(240, 70), () =>
        {
            Log.Info("privacy terms declined: quitting");
            Application.Quit();
        });
        _open = page;
    }

    static string ReadTerms()
    {
        var path = Path.Combine(AppFolders.Package, TextFile);
        if (!File.Exists(path))
        {
            // An app without terms of its own is an ordinary development package, not a fault.
            Log.Info("privacy terms: no " + path + "; showing the built-in text");
            return MissingText;
        }
        try
        {
            var terms = File.ReadAllText(path, System.Text.Encoding.UTF8);
            Log.Info("privacy terms: " + path);
            return terms;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("privacy terms not readable: " + path + " (" + e.Message + ")");
            return MissingText;
        }
    }
}
