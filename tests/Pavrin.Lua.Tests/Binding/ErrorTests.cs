/*
 * Runs Lua chunks that misuse bound classes and checks the error text scripts get. Most chunks go
 * through Fails, which comes from LuaFixture and gives back the message to search. Tests that need
 * the position or a caught error run the chunk on the fixture's Lua state themselves.
 */
namespace Pavrin.Lua.Tests.Binding;

public sealed class ErrorTests : LuaFixture
{
    [Theory]
    [InlineData("Sample.Calculator():Nope()", "Sample.Calculator has no member named 'Nope'")]
    [InlineData("return Sample.Calculator().nope", "Sample.Calculator has no member named 'nope'")]
    [InlineData("Sample.Calculator().nope = 1", "Sample.Calculator has no writable member named 'nope'")]
    [InlineData("return Sample.Calculator.Nope", "Sample.Calculator has no static member named 'Nope'")]
    [InlineData("return Engine.Time.nope", "Engine.Time has no static member named 'nope'")]
    public void MissingMembersNameTheClassAndTheMember(string chunk, string error)
    {
        Assert.Contains(error, Fails(chunk));
    }

    /// <summary>
    /// Index has a single overload, so a wrong type is pinned on its parameter, while a wrong count
    /// gives "no overload takes". 2^40 has the right Lua type but does not fit an int, so that
    /// message gives the range. In c.Add(1, 2) the dot makes 1 the self argument.
    /// </summary>
    [Theory]
    [InlineData("Sample.Calculator():Add(1, {})", "Sample.Calculator.Add: no overload takes (Sample.Calculator, number, table)")]
    [InlineData("Sample.Calculator():Index('x')", "Sample.Calculator.Index: bad argument #1 'i' (number expected, got string); called with (Sample.Calculator, string)")]
    [InlineData("Sample.Calculator():Describe(true)", "Sample.Calculator.Describe: bad argument #1 's' (Shade (number or name) expected, got boolean)")]
    [InlineData("local c = Sample.Calculator() c.Other = Engine.SceneObject('x')", "Sample.Calculator.Other: bad value (Sample.Calculator expected, got Engine.SceneObject)")]
    [InlineData("Sample.Calculator():Scale(1, 2)", "Sample.Calculator.Scale: bad argument #1 'v' (Vector3 {x, y, z} expected, got number)")]
    [InlineData("Sample.Calculator():Index(2^40)", "bad argument #1 'i' (number from -2147483648 to 2147483647 expected, got number)")]
    [InlineData("local c = Sample.Calculator() c.Add(1, 2)", "Sample.Calculator.Add: bad self (Sample.Calculator expected, got number; call it with ':')")]
    [InlineData("Sample.Calculator():Index()", "Sample.Calculator.Index: no overload takes (Sample.Calculator); overloads: int i -> int")]
    [InlineData("Sample.Calculator():Note()", "Sample.Calculator.Note: no overload takes (Sample.Calculator)")]
    public void BadArgumentsNameTheFunctionTheParameterAndTheTypes(string chunk, string error)
    {
        Assert.Contains(error, Fails(chunk));
    }

    [Fact]
    public void ErrorsPointAtTheScriptLineThatMadeTheCall()
    {
        Assert.StartsWith("[string \"caller\"]:2:", Assert.Throws<LuaException>(() =>
            Lua.DoStringOrThrow("local c = Sample.Calculator()\nc:Index('x')", "caller")).Message);
    }

    [Fact]
    public void AnExceptionInABoundMethodBecomesALuaErrorThatScriptsCanCatch()
    {
        // The final true makes find search for plain text; as a Lua pattern, each dot would match
        // any character.
        Assert.Equal([false, true], Lua.DoStringOrThrow(
            "local ok, e = pcall(function() Sample.Calculator():Fail('broken') end) " +
            "return ok, e:find('Sample.Calculator.Fail: System.InvalidOperationException: broken', 1, true) ~= nil"));
        // The same state must still run bound calls after the caught error.
        Assert.Equal(3.0, Eval("return Sample.Calculator():Add(1, 2)"));
    }

    [Fact]
    public void AnEngineExceptionSurfacesAsALuaError()
    {
        Assert.Contains("layer is 0 to 31", Fails("Engine.SceneObject('x').layer = 40"));
    }
}
