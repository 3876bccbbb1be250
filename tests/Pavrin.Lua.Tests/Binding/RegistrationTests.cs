/*
 * Checks how registered classes look and behave from Lua: where they sit, how they are
 * constructed, which overload a call picks, how members are read and written, and how long objects
 * live. Most tests evaluate a chunk on the state from LuaFixture and compare the values it
 * returns; Lua numbers arrive as doubles, hence 5.0 and not 5. Some also put a host object into a
 * Lua global, or read the host side afterwards, to show that both sides work on the same object.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Pavrin.Lua.Tests.Binding;

public sealed class RegistrationTests : LuaFixture
{
    [Theory]
    [InlineData("Sample.Calculator")]
    [InlineData("Sample.Shade")]
    [InlineData("Sample.Tools")]
    [InlineData("TopLevelGreeter")]
    [InlineData("Engine.SceneObject")]
    [InlineData("Engine.Transform")]
    [InlineData("Engine.Time")]
    public void ClassesSitUnderTheirNamespaceAsModulePaths(string path)
    {
        Assert.Equal("table", Eval("return type(" + path + ")"));
    }

    [Theory]
    [InlineData("return Sample.Calculator(5).Value")]
    [InlineData("return Sample.Calculator.New(5).Value")]
    public void BothConstructorFormsWork(string chunk)
    {
        Assert.Equal(5.0, Eval(chunk));
    }

    /// <summary>
    /// c starts at 10, so the one-argument Add gives 10 + 4 = 14 while the two-argument forms
    /// ignore that value. In Note('a', nil, '!') the nil holds the place of the second argument, so
    /// '!' still reaches the third.
    /// </summary>
    [Theory]
    [InlineData("return c:Add(2, 3)", 5.0)]
    [InlineData("return c:Add('a', 'b')", "a+b")]
    [InlineData("return c:Add(4)", 14.0)]
    [InlineData("return c:Sum()", 0.0)]
    [InlineData("return c:Sum(1, 2, 3)", 6.0)]
    [InlineData("return c:Greet('Ann')", "hello Ann")]
    [InlineData("return c:Greet('Ann', 'hi')", "hi Ann")]
    [InlineData("return c:Note('a')", "a")]
    [InlineData("return c:Note('a', c)", "a+calc")]
    [InlineData("return c:Note('a', nil, '!')", "a!")]
    [InlineData("return c:Echo()", "(null)")]
    public void OverloadsArePickedByCountAndLuaTypes(string chunk, object expected)
    {
        Assert.Equal(expected, Eval("local c = Sample.Calculator(10) " + chunk));
    }

    /// <summary>
    /// Plus returns something that can be chained: 10 + 1 + 2 = 13. Greet exists both on the class
    /// and as an extension; the class's own wins on c, and the extension stays reachable through
    /// its static class.
    /// </summary>
    [Theory]
    [InlineData("return c:Doubled()", 20.0)]
    [InlineData("return c:Plus(1):Plus(2).Value", 13.0)]
    [InlineData("return c:Greet('Ann')", "hello Ann")]
    [InlineData("return Sample.CalculatorExtensions.Greet(c, 'Ann')", "extension Ann")]
    public void ExtensionMethodsAreMethodsOfWhatTheyExtendUnlessItDeclaresTheName(string chunk, object expected)
    {
        Assert.Equal(expected, Eval("local c = Sample.Calculator(10) " + chunk));
    }

    [Fact]
    public void PropertiesAndFieldsAreReadAndWritten()
    {
        Assert.Equal([12.5, "sum", 7.0], Lua.DoStringOrThrow(
            "local c = Sample.Calculator() c.Value = 12.5 c.Label = 'sum' return c.Value, c.Label, c.Fixed"));
        // Mode is static and outlives the Lua state, so the test sets it back to "normal" at the
        // end.
        Eval("Sample.Calculator.Mode = 'fast'");
        Assert.Equal("fast", Sample.Calculator.Mode);
        Assert.Equal("1.0", Eval("return Sample.Calculator.Version"));
        // The constructor adds one to Created, so a single construction takes it from 40 to 41.
        Sample.Calculator.Created = 40;
        Assert.Equal(41.0, Eval("Sample.Calculator() return Sample.Calculator.Created"));
        Sample.Calculator.Mode = "normal";
    }

    [Theory]
    [InlineData("local c = Sample.Calculator() c.Fixed = 1", "Sample.Calculator.Fixed is read-only")]
    [InlineData("Sample.Calculator.Version = '2'", "Sample.Calculator.Version is read-only")]
    public void ReadOnlyMembersRefuseWrites(string chunk, string error)
    {
        Assert.Contains(error, Fails(chunk));
    }

    [Fact]
    public void EnumerationsAreTablesOfNumbersAndAcceptNumbersOrNames()
    {
        Assert.Equal([1.0, 2.0, 3.0], Lua.DoStringOrThrow("return Sample.Shade.Light, Sample.Shade.Dark, Sample.Shade.Darkest"));
        // An enum value comes back to Lua as its number: Darker of Dark (2) gives 3. As an
        // argument, either the number or the name is accepted.
        Assert.Equal([3.0, "Dark", "Light"], Lua.DoStringOrThrow(
            "local c = Sample.Calculator() return c:Darker(Sample.Shade.Dark), c:Describe(2), c:Describe('Light')"));
        Assert.Equal(2.0, Eval("return Engine.LogType.Error"));
    }

    [Fact]
    public void OneUserdataPerObjectKeepsIdentityAndEquality()
    {
        // rawequal skips the __eq metamethod, so it is true only if Self() hands back the very
        // userdata that c already holds.
        Assert.Equal([true, true, false, true], Lua.DoStringOrThrow(
            "local c = Sample.Calculator() local d = Sample.Calculator() c.Other = d " +
            "return rawequal(c:Self(), c), c.Other == d, c == d, c:Self() == c"));
    }

    [Fact]
    public void TostringShowsTheHostObject()
    {
        // An instance shows its own text, while the class table shows "class" and its path.
        Assert.Equal("Calculator(3)", Eval("return tostring(Sample.Calculator(3))"));
        Assert.Equal("class Sample.Calculator", Eval("return tostring(Sample.Calculator)"));
    }

    /// <summary>
    /// Kept out of line so that the results array and the object in it do not stay reachable from
    /// the caller's stack frame, which would keep the weak reference alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference MakeGarbageObject()
    {
        var results = Lua.DoStringOrThrow("local c = Sample.Calculator() return c:Fresh()");
        return new WeakReference(results[0]);
    }

    [Fact]
    public void CollectingTheUserdataReleasesTheHostObject()
    {
        var weak = MakeGarbageObject();
        Assert.True(Lua.LiveObjectCount >= 1);
        // Lua finalises a userdata in one collection and frees it in a later one, hence two calls.
        // They must come before GC.Collect, since the host object can go only once the Lua state
        // no longer holds it.
        Lua.Collect();
        Lua.Collect();
        Assert.Equal(0, Lua.LiveObjectCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.IsAlive);
    }

    /// <summary>
    /// The first userdata is gone after the collection, so the second assignment has to make a new
    /// one for the same host object. The final count of 1 shows that the old entry did not stay
    /// behind.
    /// </summary>
    [Fact]
    public void AnObjectPushedAgainAfterItsUserdataWentGetsAWorkingNewOne()
    {
        var c = new Sample.Calculator(9);
        Lua["held"] = c;
        Lua.DoStringOrThrow("held = nil");
        Lua.Collect();
        Lua["held"] = c;
        Assert.Equal(9.0, Eval("return held.Value"));
        Assert.Equal(1, Lua.LiveObjectCount);
    }

    [Fact]
    public void DerivedClassesReachBaseMembers()
    {
        var go = new SceneObject("host");
        var spinner = go.AddComponent<Sample.Spinner>();
        Lua["spinner"] = spinner;
        // Only Spin and spins are particular to Spinner in this chunk; name, enabled, transform
        // and sceneObject are reached as inherited members.
        Assert.Equal([1.0, "host", true, true], Lua.DoStringOrThrow(
            "spinner:Spin() return spinner.spins, spinner.name, spinner.enabled, spinner.transform == spinner.sceneObject.transform"));
        Assert.Equal(1, spinner.spins);
    }

    [Fact]
    public void OptInAndHiddenMembersStayOutOfLua()
    {
        Assert.Equal(1.0, Eval("return Sample.Gadget().Visible"));
        // A member kept out of Lua gives the same error as a name that does not exist.
        Assert.Contains("no member named 'NotVisible'", Fails("return Sample.Gadget().NotVisible"));
        Assert.Contains("no member named 'Hidden'", Fails("Sample.Calculator():Hidden()"));
    }

    [Fact]
    public void StaticClassesAndTopLevelClassesHaveTheirStaticMembers()
    {
        Assert.Equal([8.0, "hi"], Lua.DoStringOrThrow("return Sample.Tools.Twice(4), TopLevelGreeter.Hello()"));
    }

    [Fact]
    public void ComponentsAreFoundByClassTableOrName()
    {
        // GetComponent takes the class table, the short name or the full path. The spin made
        // through s is seen through the last lookup, so both refer to one component.
        Assert.Equal([true, true, true, 1.0], Lua.DoStringOrThrow(
            "local go = Engine.SceneObject('a') local s = go:AddComponent(Sample.Spinner) s:Spin() " +
            "return go:GetComponent(Engine.Transform) == go.transform, go:GetComponent('Spinner') == s, " +
            "go:GetComponent('Sample.Spinner') == s, go:GetComponent(Sample.Spinner).spins"));
    }

    [Fact]
    public void TheEngineSurfaceMovesObjects()
    {
        // The parent is never moved, so the child's world x and y equal its local 1 and 2. As the
        // only child it has sibling index 0.
        Assert.Equal([true, 1.0, 2.0, "child", 0.0, 90.0], Lua.DoStringOrThrow(
            "local p = Engine.SceneObject('parent') local c = Engine.SceneObject('child') " +
            "c.transform:SetParent(p.transform) c.transform.localPosition = Vector3(1, 2, 3) " +
            "c.transform.localEulerAngles = Vector3.New(0, 0, 90) " +
            "return c.transform.parent == p.transform, c.transform.position.x, c.transform.position.y, " +
            "p.transform:Find('child').sceneObject.name, c.transform:GetSiblingIndex(), c.transform.localEulerAngles.z"));
    }
}
