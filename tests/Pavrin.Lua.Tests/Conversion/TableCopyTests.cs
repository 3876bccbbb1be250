/*
 * Checks the copying of Lua tables into dictionaries, lists and arrays, both as arguments and as
 * function results. Sample.Collector receives the collections, and its Show method turns them into
 * text with sorted keys, so the expected strings don't depend on Lua's table order. The error
 * cases cover tables that don't fit and the path by which the message names the bad entry.
 * Collector keeps two static values, which Dispose clears after each test.
 */
using Sample;

namespace Pavrin.Lua.Tests.Conversion;

/// <summary>Lua tables passed where the host takes a dictionary, a list or an array.</summary>
public sealed class TableCopyTests : LuaFixture
{
    /// <summary>
    /// Where the target is `object`, the table's keys decide: 1..n without gaps gives a list,
    /// anything else a string-keyed map, and an empty table a map. Elements are converted too: '3'
    /// counts as 3 in a sum (1 + 2.5 + 3 = 6.5), and 2.9 becomes the int 2.
    /// </summary>
    [Theory]
    [InlineData("c:Map({ a = 'x', n = 2, yes = true })", "{a=x,n=2,yes=True}")]
    [InlineData("c:Map({})", "{}")]
    [InlineData("c:Map({ a = { b = { c = 'deep' } }, l = { 1, 'two', { k = 3 } } })", "{a={b={c=deep}},l=[1,two,{k=3}]}")]
    [InlineData("c:Map({ e = {}, v = Vector2(1, 2) })", "{e={},v=<1, 2>}")]
    [InlineData("c:Interface({ a = 1 })", "{a=1}")]
    [InlineData("c:Interface(nil)", "null")]
    [InlineData("c:Names({ 'a', 'b', 3 })", "a,b,3")]
    [InlineData("c:Names({})", "")]
    [InlineData("c:Sum({ 1, 2.5, '3' })", 6.5)]
    [InlineData("c:Counts({ 1, 2.9, -3 })", "List`1:1,2,-3")]
    [InlineData("c:Flags({ true, false })", "True,False")]
    [InlineData("c:Items({ 1, { 2, { 3 } }, {}, { [1] = 'a', [2] = 'b' } })", "[1,[2,[3]],{},[a,b]]")]
    public void Tables_convert_to_new_host_collections(string call, object expected) =>
        Assert.Equal(expected, Eval("local c = Sample.Collector() return " + call));

    /// <summary>
    /// Each row gives a part of the message, since the check is Contains. In `{ a = { 1, nil, 3 }
    /// }` the gap rules out a list, so the inner table is read as a map and its number key 1 is
    /// refused. A typed list reports the missing index instead. 1e10 is a number but doesn't fit an
    /// int, so the message gives the range.
    /// </summary>
    [Theory]
    [InlineData("c:Map({ [1] = 'x' })", "Sample.Collector.Map: bad argument #1 'map' (key 1 (number) is not a string); called with (Sample.Collector, table)")]
    [InlineData("c:Map({ a = { b = { [true] = 1 } } })", "(at [\"a\"][\"b\"]: key true (boolean) is not a string)")]
    [InlineData("c:Map({ a = { 1, nil, 3 } })", "(at [\"a\"]: key 1 (number) is not a string)")]
    [InlineData("c:Map({ [{}] = 1 })", "(a table key is not a string)")]
    [InlineData("c:Map(5)", "bad argument #1 'map' (table expected, got number)")]
    [InlineData("c:Names({ 'a', 'b', {} })", "Sample.Collector.Names: bad argument #1 'names' (element [3]: string expected, got table); called with (Sample.Collector, table)")]
    [InlineData("c:Sum({ 1, nil, 3 })", "bad argument #1 'values' (a list needs the keys 1..n: index 2 is missing)")]
    [InlineData("c:Sum({ [2] = 1 })", "(a list needs the keys 1..n: index 1 is missing)")]
    [InlineData("c:Sum({ 1, 2, x = 3 })", "(a list needs the keys 1..n: key 'x' (string) is not an index)")]
    [InlineData("c:Sum({ 1, [2.5] = 2 })", "(a list needs the keys 1..n: key 2.5 (number) is not an index)")]
    [InlineData("c:Sum({ 1, 'x' })", "(element [2]: number expected, got string)")]
    [InlineData("c:Counts({ 1, 1e10 })", "(element [2]: number from -2147483648 to 2147483647 expected, got number)")]
    [InlineData("c:Flags({ true, 1 })", "(element [2]: boolean expected, got number)")]
    [InlineData("c:Items({ { 1, { [false] = 1 } } })", "(at [1][2]: key false (boolean) is not a string)")]
    public void A_table_that_does_not_fit_is_an_error_naming_the_parameter_and_the_place(string call, string error) =>
        Assert.Contains(error, Fails("local c = Sample.Collector() return " + call));

