using Engine;
using Pavrin.Player.Hosting;
using Pavrin.Player.Pages;

namespace Pavrin.Player.Native;

/// <summary>
/// The device service on the desktop: a device id made once and kept in the data folder, the window's aspect
/// as the tablet test, the clipboard, the browser for web pages and the privacy page drawn in the window.
/// There are no other apps, settings page or SDK to start here: those calls are logged. Main thread.
/// </summary>
public sealed class DeviceService(SystemBrowser browser)
{
    /// <summary>The full class name the service is registered under.</summary>
    public const string ClassName = "com.pavrin.tidelark.service.DeviceService";

    /// <summary>The file in the data folder that keeps the device id.</summary>
    public const string DeviceIdFile = "device-id";

    /// <summary>Width ÷ height below which the screen counts as a tablet's.</summary>
    public const float PadAspect = 1.5f;

    public NativeClass ToNativeClass() => new NativeClass(ClassName)
        .Method("getDeviceUuid", _ => GetDeviceUuid())
        .Method("isPad", _ => IsPad())
        .Method("setClipboard", args => SetClipboard(NativeArgs.Text(args, 0)))
        .Method("getClipboard", _ => GetClipboard())
        .Method("launchApp", args => Log.Info("launchApp: the desktop has no app " + NativeArgs.Text(args, 0) + " to launch"))
        .Method("initSDK", _ => Log.Info("initSDK: the desktop has no native SDK to start"))
        .Method("sendOpenSetting", _ => Log.Info("sendOpenSetting: the desktop has no settings page for the app"))
        .Method("sendOpenPrivacy", _ => PrivacyPage.Open(AppScene.StarterObjectName))
        .Method("sendOpenWebView", args => browser.Open(NativeArgs.Text(args, 0)));

    /// <summary>The id kept in <see cref="DeviceIdFile"/> of the data folder; made (a new GUID) and written
    /// atomically when the file is missing or empty.</summary>
    public static string GetDeviceUuid()
    {
        var path = Path.Combine(AppFolders.Data, DeviceIdFile);
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (kept.Length > 0) return kept;
        }
        var id = Guid.NewGuid().ToString("D");
        var temporary = path + ".tmp-" + Environment.ProcessId;
        File.WriteAllText(temporary, id);
        File.Move(temporary, path, overwrite: true);
        return id;
    }

    /// <summary>True when the window (headless: the configured size) is narrower than <see cref="PadAspect"/>.</summary>
    public static bool IsPad()
    {
        var height = Window.Height;
        return height > 0 && (float)Window.Width / height < PadAspect;
    }

    // The platform's clipboard: the system's with a window, one kept in the process headless.
    static void SetClipboard(string? content) => Platform.current.clipboard.text = content ?? "";

    static string GetClipboard() => Platform.current.clipboard.text;
}
