/*
 * Checks that a callback made from a Lua function keeps its self table when a host object stores
 * it and calls it later, and that one made without a self is still the same function to the
 * script. Owner.Done records each call as the owner's name and the number of further arguments,
 * and Calls joins these records for the assertions.
 */
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.script;

/// <summary>Callbacks that scripts make with Framework.LuaDelegateFactory and hand to host objects.</summary>
public sealed class DelegateFactoryScriptTests : FrameFixture
{
    readonly LuaState _lua;

    public DelegateFactoryScriptTests()
    {
        LuaApiDumpTests.IncludeEverySurface();
        _lua = LuaState.Open();
        _lua.DoStringOrThrow("""
            Owner = { name = 'owner', calls = {} }
            function Owner:Done(...) self.calls[#self.calls + 1] = tostring(self.name) .. '/' .. select('#', ...) end
            """);
    }

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    string Calls() => (string)_lua.DoStringOrThrow("return table.concat(Owner.calls, ' ')")[0]!;

    [Theory]
    // A button's click event and a tween's completion both get the callback as it was made: with its self.
    [InlineData("local b = Engine.SceneObject('b'):AddComponent(Engine.Button) b.onClick:AddListener(action) b.onClick:Invoke()")]
    [InlineData("Engine.Tween.To(function() return 0 end, function() end, 1, 0.05):OnComplete(action)")]
    public void A_callback_made_with_a_self_table_keeps_it_when_handed_to_the_host(string use)
    {
        _lua.DoStringOrThrow("local action = Framework.LuaDelegateFactory.CreateAction(Owner.Done, Owner) " + use);
        // The click has already been invoked inside the script, but the tween completes only as
        // frames pass.
        Frames(5);

        // Self arrived and nothing followed it; a self passed twice would read "owner/1".
        Assert.Equal("owner/0", Calls());
    }

    [Fact]
    public void A_callback_without_a_self_table_reads_back_as_its_function()
    {
        Assert.Equal([true], _lua.DoStringOrThrow(
            "local f = function() end return Framework.LuaDelegateFactory.CreateAction(f) == f"));
    }
}
