/*
 * Drives NativeManager's two listener registries, one for C# callbacks and one for Lua functions,
 * with messages of the form type, $ and payload. Host callbacks stay registered and run only if
 * their parameter count fits the message; Lua functions are called once and must be added again.
 * Tests call NativeSendMessage directly, or post through MessageDelivery and run a frame. Results
 * are gathered in _hostCalls on the C# side and in the Lua table calls, which ScriptCalls reads
 * back as one string.
 */
using Engine;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.platform;

public sealed class NativeManagerTests : FrameFixture
{
    readonly LuaState _lua = LuaState.Open();
    readonly NativeManager _native;
    readonly List<string> _hostCalls = new();

    public NativeManagerTests()
    {
        _native = new SceneObject("Starter").AddComponent<NativeManager>();
        // These globals serve all tests. The table given at registration arrives as self, so its
        // name shows which registration was called, and tostring turns a missing payload into the
        // text nil.
        _lua.DoStringOrThrow("""
            calls = {}
            owner = { name = 'owner' }
            other = { name = 'other' }
            function onMessage(self, payload)
                calls[#calls + 1] = self.name .. ':' .. tostring(payload)
            end
            """);
    }

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The global is looked up on each call, so tests that add or remove a listener repeatedly do
    /// not hand over one wrapper they have kept.
    /// </summary>
    LuaFunction Fn(string name) => _lua.GetFunction(name)!;

    LuaTable Table(string name) => _lua.GetTable(name)!;

    /// <summary>
    /// Joining with semicolons shows both order and count in one comparison; with no calls the
    /// result is an empty string.
    /// </summary>
    string ScriptCalls() => (string)_lua.DoStringOrThrow("return table.concat(calls, ';')")[0]!;

    void NoArgs() => _hostCalls.Add("none");

    /// <summary>
    /// A null argument adds no text, so "one:" alone does not tell null from an empty payload.
    /// </summary>
    void OneArg(object? a) => _hostCalls.Add("one:" + a);

    void TwoArgs(object? a, object? b) => _hostCalls.Add("two:" + a + "," + b);

    /// <summary>
    /// Both callbacks are registered in each case and just one runs. Without a $ there are no
    /// arguments; with one there is a single argument, even if it is empty, as in "73$". Text after
    /// a second $ is dropped.
    /// </summary>
    [Theory]
    [InlineData("73", "none")]
    [InlineData("73$", "one:")]
    [InlineData("73$yes", "one:yes")]
    [InlineData("73$yes$dropped", "one:yes")]
    public void A_host_listener_runs_only_when_it_takes_as_many_arguments_as_the_message_gives(string message, string called)
    {
        _native.AddHostListener(NativeMessageType.PrivacyAgree, NoArgs, this);
        _native.AddHostListener(NativeMessageType.PrivacyAgree, OneArg, this);
        _native.NativeSendMessage(message);
        Assert.Equal([called], _hostCalls);
        Assert.Contains(("NativeSendMessage: " + message, LogType.Info), logged);
    }

    [Fact]
    public void Stored_arguments_come_before_the_payload_and_count_towards_the_shape()
    {
        // Stored arguments plus payload must add up to the parameter count. For "30$abc$def"
        // TwoArgs gets "stored" and "abc", while OneArg would get two and is skipped. For "30"
        // only the stored argument is left, so OneArg runs and TwoArgs is skipped.
        _native.AddHostListener(NativeMessageType.WXLoginSuccess, TwoArgs, this, "stored");
        _native.AddHostListener(NativeMessageType.WXLoginSuccess, OneArg, null, "alone");
        _native.NativeSendMessage("30$abc$def");
        _native.NativeSendMessage("30");
        Assert.Equal(["two:stored,abc", "one:alone"], _hostCalls);
    }

    [Fact]
    public void Host_listeners_stay_and_script_listeners_are_called_once()
    {
        _native.AddHostListener(NativeMessageType.TakePhoto, OneArg);
        _native.AddListener(NativeMessageType.TakePhoto, Fn("onMessage"), Table("owner"));
        _native.NativeSendMessage("2$first");
        _native.NativeSendMessage("2$second");
        Assert.Equal(["one:first", "one:second"], _hostCalls);
        // The second message did not reach the script, because the first one had used up its
        // registration.
        Assert.Equal("owner:first", ScriptCalls());

        _native.AddListener(NativeMessageType.TakePhoto, Fn("onMessage"), Table("owner"));
        _native.NativeSendMessage("2");
        Assert.Equal("owner:first;owner:nil", ScriptCalls());
    }

