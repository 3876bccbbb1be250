/*
 * Exercises the host-side handles to Lua functions and tables: equality, release, calls and raw
 * table access. A handle stands for a numbered registry slot, and most tests define globals in a
 * script, fetch handles to them and compare what the host sees with what Lua holds. Release has
 * two paths: Dispose frees at once, while a finalised handle only queues its number until the next
 * call into the state.
 */
using System.Runtime.CompilerServices;

namespace Pavrin.Lua.Tests.Refs;

public sealed class LuaRefTests : LuaFixture
{
    [Fact]
    public void TwoReferencesToOneValueAreEqualWhateverTheirNumbers()
    {
        Lua.DoStringOrThrow("function f() end; function g() end; t = {}; u = {}");
        using var f1 = Lua.GetFunction("f")!;
        using var f2 = Lua.GetFunction("f")!;
        using var g = Lua.GetFunction("g")!;
        using var t1 = Lua.GetTable("t")!;
        using var t2 = Lua.GetTable("t")!;
        using var u = Lua.GetTable("u")!;
        // Both handles are alive, so they hold different slots for the same Lua function. Equality
        // and hash codes must therefore depend on the Lua value and not on the number.
        Assert.NotEqual(f1.Reference, f2.Reference);
        Assert.True(f1 == f2);
        Assert.Equal(f1.GetHashCode(), f2.GetHashCode());
        Assert.False(f1 == g);
        Assert.True(t1.Equals(t2));
        Assert.False(t1.Equals(u));
        Assert.False(LuaRef.AreSame(f1, t1));
    }

    [Fact]
    public void ReleasedReferencesCompareEqualOnlyToNone()
    {
        Lua.DoStringOrThrow("function f() end");
        var f = Lua.GetFunction("f")!;
        using var live = Lua.GetFunction("f")!;
        f.Dispose();
        Assert.False(f.IsAlive);
        // A released handle counts as no value, so it matches null but not a live handle to the
        // same function it once held.
        Assert.True(LuaRef.AreSame(f, null));
        Assert.False(LuaRef.AreSame(f, live));
        Assert.False(LuaRef.AreSame(null, live));
        Assert.False(f.Call());
        Assert.Contains("released", Assert.Single(Errors));
        f.Dispose();
    }

    /// <summary>
    /// Kept out of line so that the caller's frame holds no reference to the handle. If it were
    /// inlined, the object could stay reachable and the collection below would not finalise it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    int DropReference()
    {
        var fn = Lua.GetFunction("f")!;
        return fn.Reference;
    }

    [Fact]
    public void AFinalisedReferenceIsQueuedAndReleasedOnTheNextCall()
    {
        Lua.DoStringOrThrow("function f() end");
        var number = DropReference();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The finaliser runs on another thread and only queues the number; the release happens
        // when the state is next used, here by DoStringOrThrow.
        Assert.Equal(1, Lua.PendingReleaseCount);
        Lua.DoStringOrThrow("return 1");
        Assert.Equal(0, Lua.PendingReleaseCount);
        // Lua reuses the freed registry slot first: proof that it was released.
        using var next = Lua.GetFunction("f")!;
        Assert.Equal(number, next.Reference);
    }

    [Fact]
    public void ReferencesDieWithTheirState()
    {
        var s = LuaState.Open();
        s.DoStringOrThrow("function f() return 1 end");
        var f = s.GetFunction("f")!;
        s.Dispose();
        Assert.False(f.IsAlive);
        // Disposing a handle after its state has closed must not throw.
        f.Dispose();
    }

    [Fact]
    public void FunctionsAreCalledWithArgumentsAndGiveResults()
    {
        Lua.DoStringOrThrow("function add(a, b) return a + b end; function pair(a) return a, a * 2 end; function note(s) seen = s end");
        using var add = Lua.GetFunction("add")!;
        using var pair = Lua.GetFunction("pair")!;
        using var note = Lua.GetFunction("note")!;
        Assert.Equal(5, add.Invoke<int, int, int>(2, 3));
        Assert.Equal([4.0, 8.0], pair.CallOrThrow(4));
        Assert.True(note.Call("hello"));
        Assert.Equal("hello", Lua["seen"]);
        // The list is spread into arguments: note receives the string, not the array.
        Assert.True(note.CallWith(new object?[] { "from a list" }));
        Assert.Equal("from a list", Lua["seen"]);
    }

    [Fact]
    public void AFailingCallLogsOrThrowsWithTheTraceback()
    {
        Lua.DoStringOrThrow("function bad() error('nope') end");
        using var bad = Lua.GetFunction("bad")!;
        Assert.False(bad.Call());
        Assert.Contains("stack traceback:", Assert.Single(Errors));
        Assert.Equal(0, bad.Invoke<int>());
        var e = Assert.Throws<LuaException>(() => bad.CallOrThrow());
        Assert.Contains("nope", e.Message);
        Assert.Contains("in function", e.LuaTraceback);
        Assert.Contains(e.Message, e.LuaTraceback);
    }

    [Fact]
    public void TablesAreReadAndWrittenRaw()
    {
        // The __index handler raises an error, so reading a missing key as null shows that the
        // metatable was bypassed.
        Lua.DoStringOrThrow("t = setmetatable({ 'a', 'b', name = 'x' }, { __index = function() error('no metamethods here') end })");
        using var t = Lua.GetTable("t")!;
        Assert.Equal("a", t[1]);
        Assert.Equal(2, t.Length);
        Assert.Null(t["missing"]);
        t["name"] = "y";
        Assert.Equal("y", Eval("return rawget(t, 'name')"));
    }
}
