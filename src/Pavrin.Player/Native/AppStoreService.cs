namespace Pavrin.Player.Native;

/// <summary>
/// The app-store service on the desktop: no other app is ever installed here, and a store page opens in the
/// system browser. The package name is either the page's http or https URL itself or a package name put into
/// <see cref="StorePageUrl"/>. Main thread.
/// </summary>
public sealed class AppStoreService(SystemBrowser browser)
{
    /// <summary>The full class name the service is registered under.</summary>
    public const string ClassName = "com.pavrin.tidelark.service.AppStoreService";

    /// <summary>The store page of a package: "{0}" stands for the escaped package name.</summary>
    public string StorePageUrl { get; init; } = "https://play.google.com/store/apps/details?id={0}";

    public NativeClass ToNativeClass() => new NativeClass(ClassName)
        .Method("openAppInAppStore", args => OpenAppInAppStore(NativeArgs.Text(args, 0)))
        .Method("isAppInstalled", _ => false);

    /// <summary>Opens the package's store page; true when the browser was started.</summary>
    public bool OpenAppInAppStore(string? packageName)
    {
        if (SystemBrowser.TryWebUrl(packageName, out var page)) return browser.Open(page.AbsoluteUri);
        if (string.IsNullOrWhiteSpace(packageName)) return browser.Open(packageName);
        return browser.Open(string.Format(System.Globalization.CultureInfo.InvariantCulture, StorePageUrl, Uri.EscapeDataString(packageName.Trim())));
    }
}