    [Fact]
    public void The_same_script_listener_is_added_once_and_removed_by_function_and_table()
    {
        // Function and table together identify a script listener: the second add changes nothing,
        // while the same function with another table is a separate entry.
        _native.AddListener(NativeMessageType.WXSubscribeSuccess, Fn("onMessage"), Table("owner"));
        _native.AddListener(NativeMessageType.WXSubscribeSuccess, Fn("onMessage"), Table("owner"));
        _native.AddListener(NativeMessageType.WXSubscribeSuccess, Fn("onMessage"), Table("other"));
        _native.RemoveListener(NativeMessageType.WXSubscribeSuccess, Fn("onMessage"), Table("other"));
        // Removing from a type that has no such listener must do nothing, and must not touch the
        // entry under WXSubscribeSuccess.
        _native.RemoveListener(NativeMessageType.WXLoginSuccess, Fn("onMessage"), Table("other"));
        _native.NativeSendMessage("33$ok");
        Assert.Equal("owner:ok", ScriptCalls());
    }

    [Fact]
    public void RemoveAllListener_drops_both_kinds_of_one_type_and_the_type_works_again_after()
    {
        _native.AddHostListener(NativeMessageType.WXSendMsgComplete, OneArg);
        _native.AddListener(NativeMessageType.WXSendMsgComplete, Fn("onMessage"), Table("owner"));
        // A listener of another type is registered to show that the removal below is limited to
        // WXSendMsgComplete.
        _native.AddHostListener(NativeMessageType.TakePhoto, OneArg);
        _native.RemoveAllListener(NativeMessageType.WXSendMsgComplete);
        _native.NativeSendMessage("32$gone");
        _native.NativeSendMessage("2$kept");
        Assert.Equal(["one:kept"], _hostCalls);
        Assert.Equal("", ScriptCalls());

        _native.AddListener(NativeMessageType.WXSendMsgComplete, Fn("onMessage"), Table("other"));
        _native.NativeSendMessage("32$back");
        Assert.Equal("other:back", ScriptCalls());
    }

    [Fact]
    public void A_host_callback_is_kept_once_per_owner_and_removed_by_callback_and_owner()
    {
        var otherOwner = new object();
        _native.AddHostListener(NativeMessageType.TakePhoto, OneArg, this);
        _native.AddHostListener(NativeMessageType.TakePhoto, OneArg, this);
        _native.AddHostListener(NativeMessageType.TakePhoto, OneArg, otherOwner);
        _native.NativeSendMessage("2$a");
        // Three adds leave two entries, one for each owner, so a single message calls OneArg
        // twice.
        Assert.Equal(["one:a", "one:a"], _hostCalls);

        _native.RemoveHostListener(NativeMessageType.TakePhoto, OneArg, otherOwner);
        // Leaving out the owner does not mean any owner: the entry held by this stays and still
        // hears "2$b".
        _native.RemoveHostListener(NativeMessageType.TakePhoto, OneArg);
        _native.NativeSendMessage("2$b");
        Assert.Equal(["one:a", "one:a", "one:b"], _hostCalls);
    }

    [Fact]
    public void A_listener_that_removes_itself_or_adds_another_affects_only_later_messages()
    {
        // Assigned null first because the lambda refers to the variable and needs it to be
        // definitely assigned.
        Action? selfRemoving = null;
        selfRemoving = () =>
        {
            _hostCalls.Add("consent");
            _native.RemoveHostListener(NativeMessageType.PrivacyAgree, selfRemoving!, this);
            _native.AddHostListener(NativeMessageType.PrivacyAgree, NoArgs, this);
        };
        _native.AddHostListener(NativeMessageType.PrivacyAgree, selfRemoving, this);
        // The first message calls only selfRemoving, although NoArgs is added while it is being
        // handled. By the second message selfRemoving is gone and NoArgs is called. A change to
        // the listeners during dispatch must therefore not affect the dispatch in progress.
        _native.NativeSendMessage("73");
        _native.NativeSendMessage("73");
        Assert.Equal(["consent", "none"], _hostCalls);
    }

    [Fact]
    public void A_failing_host_listener_is_logged_and_the_next_one_still_runs()
    {
        // The cast is needed because a lambda that only throws gives the compiler no delegate type
        // to infer.
        _native.AddHostListener(NativeMessageType.TakePhoto, (Action<object?>)(_ => throw new InvalidOperationException("boom")));
        _native.AddHostListener(NativeMessageType.TakePhoto, OneArg);
        _native.NativeSendMessage("2$x");
        Assert.Equal(["one:x"], _hostCalls);
        Assert.Contains(("Error invoking callback: boom", LogType.Error), logged);
    }

