// The native service calls: each is one static call of a native service class, looked up by its full name
// on every call. Integers pass as 32-bit integers, booleans as booleans, Config values as they are now.
using Core;
using Engine;
using Pavrin.Lua;

namespace Pavrin;

public sealed partial class NativeManager
{
    /// <summary>The native device service.</summary>
    public const string DeviceService = "com.pavrin.tidelark.service.DeviceService";
    /// <summary>The native WeChat service.</summary>
    public const string WeChatService = "com.pavrin.tidelark.service.WeChatService";
    /// <summary>The native photo service.</summary>
    public const string PhotoService = "com.pavrin.tidelark.service.PhotoService";
    /// <summary>The native web-view service.</summary>
    public const string WebViewService = "com.pavrin.tidelark.service.WebViewService";
    /// <summary>The native app-store service.</summary>
    public const string AppStoreService = "com.pavrin.tidelark.service.AppStoreService";

    static INativeBridge Bridge => NativeBridge.current;

    /// <summary>The device's persistent id; null when the native side gives none.</summary>
    [LuaMember]
    public string? GetDeviceId() => Bridge.CallStatic<string>(DeviceService, "getDeviceUuid");

    /// <summary>True when the native side counts the device as a tablet.</summary>
    [LuaMember]
    public bool IsPad() => Bridge.CallStatic<bool>(DeviceService, "isPad");

    [LuaMember]
    public void SetClipboard(string content) => Bridge.CallStatic(DeviceService, "setClipboard", content);

    /// <summary>The clipboard's text; null when the native side gives none.</summary>
    [LuaMember]
    public string? GetClipboard() => Bridge.CallStatic<string>(DeviceService, "getClipboard");

    [LuaMember]
    public void LaunchApp(string packageName) => Bridge.CallStatic(DeviceService, "launchApp", packageName);

    [LuaMember]
    public void InitSDK() => Bridge.CallStatic(DeviceService, "initSDK");

    [LuaMember]
    public void SendOpenSetting() => Bridge.CallStatic(DeviceService, "sendOpenSetting");

    /// <summary>Asks the native side to show the privacy page; agreeing there sends
    /// <see cref="NativeMessageType.PrivacyAgree"/>.</summary>
    [LuaMember]
    public void SendOpenPrivacy() => Bridge.CallStatic(DeviceService, "sendOpenPrivacy");

    [LuaMember]
    public void SendOpenWebView(string url) => Bridge.CallStatic(DeviceService, "sendOpenWebView", url);

    [LuaMember]
    public bool IsWeChatInstalled() => Bridge.CallStatic<bool>(WeChatService, "isWeChatInstalled", Config.WeChatAppId);

    /// <summary>Starts a WeChat login; success comes back as <see cref="NativeMessageType.WXLoginSuccess"/>.</summary>
    [LuaMember]
    public void LoginWeChat() => Bridge.CallStatic(WeChatService, "login", Config.WeChatAppId);

    [LuaMember]
    public void Share(int scene, int shareType, string shareContent) =>
        Bridge.CallStatic(WeChatService, "share", Config.WeChatAppId, scene, shareType, shareContent);

    [LuaMember]
    public void SubscribeMessage(string weChatAppId, int scene, string templateId, string reserved) =>
        Bridge.CallStatic(WeChatService, "subscribeMessage", weChatAppId, scene, templateId, reserved);

    [LuaMember]
    public void ShowQrcodeLoginView(string weChatAppId, string url, string query, string title) =>
        Bridge.CallStatic(WeChatService, "qrcodeLogin", weChatAppId, url, query, title);

    /// <summary>Asks for a photo from the device's pictures; it comes back as <see cref="NativeMessageType.TakePhoto"/>.</summary>
    [LuaMember]
    public void SelectPhoto() => TakePhoto(TakePhotoType.SelectFromPhone);

    /// <summary>Asks for a photo from the camera; it comes back as <see cref="NativeMessageType.TakePhoto"/>.</summary>
    [LuaMember]
    public void TakePhoto() => TakePhoto(TakePhotoType.TakePhoto);

    void TakePhoto(string type) => Bridge.CallStatic(PhotoService, "takePhoto", type);

    [LuaMember]
    public void ShowCommonWebView(string url, string title) => Bridge.CallStatic(WebViewService, "showWebView", url, title);

    /// <summary>Opens the app's store page; true when the native side could.</summary>
    [LuaMember]
    public bool OpenAppInAppStore(string packageName, bool isFromAd) =>
        Bridge.CallStatic<bool>(AppStoreService, "openAppInAppStore", packageName, isFromAd);

    [LuaMember]
    public bool IsAppInstalled(string packageName) => Bridge.CallStatic<bool>(AppStoreService, "isAppInstalled", packageName);

    /// <summary>The engine's device model string.</summary>
    [LuaMember]
    public string GetDeviceModel() => SystemInfo.deviceModel;

    /// <summary>The engine's operating-system description.</summary>
    [LuaMember]
    public string GetOperatingSystem() => SystemInfo.operatingSystem;

    /// <summary>True when a pointer is 8 bytes.</summary>
    [LuaMember]
    public bool Is64Bit() => IntPtr.Size == 8;

    /// <summary>Nothing to prepare on this platform.</summary>
    [LuaMember]
    public void InitNotifyBridge() { }

    /// <summary>Nothing to prepare on this platform.</summary>
    [LuaMember]
    public void SetupAudio() { }

    /// <summary>No review prompt on this platform.</summary>
    [LuaMember]
    public void ShowAppReview() { }
}
