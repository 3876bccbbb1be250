/*
 * Runs one Lua chunk against two sample classes and takes what the general path gives as the
 * expected value for the leaf path. For writes the class names into a chunk, and AsLeaf turns a
 * general error message into the one the leaf class should give. Further tests cover exceptions,
 * separate Lua states, inheritance, the engine's own leaves and running with the JIT off.
 */
namespace Pavrin.Lua.Tests.Binding;

/// <summary>
/// Leaf methods, called from Lua through the FFI, against the same methods through the general path:
/// Sample.LeafGauge against Sample.Gauge. In the chunks {C} stands for the class under test and {O} for the other.
/// </summary>
public sealed class LeafTests : LuaFixture
{
    const string Leaf = "Sample.LeafGauge", General = "Sample.Gauge";

    /// <summary>
    /// With leaf true, "g.Int({O}(), 1)" becomes "g.Int(Sample.Gauge(), 1)", an object of the wrong
    /// class. Neither class name contains a placeholder, so the second Replace cannot alter what
    /// the first one wrote.
    /// </summary>
    static string For(string chunk, bool leaf) =>
        chunk.Replace("{C}", leaf ? Leaf : General).Replace("{O}", leaf ? General : Leaf);

    /// <summary>A message of the general path as the leaf path must give it (the two class names swapped).</summary>
    static string AsLeaf(string message) => message.Replace(Leaf, "\u0001").Replace(General, Leaf).Replace("\u0001", General);

    // Each call runs in a loop long enough for LuaJIT to compile it, so the compiled FFI call and its
    // conversions are what is compared, not only the interpreter's.
    [Theory]
    [InlineData("g:Double(x)", "1")]
    [InlineData("g:Double(x)", "-2.5")]
    [InlineData("g:Double(x)", "1e300")]
    [InlineData("g:Double(x)", "0/0")]
    [InlineData("g:Double(x)", "'12.5'")]
    [InlineData("g:Single(x)", "0.1")]
    [InlineData("g:Single(x)", "-3.75")]
    [InlineData("g:Single(x)", "1e39")]
    [InlineData("g:Int(x)", "7")]
    [InlineData("g:Int(x)", "-7")]
    [InlineData("g:Int(x)", "2.7")]
    [InlineData("g:Int(x)", "-2.7")]
    [InlineData("g:Int(x)", "2147483647")]
    [InlineData("g:Int(x)", "-2147483648")]
    [InlineData("g:Int(x)", "2147483647.5")]
    [InlineData("g:Int(x)", "-2147483648.5")]
    [InlineData("g:Long(x)", "9007199254740992")]
    [InlineData("g:Long(x)", "-9007199254740992")]
    [InlineData("g:Long(x)", "123456789012.9")]
    [InlineData("g:Long(x)", "-5.5")]
    [InlineData("g:Not(x)", "true")]
    [InlineData("g:Not(x)", "false")]
    [InlineData("g:Not(x)", "nil")]
    [InlineData("g:Weigh(x, 3, true)", "2.5")]
    [InlineData("g:Weigh(x, -3.9, false)", "2.5")]
    [InlineData("select('#', g:Store(x)) + g.stored", "4.5")]
    [InlineData("{C}.Twice(x)", "21")]
    [InlineData("{C}.Twice(x)", "-1.5")]
    public void LeavesGiveTheResultsOfTheGeneralPath(string call, string argument)
    {
        // Only the value of the last pass is returned. The Store case adds the number of values
        // the call returns to g.stored, so it compares both the result count and the effect of the
        // write.
        var chunk = "local g = {C}() local x = " + argument + " local r for i = 1, 300 do r = " + call + " end return r";
        var general = Lua.DoStringOrThrow(For(chunk, leaf: false));
        // A NaN result, as the 0/0 case can give, still matches: boxed doubles are compared with
        // Equals, which treats two NaN values as equal.
        Assert.Equal(general, Lua.DoStringOrThrow(For(chunk, leaf: true)));
    }

