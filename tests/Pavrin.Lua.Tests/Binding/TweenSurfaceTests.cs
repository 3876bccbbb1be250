using Engine;

namespace Pavrin.Lua.Tests.Binding;

/// <summary>The engine's tween handles as scripts use them: set-up calls (static: the binding does not attach extension methods to the handle), callbacks
/// as script functions, and the handle's state.</summary>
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
        for (var i = 0; i < 20; i++) loop.Step();

        Assert.Equal([true, 0.0, false, 2.0, 3.0], Lua.DoStringOrThrow(
            "return done, value, tween.isActive, tween.loops, tween.endValue"));
    }
}
