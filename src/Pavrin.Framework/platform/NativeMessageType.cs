using Pavrin.Lua;

namespace Pavrin;

/// <summary>The message types the native side sends back; any other integer is dispatched the same way.</summary>
[LuaExpose]
public enum NativeMessageType
{
    /// <summary>A photo was taken or chosen.</summary>
    TakePhoto = 2,
    /// <summary>WeChat login succeeded.</summary>
    WXLoginSuccess = 30,
    /// <summary>A WeChat share finished.</summary>
    WXSendMsgComplete = 32,
    /// <summary>A WeChat subscription message was accepted.</summary>
    WXSubscribeSuccess = 33,
    /// <summary>The user agreed to the privacy terms on the privacy page.</summary>
    PrivacyAgree = 73,
}
