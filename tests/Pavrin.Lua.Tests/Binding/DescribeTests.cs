/*
 * Parses the JSON text that LuaRegistry.DescribeAll returns and checks the entries it holds for
 * some sample and engine classes. Class finds a class by its path, and Member then finds one of
 * its members by name and kind. The elements they return read from the JsonDocument, so they must
 * be used while it is still open.
 */
using System.Text.Json;

namespace Pavrin.Lua.Tests.Binding;

public sealed class DescribeTests
{
    static JsonElement Class(JsonDocument doc, string path) =>
        doc.RootElement.GetProperty("classes").EnumerateArray().Single(c => c.GetProperty("path").GetString() == path);

    /// <summary>
    /// Single throws when nothing or more than one entry matches, so a lookup also proves that the
    /// overloads of a method share one entry.
    /// </summary>
    static JsonElement Member(JsonElement cls, string name, string kind) =>
        cls.GetProperty("members").EnumerateArray().Single(m => m.GetProperty("name").GetString() == name && m.GetProperty("kind").GetString() == kind);

    [Fact]
    public void EveryRegisteredClassIsDescribedWithItsMembers()
    {
        using var doc = JsonDocument.Parse(LuaRegistry.DescribeAll());
        var calc = Class(doc, "Sample.Calculator");
        Assert.Equal("class", calc.GetProperty("kind").GetString());
        var add = Member(calc, "Add", "method");
        Assert.False(add.GetProperty("static").GetBoolean());
        var overloads = add.GetProperty("overloads").EnumerateArray().ToList();
        Assert.Equal(3, overloads.Count);
        // The length is tested first because indexing past the end of a JSON array throws, and Add
        // also has overloads with fewer parameters.
        Assert.Contains(overloads, o => o.GetProperty("params").GetArrayLength() == 2 &&
                                        o.GetProperty("params")[1].GetProperty("name").GetString() == "b" &&
                                        o.GetProperty("returns").GetString() == "double");
        var version = Member(calc, "Version", "property");
        Assert.True(version.GetProperty("static").GetBoolean());
        Assert.True(version.GetProperty("read").GetBoolean());
        Assert.False(version.GetProperty("write").GetBoolean());
        Assert.True(Member(calc, "Label", "field").GetProperty("write").GetBoolean());
        Assert.Equal("System.Action<string>", Member(calc, "changed", "event").GetProperty("type").GetString());
        Assert.Equal(2.0, Member(Class(doc, "Sample.Shade"), "Dark", "enumValue").GetProperty("value").GetDouble());
        Assert.Equal("Engine.Component", Class(doc, "Sample.Spinner").GetProperty("base").GetString());
        Assert.Equal("static class", Class(doc, "Engine.Time").GetProperty("kind").GetString());
        // Searches the member list by name alone, so Hidden may not appear under another kind
        // either.
        Assert.DoesNotContain(calc.GetProperty("members").EnumerateArray(), m => m.GetProperty("name").GetString() == "Hidden");
    }

    [Fact]
    public void TheDescriptionIsStable()
    {
        Assert.Equal(LuaRegistry.DescribeAll(), LuaRegistry.DescribeAll());
    }
}
