using Engine;

namespace Pavrin.Player.Native;

/// <summary>The WeChat service on the desktop: WeChat is never installed, and login, sharing, subscription
/// messages and code login are logged and answer nothing. Main thread.</summary>
public static class WeChatService
{
    /// <summary>The full class name the service is registered under.</summary>
    public const string ClassName = "com.pavrin.tidelark.service.WeChatService";

    public static NativeClass ToNativeClass() => new NativeClass(ClassName)
        .Method("isWeChatInstalled", _ => false)
        .Method("login", _ => NotAvailable("login"))
        .Method("share", _ => NotAvailable("share"))
        .Method("subscribeMessage", _ => NotAvailable("subscribeMessage"))
        .Method("qrcodeLogin", _ => NotAvailable("qrcodeLogin"));

    static void NotAvailable(string method) => Log.Info(method + ": WeChat is not available on this desktop");
}
