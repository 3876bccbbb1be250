/*
 * Checks how values change form between .NET and Lua, mostly by sending them through
 * Sample.Calculator methods that return their argument or a simple function of it. Values enter as
 * globals set through the `Lua` indexer, as script literals or as method results, and come back
 * through Eval or DoStringOrThrow. Numbers come back as doubles, which is why the expected values
 * are written as 6.0 and not 6.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Lua.Tests.Conversion;

public sealed class ConversionTests : LuaFixture
{
    [Theory]
    [InlineData("plain")]
    [InlineData("")]
    [InlineData("最终的 ünïcödé 🎈")]
    public void StringsTravelAsUtf8BothWays(string text)
    {
        Lua["s"] = text;
        Assert.Equal(text, Eval("return Sample.Calculator():Echo(s)"));
        // Lua's length operator counts bytes, not characters: 最终的 is 3 characters but 9 bytes.
        Assert.Equal((double)System.Text.Encoding.UTF8.GetByteCount(text), Eval("return #s"));
    }

    [Fact]
    public void ByteArraysTravelAsBinarySafeStrings()
    {
        // The zeros and the bytes above 127 would be lost or altered if the data were treated as
        // zero-terminated or decoded text.
        byte[] data = [0, 255, 10, 0, 128, 65];
        Lua["data"] = data;
        Assert.Equal([6.0, 0.0, 255.0], Lua.DoStringOrThrow("return #data, data:byte(1), data:byte(2)"));
        Assert.Equal([4.0, 0.0, 2.0, 1.0, 0.0], Lua.DoStringOrThrow(
            "local r = Sample.Calculator():Reverse('\\0\\1\\2\\0') return #r, r:byte(1, 4)"));
        // Four bytes are counted past the embedded zero, and nil arrives as a null array, for
        // which Length returns -1.
        Assert.Equal([4.0, -1.0], Lua.DoStringOrThrow("local c = Sample.Calculator() return c:Length('a\\0bc'), c:Length(nil)"));
        Assert.Equal([65.0, 128.0, 0.0, 10.0, 255.0, 0.0], Lua.DoStringOrThrow("return Sample.Calculator():Reverse(data):byte(1, -1)"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-12345)]
    [InlineData(int.MaxValue)]
    public void IntegersRoundTrip(int value)
    {
        Lua["v"] = value;
        Assert.Equal((double)value, Eval("return Sample.Calculator():Index(v)"));
    }

    [Fact]
    public void NumbersOfEveryWidthBecomeLuaNumbers()
    {
        Lua["a"] = 1.5f;
        // Too large for an int, yet below 2^53, so a double holds it exactly on the way in and
        // out.
        Lua["b"] = 1L << 40;
        Lua["c"] = (byte)7;
        Lua["d"] = Sample.Shade.Dark;
        Assert.Equal([1.5, (double)(1L << 40), 7.0, 2.0], Lua.DoStringOrThrow("return a, Sample.Calculator():Big(b), c, d"));
    }

    [Fact]
    public void VectorsQuaternionsAndColoursAreTablesWithMethods()
    {
        // Half gets a plain table with x and y, so the Vector2 metatable is not needed on the way
        // in. Results do carry their type's metatable, as the comparison with `Vector3` shows.
        Assert.Equal([2.0, 4.0, 6.0, "(1, 2)", 0.5, true], Lua.DoStringOrThrow(
            "local c = Sample.Calculator() local v = c:Scale(Vector3(1, 2, 3), 2) local h = c:Half({ x = 2, y = 4 }) " +
            "local col = c:Dim(Color(1, 1, 1, 1)) " +
            "return v.x, v.y, v.z, tostring(h), col.a, getmetatable(v) == Vector3"));
        // A roll of π/2 is the same turn about z as Euler(0, 0, 90), with z and w both near
        // 0.7071. The tolerance absorbs float rounding.
        Lua["q"] = Quaternion.CreateFromYawPitchRoll(0, 0, MathF.PI / 2);
        Assert.Equal(true, Eval("local e = Quaternion.Euler(0, 0, 90) return math.abs(e.z - q.z) < 1e-6 and math.abs(e.w - q.w) < 1e-6"));
        // A quarter turn about z takes (1, 0, 0) to (0, 1, 0), so y must be near 1.
        Assert.Equal(true, Eval("local r = Quaternion.Euler(0, 0, 90) * Vector3.right return math.abs(r.y - 1) < 1e-6"));
        Assert.Equal(new Color(1, 0, 0, 1), Lua.DoStringOrThrow("return Color.red")[0]);
        Assert.Equal(new Vector3(1, 1, 0), Lua.DoStringOrThrow("return Vector3.one - Vector3.forward")[0]);
    }

    [Fact]
    public void ListsAndArraysAreZeroBasedUserdataWithCountAndPairs()
    {
        // Indices stay those of the host, from 0 to Count - 1, in `pairs` as well. Both `Count`
        // and `#` give 3.
        Assert.Equal([3.0, 3.0, "a", "c", 30.0, 3.0, "0=a,1=b,2=c,"], Lua.DoStringOrThrow(
            "local c = Sample.Calculator() local l = c:Names() local n = c:Numbers() " +
            "local seen = '' for i, v in pairs(l) do seen = seen .. i .. '=' .. v .. ',' end " +
            "return l.Count, #l, l[0], l[2], n[2], n.Length, seen"));
        Assert.Contains("out of range", Fails("return Sample.Calculator():Names()[3]"));
        Assert.Equal("x", Eval("local l = Sample.Calculator():Names() l[1] = 'x' return l[1]"));
        Assert.Equal(3.0, Eval("return #Sample.Calculator():Names():ToTable()"));
    }

    [Fact]
    public void MapsAreIndexedByKeyAndIterateWithPairs()
    {
        // A missing key reads as nil, while a list index out of range raises an error.
        Assert.Equal([2.0, 1.0, null, true, false, 3.0], Lua.DoStringOrThrow(
            "local m = Sample.Calculator():Map() local sum = 0 for k, v in pairs(m) do sum = sum + v end " +
            "return m.Count, m['one'], m['none'], m:ContainsKey('two'), m:ContainsKey('x'), sum"));
    }

    [Fact]
    public void TablesAndFunctionsBecomeReferencesAndArraysConvertFromTables()
    {
        // Kind takes an object, so it reports the type the binding picks when the parameter asks
        // for none in particular.
        Assert.Equal(["LuaTable", "LuaFunction", "Double", "Boolean", "null", "Vector3"], Lua.DoStringOrThrow(
            "local c = Sample.Calculator() return c:Kind({}), c:Kind(print), c:Kind(1), c:Kind(true), c:Kind(nil), c:Kind(Vector3.zero)"));
        Assert.Equal("a|b|c", Eval("return Sample.Calculator():Join({ 'a', 'b', 'c' })"));
        Assert.Equal(42.0, Eval("return Sample.Calculator():CallBack(function(x) return x * 2 end, 21)"));
    }

    [Fact]
    public void HostValuesComeBackFromLuaTyped()
    {
        var results = Lua.DoStringOrThrow("return {}, function() end, Sample.Calculator(2), Vector2(1, 2)");
        using var t = Assert.IsType<LuaTable>(results[0]);
        using var f = Assert.IsType<LuaFunction>(results[1]);
        // The calculator comes back as the host object itself, while the table and function arrive
        // as reference wrappers that the test disposes.
        Assert.Equal(2.0, Assert.IsType<Sample.Calculator>(results[2]).Value);
        Assert.Equal(new Vector2(1, 2), results[3]);
    }
}
