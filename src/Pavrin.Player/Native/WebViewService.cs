namespace Pavrin.Player.Native;

/// <summary>The web-view service on the desktop: the page opens in the system browser (http and https only);
/// the title is the browser's own. Main thread.</summary>
public static class WebViewService
{
    /// <summary>The full class name the service is registered under.</summary>
    public const string ClassName = "com.pavrin.tidelark.service.WebViewService";

    public static NativeClass ToNativeClass(SystemBrowser browser) => new NativeClass(ClassName)
        .Method("showWebView", args => browser.Open(NativeArgs.Text(args, 0)));
}
