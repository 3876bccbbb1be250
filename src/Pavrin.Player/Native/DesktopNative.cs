using Engine;

namespace Pavrin.Player.Native;

/// <summary>The desktop's native side: its service classes in one bridge, and the way back to the app.</summary>
public static class DesktopNative
{
    /// <summary>A bridge holding every desktop service, opening pages with <paramref name="browser"/>.</summary>
    public static NativeBridge CreateBridge(SystemBrowser browser)
    {
        var bridge = new NativeBridge();
        bridge.Register(new DeviceService(browser).ToNativeClass());
        bridge.Register(WeChatService.ToNativeClass());
        bridge.Register(PhotoService.ToNativeClass());
        bridge.Register(WebViewService.ToNativeClass(browser));
        bridge.Register(new AppStoreService(browser).ToNativeClass());
        bridge.Register(new BaiduStatService().ToNativeClass());
        return bridge;
    }

    /// <summary>Sends a message to the app's <see cref="NativeManager"/>, delivered at the next frame to the
    /// scene object named <paramref name="objectName"/>. Any thread.</summary>
    /// <exception cref="ArgumentException">The payload holds "$".</exception>
    public static void Send(string objectName, int type, string? payload) =>
        MessageDelivery.Post(objectName, NativeManager.MessageMethod, NativeMessage.Format(type, payload));
}