    [Theory]
    [InlineData("g:Int('x')")]
    [InlineData("g:Int(2^31)")]
    [InlineData("g:Int(0/0)")]
    [InlineData("g:Int()")]
    [InlineData("g:Int(1, 2)")]
    [InlineData("g.Int(1)")]
    [InlineData("g.Int({O}(), 1)")]
    [InlineData("g:Not({})")]
    [InlineData("g:Weigh(1, 2, 'yes')")]
    [InlineData("{C}.Twice('a')")]
    [InlineData("{C}:Twice(1)")]
    // A released handle: the userdata outlives its object (as when its finaliser has already run).
    [InlineData("getmetatable(g).__gc(g) g:Int(1)")]
    public void WrongCallsFailWithTheMessageOfTheGeneralPath(string call)
    {
        var chunk = "local g = {C}() " + call;
        var general = Fails(For(chunk, leaf: false));
        // Proves that the failure comes from the bound class. Without it, a chunk with a syntax
        // error would fail alike on both sides and pass.
        Assert.Contains("Sample.Gauge.", general);
        Assert.Equal(AsLeaf(general), Fails(For(chunk, leaf: true)));
    }

    [Fact]
    public void AnExceptionInALeafIsRaisedAtTheCallingLineAndTheStateGoesOn()
    {
        // i % 100 is 0 at 100, 200 and 300, so three calls raise and the other 297 each add
        // Root(4) = 2, which makes 594. The last message kept is the one for -300, and Root(9) = 3
        // shows that calls still work afterwards. Errors and results alternate within one loop, so
        // an error left over from one pass would show in the next.
        const string chunk =
            "local g = {C}() local sum, errors, last = 0, 0, nil " +
            "for i = 1, 300 do " +
            "  local ok, r = pcall(g.Root, g, i % 100 == 0 and -i or 4) " +
            "  if ok then sum = sum + r else errors = errors + 1 last = r end " +
            "end " +
            "return sum, errors, last, g:Root(9)";
        // The message has no position in front because pcall calls Root directly, with no Lua line
        // in between.
        Assert.Equal([594.0, 3.0, "Sample.LeafGauge.Root: System.InvalidOperationException: negative: -300", 3.0],
            Lua.DoStringOrThrow(For(chunk, leaf: true)));
        // Index 2 is the third returned value, the last caught message.
        Assert.Equal(AsLeaf((string)Lua.DoStringOrThrow(For(chunk, leaf: false))[2]!), Lua.DoStringOrThrow(For(chunk, leaf: true))[2]);

        // Here a line of the script makes the call without pcall, so the message opens with that
        // line, the second of the chunk.
        var e = Assert.Throws<LuaException>(() => Lua.DoStringOrThrow("local g = Sample.LeafGauge()\ng:Root(-1)", "caller"));
        Assert.StartsWith("[string \"caller\"]:2: Sample.LeafGauge.Root: System.InvalidOperationException: negative: -1", e.Message);
        Assert.Equal(2.0, Eval("return Sample.LeafGauge():Root(4)"));
    }

    [Fact]
    public void EachStateHasItsOwnLeafErrors()
    {
        // A second state lives beside the fixture's one, and the calls below switch between the
        // two.
        using var other = LuaState.Open();
        // Capital X and Y occur nowhere else in the chunk, so a plain Replace fills them in.
        const string chunk = "local g = Sample.LeafGauge() local ok, e = pcall(g.Root, g, X) return ok, e, g:Root(16), Sample.LeafGauge.Twice(Y)";
        Assert.Equal([false, "Sample.LeafGauge.Root: System.InvalidOperationException: negative: -4", 4.0, 6.0],
            other.DoStringOrThrow(chunk.Replace("X", "-4").Replace("Y", "3")));
        // The other state has just raised an error for -4; this one must not see it, so Root(9)
        // gives true and 3, and Twice(4) gives 8.
        Assert.Equal([true, 3.0, 4.0, 8.0], Lua.DoStringOrThrow(chunk.Replace("X", "9").Replace("Y", "4")));
        // "negative: -5" is 12 characters long, so the range takes the end of the message. It must
        // be the new error, not the earlier one for -4.
        Assert.Equal("negative: -5", ((string)other.DoStringOrThrow(chunk.Replace("X", "-5").Replace("Y", "1"))[1]!)[^12..]);
    }

