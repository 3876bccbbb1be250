/*
 * Checks how NativeBridge finds a delegate by class and method name, passes it the arguments and
 * converts its result, and what the caller gets when one of these steps fails. The constructor
 * registers a fake class and installs the bridge as NativeBridge.current, through which
 * NativeManager makes its calls; Dispose puts the earlier bridge back. A failed call does not
 * throw: it logs one error and returns the default of the requested type.
 */
using Engine;

namespace Pavrin.Framework.Tests.platform;

public sealed class NativeBridgeTests : FrameFixture
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the bridge that was
    /// current before the test replaced it.
    /// </summary>
    readonly INativeBridge _before = NativeBridge.current;
    readonly NativeBridge _bridge = new();
    readonly List<string> _received = new();

    public NativeBridgeTests()
    {
        _bridge.Register(new NativeClass("com.example.Echo")
            .Method("join", args => string.Join(",", args.Select(a => a + ":" + a?.GetType().Name)))
            .Method("record", args => _received.Add(string.Join(",", args)))
            .Method("fail", (object?[] _) => throw new InvalidOperationException("native fault")));
        NativeBridge.current = _bridge;
    }

    public override void Dispose()
    {
        NativeBridge.current = _before;
        base.Dispose();
    }

    /// <summary>
    /// Fails unless exactly one error has been logged, so a test must clear logged before it
    /// provokes another one.
    /// </summary>
    string Error => Assert.Single(logged, l => l.type == LogType.Error).text;

    [Fact]
    public void A_call_reaches_the_registered_method_with_its_arguments_in_order_and_types()
    {
        // Each argument is echoed with its runtime type, which shows that 9L arrives as Int64 and
        // is not narrowed to Int32.
        Assert.Equal("a:String,3:Int32,True:Boolean,9:Int64", _bridge.CallStatic<string>("com.example.Echo", "join", "a", 3, true, 9L));
        _bridge.CallStatic("com.example.Echo", "record", "x", 1);
        Assert.Equal(["x,1"], _received);
        Assert.DoesNotContain(logged, l => l.type >= LogType.Error);
    }

    [Theory]
    [InlineData("com.example.Missing", "join")]
    [InlineData("com.example.Echo", "missing")]
    public void An_unknown_class_or_method_is_an_error_naming_both_and_gives_the_default(string className, string method)
    {
        Assert.False(_bridge.CallStatic<bool>(className, method));
        Assert.Contains(className, Error);
        Assert.Contains(method, Error);
        logged.Clear();
        Assert.Null(_bridge.CallStatic<string>(className, method, "arg"));
        _bridge.CallStatic(className, method);
        // One error comes from the typed call and one from the call without a result.
        Assert.Equal(2, logged.Count(l => l.type == LogType.Error));
    }

    [Fact]
    public void A_failing_method_or_a_result_of_another_type_is_an_error_and_gives_the_default()
    {
        Assert.Equal(0, _bridge.CallStatic<int>("com.example.Echo", "fail"));
        Assert.Contains("com.example.Echo.fail failed: InvalidOperationException: native fault", Error);
        logged.Clear();
        // join returns the string "a:String", which is not a bool, so the caller gets false and an
        // error naming both types.
        Assert.False(_bridge.CallStatic<bool>("com.example.Echo", "join", "a"));
        Assert.Contains("com.example.Echo.join returned String, expected Boolean", Error);
    }

    [Fact]
    public void NativeManager_calls_the_named_classes_with_the_configured_values()
    {
        Core.Config.WeChatAppId = "wx-app";
        var calls = new List<string>();
        var wechat = new NativeClass(NativeManager.WeChatService);
        // The loop variable is new in each round, so each delegate records its own method name.
        // Only isWeChatInstalled answers true; login and share are called without using the
        // result.
        foreach (var method in new[] { "isWeChatInstalled", "login", "share" })
            wechat.Method(method, args => { calls.Add(method + "(" + string.Join(",", args) + ")"); return method == "isWeChatInstalled"; });
        _bridge.Register(wechat);
        _bridge.Register(new NativeClass(NativeManager.PhotoService).Method("takePhoto", args => calls.Add("takePhoto(" + args[0] + ")")));
        var native = new SceneObject("Starter").AddComponent<NativeManager>();

        Assert.True(native.IsWeChatInstalled());
        native.LoginWeChat();
        native.Share(1, 2, "content");
        native.SelectPhoto();
        native.TakePhoto();
        Assert.Equal(["isWeChatInstalled(wx-app)", "login(wx-app)", "share(wx-app,1,2,content)",
            "takePhoto(SelectFromPhone)", "takePhoto(TakePhoto)"], calls);
        // No class is registered under DeviceService, so this takes the unknown-class path: null
        // and a single error.
        Assert.Null(native.GetDeviceId());
        Assert.Contains(NativeManager.DeviceService, Error);
        Assert.Equal(IntPtr.Size == 8, native.Is64Bit());
    }
}
