// Forwards the scripts' analytics calls to the native statistics service, keyed by the app key and the
// channel of the configuration. Nothing is read back and nothing is retried: a failure stays on the native
// side (the bridge logs a missing service).
using Core;
using Framework;
using Pavrin.Lua;

namespace Pavrin;

/// <summary>
/// The analytics bridge, a plain singleton made on first use. Main thread (calls come from scripts). Scripts
/// see <see cref="instance"/> and every operation.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class BaiduStatManager : Singleton<BaiduStatManager>
{
    /// <summary>The native statistics service's class name.</summary>
    public const string BaiduStatService = "com.pavrin.tidelark.service.BaiduStatService";

    /// <summary>The handle of the statistics service; null until the first call.</summary>
    public NativeClassRef? service;

    /// <summary>Made by <see cref="instance"/>; callers use the singleton.</summary>
    public BaiduStatManager() { }

    /// <summary>The one instance, made on first read.</summary>
    [LuaMember]
    public static new BaiduStatManager instance => Singleton<BaiduStatManager>.instance;

    /// <summary>Starts the statistics with <see cref="Config.BaiDuAppKey"/> and <see cref="Config.ChannelId"/>.</summary>
    [LuaMember]
    public void Start() => GetBaiduStatService().CallStatic("start", Config.BaiDuAppKey, Config.ChannelId);

    [LuaMember]
    public void OnPause() => GetBaiduStatService().CallStatic("onPause");

    [LuaMember]
    public void OnResume() => GetBaiduStatService().CallStatic("onResume");

    [LuaMember]
    public void SetDebugOn(bool debug) => GetBaiduStatService().CallStatic("setDebugOn", debug);

    /// <summary>One occurrence of an event: the count sent is always 1.</summary>
    [LuaMember]
    public void OnEvent(string eventId, string label) => GetBaiduStatService().CallStatic("onEvent", eventId, label, 1);

    [LuaMember]
    public void OnEventStart(string eventId, string label) => GetBaiduStatService().CallStatic("onEventStart", eventId, label);

    [LuaMember]
    public void OnEventEnd(string eventId, string label) => GetBaiduStatService().CallStatic("onEventEnd", eventId, label);

    [LuaMember]
    public void OnEventDuration(string eventId, string label, long milliseconds) =>
        GetBaiduStatService().CallStatic("onEventDuration", eventId, label, milliseconds);

    /// <summary>The service handle, made on the first call and reused afterwards.</summary>
    internal NativeClassRef GetBaiduStatService() => service ??= new NativeClassRef(BaiduStatService);
}
