using System.Numerics;
using Engine;
using Pavrin.Player.Native;

namespace Pavrin.Player.Pages;

/// <summary>
/// The photo chooser in the window: the first <see cref="MaxRows"/> images of <see cref="Folder"/> by name,
/// one button each, and "取消". Choosing sends the photo message with the image's full path to the app and
/// closes the chooser; cancelling closes it and sends nothing. Main thread.
/// </summary>
public static class PhotoChooser
{
    /// <summary>The chooser's root object name.</summary>
    public const string ObjectName = "PhotoChooser";

    /// <summary>The folder of the data folder that holds the photos to choose from.</summary>
    public const string FolderName = "Photos";

    /// <summary>The message type that delivers a chosen photo (its path as payload).</summary>
    public const int PhotoMessage = 2;

    /// <summary>How many images are listed at most.</summary>
    public const int MaxRows = 12;

    static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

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

    /// <summary>The photos folder of the current data folder.</summary>
    public static string Folder => Path.Combine(AppFolders.Data, FolderName);

    /// <summary>The images the chooser lists, full paths: .png, .jpg and .jpeg files of <see cref="Folder"/>
    /// (any case), ordered by file name, at most <see cref="MaxRows"/>. Creates the folder when missing.</summary>
    public static IReadOnlyList<string> ListPhotos()
    {
        var folder = Folder;
        Directory.CreateDirectory(folder);
        var photos = new List<string>();
        foreach (var path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            if (!ImageExtensions.Contains(Path.GetExtension(path).ToLowerInvariant())) continue;
            // The message format cannot carry "$": such a file could never be delivered.
            if (path.Contains('$'))
            {
                Log.Warning("photo chooser: skipped " + path + ": a path with \"$\" cannot be sent to the app");
                continue;
            }
            photos.Add(path);
            if (photos.Count == MaxRows) break;
        }
        return photos;
    }

    /// <summary>Opens the chooser; the choice goes to the <see cref="NativeManager"/> on the scene object named
    /// <paramref name="nativeObjectName"/> at the frame after the click. A chooser already open stays, alone.</summary>
    public static void Open(string nativeObjectName)
    {
        if (_open is { isOpen: true }) return;
        var page = new OverlayPage(ObjectName, new Vector2(900, 600));
        var panel = page.panel;
        OverlayPage.AddText(panel, "Title", "选择照片", new Vector2(0, 260), new Vector2(820, 50), 30, TextAnchor.MiddleCenter);
        var photos = ListPhotos();
        if (photos.Count == 0)
            OverlayPage.AddText(panel, "Empty", "没有照片。请把照片放进 " + Folder, new Vector2(0, 150), new Vector2(820, 100), 20, TextAnchor.UpperLeft);
        for (var i = 0; i < photos.Count; i++)
        {
            var path = photos[i];
            OverlayPage.AddButton(panel, "Photo" + i, Path.GetFileName(path), new Vector2(0, 205 - i * 38), new Vector2(820, 34), () =>
            {
                DesktopNative.Send(nativeObjectName, PhotoMessage, path);
                page.Close();
            }, TextAnchor.MiddleLeft);
        }
        OverlayPage.AddButton(panel, "Cancel", "取消", new Vector2(0, -265), new Vector2(240, 50), page.Close);
        _open = page;
    }
}