    [Theory]
    [InlineData("Sample.LeafGauge():ThroughEntry()", true)]
    [InlineData("Sample.LeafGauge.StaticThroughEntry()", true)]
    [InlineData("Sample.LeafGaugeChild():ThroughEntry()", true)]
    [InlineData("Sample.Gauge():ThroughEntry()", false)]
    [InlineData("Sample.Gauge.StaticThroughEntry()", false)]
    public void WithTheJitAndTheFfiOnLeavesAreCalledThroughTheirTypedEntry(string call, bool throughEntry)
    {
        // Checked first, so that a state opened without the JIT fails here and not as a puzzling
        // result of the call below.
        Assert.True(Lua.JitEnabled);
        Assert.Equal(throughEntry, Eval("local r for i = 1, 300 do r = " + call + " end return r"));
    }

    // The child's functions check the child's metatable; given a base object they take the general path,
    // which, as for every inherited method, takes any LeafGauge.
    [Fact]
    public void InheritedLeavesAreLeavesOfTheDerivedClass()
    {
        // c:Int(5.5) drops the fraction and gives 5. The last two calls pass the base object b to
        // functions taken from the child: Int still answers 1, but ThroughEntry reports false
        // because the typed entry was not used.
        Assert.Equal([5.0, 7.5, true, 1.0, false],
            Lua.DoStringOrThrow(
                "local c, b = Sample.LeafGaugeChild(), Sample.LeafGauge() local x, y for i = 1, 300 do x, y = c:Int(5.5), c:Weigh(2.5, 3, true) end " +
                "return x, y, c:ThroughEntry(), c.Int(b, 1), c.ThroughEntry(b)"));
    }

    [Fact]
    public void TheEngineLeavesAnswerAsTheirMethods()
    {
        // Sibling indexes start at 0, so GetChild(2), the last of three children, must report 2.
        var parent = new Engine.SceneObject("parent");
        for (var i = 0; i < 3; i++) new Engine.SceneObject("child" + i).transform.SetParent(parent.transform);
        // The tap has to come before Step, because the frame that Step runs is what makes it
        // visible to Input.
        Engine.Input.Simulated.TapButton(1);
        new Engine.EngineLoop(new Engine.ManualClock(1 / 30.0)).Step();
        Lua["last"] = parent.transform.GetChild(2);
        // A tap is pressed and released within one frame: down and up are both true for button 1
        // while held is false. Button 0 was not touched.
        Assert.Equal([2.0, true, true, false, false],
            Lua.DoStringOrThrow(
                "local I, r = Engine.Input, {} for i = 1, 300 do " +
                "r = { last:GetSiblingIndex(), I.GetMouseButtonDown(1), I.GetMouseButtonUp(1), I.GetMouseButton(1), I.GetMouseButtonDown(0) } end " +
                "return unpack(r)"));
    }

    [Fact]
    public void TheEngineDeclaresItsLeavesOnItsMethods()
    {
        // The dump does not show leaves: a lost mark would only make these calls slower.
        LuaRegistry.Include(typeof(LuaState).Assembly);
        // Keeps only classes from the engine's assembly, which leaves the sample leaves out, and
        // sorts by ordinal so that the order of registration does not matter. A leaf added to or
        // removed from the engine must be changed in the list below too.
        var leaves = LuaRegistry.All.Where(c => c.Type.Assembly == typeof(Engine.Log).Assembly)
            .SelectMany(c => c.Built.Leaves.Select(l => c.Path + "." + l.name + " " + l.shape))
            .Order(StringComparer.Ordinal);
        Assert.Equal(["Engine.Input.GetMouseButton b:i", "Engine.Input.GetMouseButtonDown b:i", "Engine.Input.GetMouseButtonUp b:i",
            "Engine.Rigidbody2D.IsAwake b:", "Engine.Rigidbody2D.IsSleeping b:", "Engine.Transform.GetSiblingIndex i:"], leaves);
    }

    [Fact]
    public void LeavesWorkWithTheJitOff()
    {
        // In the middle of a return list Lua keeps just the first value of a call, so jit.status()
        // gives only its on/off flag, here false. select(2, ...) skips pcall's own false and
        // leaves the message.
        Assert.Equal([false, 7.5, 2.0, true, 4.0,
                "Sample.LeafGauge.Int: bad argument #1 'x' (number expected, got string); called with (Sample.LeafGauge, string)"],
            Lua.DoStringOrThrow(
                "jit.off() local g = Sample.LeafGauge() local r for i = 1, 100 do r = g:Weigh(2.5, 3, true) end " +
                "return jit.status(), r, g:Int(2.7), g:Not(false), Sample.LeafGauge.Twice(2), select(2, pcall(g.Int, g, 'x'))"));
    }
}