    [Fact]
    public void A_table_that_contains_itself_is_refused()
    {
        // A cycle has no end to copy, so a depth limit stops it; the message still shows the path
        // walked, one `["me"]` per level.
        Assert.Contains("(at [\"me\"][\"me\"]", Fails("local t = {} t.me = t return Sample.Collector():Map(t)"));
        Assert.Contains("nested deeper than", Fails("local t = {} t.me = t return Sample.Collector():Map(t)"));
    }

    [Fact]
    public void The_conversion_is_a_copy_and_a_host_collection_passes_as_itself()
    {
        // The tables are changed only after the assignment. None of those changes may show in the
        // host collections, not even the one inside the nested `l`.
        Lua.DoStringOrThrow("t = { a = 'x', l = { 1 } } Sample.Collector.Stored = t " +
                            "n = { 'p' } Sample.Collector.StoredNames = n " +
                            "t.a = 'changed' t.l[2] = 2 t.b = 1 n[2] = 'q'");
        Assert.Equal("{a=x,l=[1]}", Collector.Show(Collector.Stored));
        Assert.Equal(["p"], Collector.StoredNames!);

        var stored = Collector.Stored;
        var names = Collector.StoredNames;
        // Reading the property gives Lua the host collection itself, not a table, so assigning it
        // back keeps the same object. Writing `c` through it changes the host's dictionary
        // directly.
        Lua.DoStringOrThrow("Sample.Collector.Stored = Sample.Collector.Stored " +
                            "Sample.Collector.StoredNames = Sample.Collector.StoredNames " +
                            "Sample.Collector.Stored.c = 'host map'");
        Assert.Same(stored, Collector.Stored);
        Assert.Same(names, Collector.StoredNames);
        Assert.Equal("host map", Collector.Stored!["c"]);
        Lua.DoStringOrThrow("Sample.Collector.Stored = nil");
        Assert.Null(Collector.Stored);
    }

    /// <summary>
    /// Pick has a LuaTable and a Dictionary overload, and both a table and nil go to the first.
    /// Take has no LuaTable form, so the table is converted to its List parameter.
    /// </summary>
    [Theory]
    [InlineData("c:Pick({ a = 1 })", "LuaTable")]
    [InlineData("c:Pick(nil)", "LuaTable")]
    [InlineData("c:Take({ 'a', 'b' })", "list a,b")]
    [InlineData("c:Take(2)", "number")]
    public void Overloads_prefer_a_LuaTable_parameter_and_otherwise_take_the_collection(string call, string picked) =>
        Assert.Equal(picked, Eval("local c = Sample.Collector() return " + call));

    [Fact]
    public void Results_of_Lua_functions_convert_by_the_same_rules()
    {
        Lua.DoStringOrThrow("function map() return { a = { 1, 2 }, b = {} } end function list() return { 'x', 'y' } end " +
                            "function holey() return { 1, nil, 3 } end");
        using var map = Lua.GetFunction("map")!;
        using var list = Lua.GetFunction("list")!;
        using var holey = Lua.GetFunction("holey")!;
        Assert.Equal("{a=[1,2],b={}}", Collector.Show(map.Invoke<Dictionary<string, object?>>()));
        Assert.Equal(["x", "y"], list.Invoke<IList<string>>()!);
        Assert.Equal(["x", "y"], list.Invoke<string[]>()!);
        // Index 2 is missing, so the result can't become a list; Invoke then gives null and does
        // not throw.
        Assert.Null(holey.Invoke<List<double>>());
    }

    /// <summary>
    /// Static values would otherwise carry over into the next test. They are cleared before the
    /// base class disposes its own state.
    /// </summary>
    public override void Dispose()
    {
        Collector.Stored = null;
        Collector.StoredNames = null;
        base.Dispose();
    }
}
