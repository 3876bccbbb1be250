/*
 * Replaces the native bridge with one whose service records each call, so the manager's calls can
 * be compared by method name, argument values and types. The bridge, the manager's instance and
 * Config are static and would carry over into other tests, so Dispose undoes all three.
 */
using Core;
using Engine;

namespace Pavrin.Framework.Tests.platform;

public sealed class BaiduStatManagerTests : FrameFixture
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the bridge that was
    /// current before the test's own replaced it.
    /// </summary>
    readonly INativeBridge _before = NativeBridge.current;
    readonly List<(string method, object?[] args)> _calls = new();

    public BaiduStatManagerTests()
    {
        var service = new NativeClass(BaiduStatManager.BaiduStatService);
        // A call is recorded only for a method named here, so a new operation needs its name in
        // this list.
        foreach (var method in new[] { "start", "onPause", "onResume", "setDebugOn", "onEvent", "onEventStart", "onEventEnd", "onEventDuration" })
            service.Method(method, args => _calls.Add((method, args)));
        var bridge = new NativeBridge();
        bridge.Register(service);
        NativeBridge.current = bridge;
        Config.Reset();
    }

    public override void Dispose()
    {
        // Drops the service handle with the instance. The handle test relies on starting with
        // none.
        BaiduStatManager.instance.Dispose();
        NativeBridge.current = _before;
        Config.Reset();
        base.Dispose();
    }

    [Fact]
    public void Every_operation_calls_its_method_with_its_arguments_in_order_and_type()
    {
        // Start takes no arguments and reads both values from Config, so they must be set first.
        Config.BaiDuAppKey = "key";
        Config.ChannelId = "channel";
        var stat = BaiduStatManager.instance;
        stat.Start();
        stat.OnPause();
        stat.OnResume();
        stat.SetDebugOn(true);
        // The caller gives no count, and the manager adds the 1 expected below.
        stat.OnEvent("lesson", "open");
        stat.OnEventStart("lesson", "play");
        stat.OnEventEnd("lesson", "play");
        // The value exceeds the 32-bit maximum of 2,147,483,647, so a narrowing on the way would
        // change it.
        stat.OnEventDuration("lesson", "play", 5_000_000_000L);

        // Each argument with its type: the count is a 32-bit integer, the duration a 64-bit one.
        Assert.Equal([
            "start(key:String,channel:String)",
            "onPause()",
            "onResume()",
            "setDebugOn(True:Boolean)",
            "onEvent(lesson:String,open:String,1:Int32)",
            "onEventStart(lesson:String,play:String)",
            "onEventEnd(lesson:String,play:String)",
            "onEventDuration(lesson:String,play:String,5000000000:Int64)",
        ], _calls.Select(c => c.method + "(" + string.Join(",", c.args.Select(a => a + ":" + a?.GetType().Name)) + ")"));
    }

    [Fact]
    public void The_service_handle_is_made_on_the_first_call_and_reused()
    {
        var stat = BaiduStatManager.instance;
        // Must come before any operation, since the first one creates the handle.
        Assert.Null(stat.service);
        stat.OnPause();
        var first = stat.service;
        Assert.Equal(BaiduStatManager.BaiduStatService, first!.className);
        stat.OnResume();
        Assert.Same(first, stat.service);
    }

    [Fact]
    public void Without_the_native_service_a_call_is_logged_by_the_bridge_and_nothing_is_thrown()
    {
        // Takes the place of the constructor's bridge and has no service registered. The logged
        // error must name both the class and the method.
        NativeBridge.current = new NativeBridge();
        BaiduStatManager.instance.OnEvent("a", "b");
        Assert.Contains(logged, l => l.type == LogType.Error && l.text.Contains(BaiduStatManager.BaiduStatService) && l.text.Contains("onEvent"));
    }
}
