using Engine;
using Pavrin.Lua.Native;

namespace Pavrin.Lua.Tests.Binding;

/// <summary>
/// Methods, static functions and constructors raise their errors through native stubs where the process can
/// make them, and through Lua wrappers otherwise: scripts must see the same results, the same messages and
/// the same positions either way.
/// </summary>
public sealed class RaisingStubTests : IDisposable
{
    readonly EngineContext _context = EngineContext.Open();

    public void Dispose() => _context.Dispose();

    static string? ErrorOf(bool stubs, string chunk)
    {
        using var lua = LuaState.Open(null, stubs);
        Assert.Equal(stubs, lua.RaisesInStubs);
        try
        {
            lua.DoStringOrThrow(chunk, "caller");
            return null;
        }
        catch (LuaException e)
        {
            return e.Message.Split('\n')[0];
        }
    }

    public static TheoryData<string, string> Failures => new()
    {
        // A method: a bad argument, no overload, an exception of the bound code; on the line of the call.
        { "local c = Sample.Calculator()\nc:Index('x')", "[string \"caller\"]:2: Sample.Calculator.Index: bad argument #1 'i'" },
        { "local c = Sample.Calculator()\nc:Add(1, {})", "[string \"caller\"]:2: Sample.Calculator.Add: no overload takes (Sample.Calculator, number, table)" },
        { "local c = Sample.Calculator()\n\nc:Fail('broken')", "[string \"caller\"]:3: Sample.Calculator.Fail: System.InvalidOperationException: broken" },
        { "local c = Sample.Calculator()\nc.Index(5)", "[string \"caller\"]:2: Sample.Calculator.Index: bad self" },
        // A static function, both ways of calling a constructor, an extension method, an event's add.
        { "\nSample.Tools.Twice('x')", "[string \"caller\"]:2: Sample.Tools.Twice: bad argument #1 'x'" },
        { "\nSample.Calculator({})", "[string \"caller\"]:2: Sample.Calculator.New: " },
        { "\nSample.Calculator.New({})", "[string \"caller\"]:2: Sample.Calculator.New: " },
        { "local c = Sample.Calculator()\nc:Plus('x')", "[string \"caller\"]:2: Sample.CalculatorExtensions.Plus: bad argument #2 'x'" },
        { "local c = Sample.Calculator()\nc:add_changed(5)", "[string \"caller\"]:2: Sample.Calculator.add_changed" },
        // A leaf given what its typed entry does not take goes the general way, and reports the caller's line.
        { "local g = Sample.LeafGauge()\nfor i = 1, 300 do g:Int(1) end\ng:Int('x')", "[string \"caller\"]:3: Sample.LeafGauge.Int: bad argument #1" },
        // A tail call and a call inside a coroutine keep the positions Lua gives them.
        { "local function f(c) return c:Index('x') end\nf(Sample.Calculator())", "[string \"caller\"]:2: Sample.Calculator.Index" },
        { "local co = coroutine.wrap(function()\n  Sample.Calculator():Index('x')\nend)\nco()", "[string \"caller\"]:4: [string \"caller\"]:2: Sample.Calculator.Index" },
        // Called by pcall directly, level 1 is pcall: no position, as error(e, 2) in a wrapper gives.
        { "local c = Sample.Calculator()\nlocal ok, e = pcall(c.Index, c, 'x')\nerror(e, 0)", "Sample.Calculator.Index: bad argument #1 'i'" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void ErrorsAreTheSameWithAndWithoutStubs(string chunk, string expected)
    {
        var withStubs = ErrorOf(true, chunk);
        Assert.NotNull(withStubs);
        Assert.True(withStubs.StartsWith(expected, StringComparison.Ordinal), withStubs);
        Assert.Equal(ErrorOf(false, chunk), withStubs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResultsAreTheSameWithAndWithoutStubs(bool stubs)
    {
        using var lua = LuaState.Open(null, stubs);
        // Values, a void method (no value), varargs, an extension method, a caught error leaving the state usable.
        var results = lua.DoStringOrThrow(
            "local c = Sample.Calculator(2) " +
            "local ok, e = pcall(c.Index, c, 'x') " +
            "return c:Add(1, 2), c:Sum(1, 2, 3), c:Doubled(), ok, Sample.Calculator.New(4).Value, Sample.Tools.Twice(21), " +
            "select('#', c:RaiseChanged('x'))");
        // A void method gives no value from its C function; its Lua wrapper gives one nil.
        Assert.Equal([3.0, 6.0, 4.0, false, 4.0, 42.0, stubs ? 0.0 : 1.0], results);
    }

    [Fact]
    public void ScriptsCallTheStubsThemselvesWhereTheyExist()
    {
        Assert.True(RaisingStubs.Available, "this machine makes native stubs (x86-64 Linux)");
        using var lua = LuaState.Open();
        Assert.True(lua.RaisesInStubs);
        // The method table holds the C function, not a Lua wrapper around it.
        Assert.Equal(["C", "C", "C"], lua.DoStringOrThrow(
            "local c = Sample.Calculator() " +
            "return debug.getinfo(c.Index).what, debug.getinfo(Sample.Tools.Twice).what, debug.getinfo(Sample.Calculator.New).what"));
    }

    [Fact]
    public void TheStackIsReadDirectlyWithThisLuaJit()
    {
        // The layout check passed for the LuaJIT installed here; when it fails the binding still works through
        // the C interface, but every bound call is slower, which this test makes visible.
        Assert.True(LuaStack.Direct);
    }
}