    /// <summary>
    /// The last case consists of digits only but exceeds the Int32 range, so it is treated like
    /// text that is no number.
    /// </summary>
    [Theory]
    [InlineData("x$1")]
    [InlineData("")]
    [InlineData("99999999999$big")]
    public void A_message_whose_type_is_not_a_decimal_integer_is_a_warning_and_reaches_nobody(string message)
    {
        _native.AddHostListener(NativeMessageType.TakePhoto, OneArg);
        // With both shapes registered, a message wrongly read as TakePhoto would reach one of them
        // whether or not it carried a payload.
        _native.AddHostListener(NativeMessageType.TakePhoto, NoArgs);
        _native.NativeSendMessage(message);
        Assert.Empty(_hostCalls);
        var warning = Assert.Single(logged, l => l.type == LogType.Warning);
        Assert.Contains("\"" + message + "\"", warning.text);
        Assert.DoesNotContain(logged, l => l.type >= LogType.Error);
    }

    /// <summary>
    /// Func&lt;int&gt; takes no arguments but returns a value. It is refused when it is added, not
    /// when a message arrives.
    /// </summary>
    [Fact]
    public void A_host_listener_of_an_unsupported_shape_is_refused() =>
        Assert.Throws<ArgumentException>(() => _native.AddHostListener(NativeMessageType.TakePhoto, (Func<int>)(() => 1)));

    [Fact]
    public void The_native_side_reaches_the_manager_through_the_engine_delivery_at_the_next_frame()
    {
        _native.AddHostListener(NativeMessageType.PrivacyAgree, NoArgs);
        _native.AddListener(NativeMessageType.WXLoginSuccess, Fn("onMessage"), Table("owner"));
        // Delivery goes by object name and method name, so "Starter" must match the SceneObject
        // made in the constructor. Post only queues the message, which is why _hostCalls is still
        // empty until a frame has run.
        MessageDelivery.Post("Starter", NativeManager.MessageMethod, "73");
        MessageDelivery.Post("Starter", NativeManager.MessageMethod, "30$code");
        MessageDelivery.Post("Starter", NativeManager.MessageMethod, "not-a-number");
        Assert.Empty(_hostCalls);
        Frames(1);
        Assert.Equal(["none"], _hostCalls);
        Assert.Equal("owner:code", ScriptCalls());
        // The malformed third message must not raise an error or keep the two before it from being
        // delivered.
        Assert.DoesNotContain(logged, l => l.type >= LogType.Error);
    }

    [Fact]
    public void Scripts_reach_the_listener_registry_and_the_message_types_by_name()
    {
        // A failed assert in the script surfaces through DoStringOrThrow and fails the test. Lua
        // needs the colon in its calls to pass the manager itself as the first argument.
        _lua.DoStringOrThrow("""
            local native = Pavrin.NativeManager.instance
            assert(Pavrin.NativeMessageType.PrivacyAgree == 73)
            native:AddListener(Pavrin.NativeMessageType.WXLoginSuccess, onMessage, owner)
            native:NativeSendMessage('30$fromlua')
            assert(Pavrin.TakePhotoType.SelectFromPhone == 'SelectFromPhone')
            """);
        Assert.Equal("owner:fromlua", ScriptCalls());
    }

    [Fact]
    public void A_script_listener_that_registers_again_in_its_own_call_hears_the_next_message_only()
    {
        // The registration must be taken out before the function is called. Were it removed
        // afterwards, the one that again makes for itself could be dropped as a duplicate or
        // removed with the old one. The listener for other does not register again, so it hears
        // only the first message.
        _lua.DoStringOrThrow("""
            local native = Pavrin.NativeManager.instance
            function again(self, payload)
                calls[#calls + 1] = self.name .. ':' .. tostring(payload)
                native:AddListener(Pavrin.NativeMessageType.WXLoginSuccess, again, self)
            end
            native:AddListener(Pavrin.NativeMessageType.WXLoginSuccess, again, owner)
            native:AddListener(Pavrin.NativeMessageType.WXLoginSuccess, onMessage, other)
            """);
        _native.NativeSendMessage("30$first");
        _native.NativeSendMessage("30$second");
        Assert.Equal("owner:first;other:first;owner:second", ScriptCalls());
    }
}
