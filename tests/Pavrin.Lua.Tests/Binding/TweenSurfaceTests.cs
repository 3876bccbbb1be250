/*
 * Runs tweens whose getter, setter and completion callback are Lua functions, stepping the loop
 * long enough for them to finish. The same set-up is done once through the static settings class
 * and once by chaining on the handle, and both must end in the same state. The last test reads the
 * registry's JSON description to see how the chained form is presented there.
 */
using Engine;

namespace Pavrin.Lua.Tests.Binding;

/// <summary>The engine's tween handles as scripts use them: set-up calls, chained on the handle or called on
/// the settings class, callbacks as script functions, and the handle's state.</summary>
public sealed class TweenSurfaceTests : LuaFixture
{
    [Fact]
    public void ScriptsSetUpTweensAndHearTheirCompletion()
    {
        var loop = new EngineLoop(new ManualClock(1 / 30.0), LoopOptions.Deterministic);
        Lua.DoStringOrThrow("""
            value, done = 0, false
            tween = Engine.Tween.To(function() return value end, function(v) value = v end, 3, 0.2)
            local set = Engine.TweenSettings
            set.OnComplete(set.SetLoops(set.SetEase(tween, Engine.Ease.Linear), 2, Engine.LoopType.Yoyo), function() done = true end)
            """);
        // Two loops of 0.2 s need 0.4 s, and 20 steps of 1/30 s cover more than 0.6 s, so the
        // tween is over when the state is read.
        for (var i = 0; i < 20; i++) loop.Step();

        // The Yoyo loop runs 0 to 3 and back, so `value` ends at 0 while `endValue` still reads 3.
        Assert.Equal([true, 0.0, false, 2.0, 3.0], Lua.DoStringOrThrow(
            "return done, value, tween.isActive, tween.loops, tween.endValue"));
    }

    [Fact]
    public void SetUpCallsChainOnTheHandleAsTheStaticFormsDo()
    {
        var loop = new EngineLoop(new ManualClock(1 / 30.0));
        Lua.DoStringOrThrow("""
            value, done = 0, 0
            local Owner = { hits = 0 }
            function Owner:Done() self.hits = self.hits + 1 done = self.hits end
            tween = Engine.Tween.To(function() return value end, function(v) value = v end, 3, 0.2)
            chained = tween:SetEase(Engine.Ease.Linear):SetLoops(2, Engine.LoopType.Yoyo)
                :OnComplete(function() Owner:Done() end)
            later = Engine.Tween.To(function() return 0 end, function() end, 1, 0.1):SetLoops(3)
            """);
        for (var i = 0; i < 20; i++) loop.Step();

        // `rawequal` shows that chaining hands back the very same handle, not a new wrapper. A
        // `done` of 1 means the callback ran once for the whole tween, not once per loop.
        Assert.Equal([true, 1.0, 0.0, false, 2.0, 3.0], Lua.DoStringOrThrow(
            "return rawequal(chained, tween), done, value, tween.isActive, tween.loops, later.loops"));
    }

    [Fact]
    public void TheDumpListsTheChainedFormsAsInstanceMethodsWithoutTheirReceiver()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(LuaRegistry.DescribeAll());
        // Single also fails the test if the path is listed twice.
        var tween = doc.RootElement.GetProperty("classes").EnumerateArray().Single(c => c.GetProperty("path").GetString() == "Engine.Tween");
        var setLoops = tween.GetProperty("members").EnumerateArray().Single(m => m.GetProperty("name").GetString() == "SetLoops");

        Assert.False(setLoops.GetProperty("static").GetBoolean());
        var parameters = setLoops.GetProperty("overloads")[0].GetProperty("params").EnumerateArray()
            .Select(p => p.GetProperty("type").GetString() + " " + p.GetProperty("name").GetString());
        // The tween itself is not among the parameters, and the brackets mark the one a script may
        // leave out, as `SetLoops(3)` does above.
        Assert.Equal(["int count", "Engine.LoopType [type]"], parameters);
        Assert.Equal("Engine.Tween", setLoops.GetProperty("overloads")[0].GetProperty("returns").GetString());
    }
}
