/*
 * Pins down the version record: how two version strings compare, how the JSON file is read and
 * written, what is refused and with which message, and how Lua scripts reach a resource entry. The
 * JSON tests go through Decode and Encode and compare exact text, so key order, defaults and
 * escaping are part of the contract. Full is the complete sample shared by the decoding test and
 * the refusal test, which uses it as the state that a failed Decode must preserve.
 */
using Framework;
using Pavrin.Framework.Tests.script;
using Pavrin.Lua;
using Version = Framework.Version;

namespace Pavrin.Framework.Tests.Startup;

public sealed class VersionTests
{
    [Theory]
    [InlineData("1.2.10", "1.2.9", true)]
    [InlineData("1.2.9", "1.2.9", false)]
    [InlineData("2.0.0", "1.99.99", true)]
    [InlineData("1.99.99", "2.0.0", false)]
    [InlineData("1.10.0", "1.9.9", true)]
    [InlineData("1.2.3.9", "1.2.3.1", false)]
    [InlineData("1.3.0", "1.2.5", true)]
    [InlineData(" 1.+2. 3", "1.2.2", true)]
    [InlineData("1.2.0", "1.2.00", false)]
    // Fewer than three parts: the missing ones count as 0.
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.3", "1.2.9", true)]
    [InlineData("2", "1.9.9", true)]
    [InlineData("1.2.1", "1.2", true)]
    // A part that is not a decimal integer: never newer, never an exception.
    [InlineData("1.x.0", "1.0.0", false)]
    [InlineData("1.0.0", "1.x.0", false)]
    [InlineData("", "1.0.0", false)]
    [InlineData("1..1", "1.0.0", false)]
    [InlineData("99999999999.0.0", "1.0.0", false)]
    [InlineData(null, "1.0.0", false)]
    [InlineData("1.0.0", null, false)]
    public void CompareVersion_tells_whether_the_first_is_newer_on_three_numeric_parts(string? version1, string? version2, bool newer) =>
        Assert.Equal(newer, Version.CompareVersion(version1, version2));

    /// <summary>
    /// The second size, 2147483647, is the largest accepted; one more is refused below. The first
    /// entry omits forceUpdate to exercise its default.
    /// </summary>
    const string Full = """
        {"version":"1.2.0","resUrl":"http://h/res","forceUpdate":true,"foreceVersion":"1.1.0","appUrl":"http://h/app",
         "resVersions":[{"version":"1.2.0.1","url":"a.zip","md5":"aa","size":10},
                        {"version":"1.2.0.2","url":"b.zip","md5":"bb","size":2147483647,"forceUpdate":true}]}
        """;

    [Fact]
    public void A_full_file_decodes_in_order_and_encodes_compactly_with_every_key_in_order()
    {
        var v = new Version();
        v.Decode(Full);
        Assert.Equal(("1.2.0", "http://h/res", true, "1.1.0", "http://h/app"), (v.version, v.resUrl, v.forceUpdate, v.foreceVersion, v.appUrl));
        Assert.Equal(2, v.resVersionCount);
        var second = v.GetResVersion(1);
        Assert.Equal(("1.2.0.2", "b.zip", "bb", 2147483647L, true), (second.version, second.url, second.md5, second.size, second.forceUpdate));
        Assert.False(v.GetResVersion(0).forceUpdate);

        // The omitted flag of the first entry is written out as false, and the sample's line
        // breaks and indentation are gone.
        Assert.Equal("""{"version":"1.2.0","resUrl":"http://h/res","forceUpdate":true,"foreceVersion":"1.1.0","appUrl":"http://h/app","resVersions":[{"version":"1.2.0.1","url":"a.zip","md5":"aa","size":10,"forceUpdate":false},{"version":"1.2.0.2","url":"b.zip","md5":"bb","size":2147483647,"forceUpdate":true}]}""",
            v.Encode());
    }

    [Fact]
    public void Absent_optional_keys_read_as_empty_and_false_and_are_written_back()
    {
        var v = new Version();
        // Covers both ways of lacking a value: appUrl is null and foreceVersion is absent, and
        // both become an empty string. A null in the required version key is refused instead.
        v.Decode("""{"version":"1.0.0","resUrl":"r","appUrl":null,"resVersions":[]}""");
        Assert.Equal((string.Empty, string.Empty, false), (v.appUrl, v.foreceVersion, v.forceUpdate));
        Assert.Equal("""{"version":"1.0.0","resUrl":"r","forceUpdate":false,"foreceVersion":"","appUrl":"","resVersions":[]}""", v.Encode());
    }

    [Fact]
    public void Scalars_other_than_strings_are_taken_as_their_text_and_text_is_written_unescaped()
    {
        var v = new Version();
        // The unquoted 1.5, 7 and true keep their JSON spelling as strings. A size of 0 is valid,
        // being the lower end of the range.
        v.Decode("""{"version":1.5,"resUrl":"http://h/资源?a=1&b=<2>","resVersions":[{"version":7,"url":"u","md5":true,"size":0}]}""");
        Assert.Equal(("1.5", "7", "true"), (v.version, v.GetResVersion(0).version, v.GetResVersion(0).md5));
        var again = new Version();
        again.Decode(v.Encode());
        Assert.Equal("http://h/资源?a=1&b=<2>", again.resUrl);
        // A serializer that escapes non-ASCII or HTML characters would still pass the round trip
        // above, so the raw text is checked as well.
        Assert.Contains("资源?a=1&b=<2>", v.Encode());
    }

    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("""{"resUrl":"r","resVersions":[]}""", "\"version\" is missing")]
    [InlineData("""{"version":null,"resUrl":"r","resVersions":[]}""", "\"version\" is null")]
    [InlineData("""{"version":"1","resVersions":[]}""", "\"resUrl\" is missing")]
    [InlineData("""{"version":"1","resUrl":"r"}""", "\"resVersions\" is missing")]
    [InlineData("""{"version":"1","resUrl":"r","resVersions":{}}""", "\"resVersions\" must be an array")]
    [InlineData("""{"version":"1","resUrl":"r","forceUpdate":"yes","resVersions":[]}""", "\"forceUpdate\" must be true or false")]
    [InlineData("""{"version":"1","resUrl":{},"resVersions":[]}""", "\"resUrl\" must be a string")]
    [InlineData("""{"version":"1","resUrl":"r","resVersions":[{"version":"1","url":"u","md5":"m","size":1},{"version":"2","url":"u","size":1}]}""", "\"resVersions\"[1].\"md5\" is missing")]
    [InlineData("""{"version":"1","resUrl":"r","resVersions":[{"version":"1","url":"u","md5":"m","size":2147483648}]}""", "\"resVersions\"[0].\"size\" must be a whole number")]
    [InlineData("""{"version":"1","resUrl":"r","resVersions":[{"version":"1","url":"u","md5":"m","size":-1}]}""", "\"size\" must be a whole number")]
    [InlineData("""{"version":"1","resUrl":"r","resVersions":[{"version":"1","url":"u","md5":"m","size":"12"}]}""", "\"size\" must be a whole number")]
    [InlineData("""{"version":"1","resUrl":"r","resVersions":[{"version":"1","url":"u","md5":"m"}]}""", "\"resVersions\"[0].\"size\" is missing")]
    [InlineData("""{"version":"1","resUrl":"r","resVersions":[3]}""", "\"resVersions\"[0] must be an object")]
    public void A_document_that_is_not_a_version_file_is_refused_naming_the_key_and_leaves_the_record_alone(string text, string reason)
    {
        var v = new Version();
        // Starts from a filled record, because several refused documents have a valid version or a
        // valid first entry before the fault. A decoder that assigned fields while reading would
        // change the record, and the encoded text would differ.
        v.Decode(Full);
        var before = v.Encode();
        var e = Assert.Throws<VersionFormatException>(() => v.Decode(text));
        Assert.Contains(reason, e.Message);
        Assert.Equal(before, v.Encode());
        // TryDecode reports the same reason through its out parameter and returns null where
        // Decode throws.
        Assert.Null(Version.TryDecode(text, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Scripts_read_and_write_the_five_fields_of_a_resource_version()
    {
        LuaApiDumpTests.IncludeEverySurface();
        using var lua = LuaState.Open();
        var entry = new ResVersion { version = "1.0.0.1", url = "a.zip", md5 = "aa", size = 5, forceUpdate = true };
        // Lua works on this same object rather than a copy, which is why the script's assignments
        // can be checked on entry afterwards.
        lua["entry"] = entry;

        // The old values are joined before the assignment, so one run tests reading and writing. A
        // size of 5 must print as "5", not "5.0", and 2147483647 must come back unchanged.
        var read = lua.DoStringOrThrow("""
            local e = entry
            local before = table.concat({ e.version, e.url, e.md5, tostring(e.size), tostring(e.forceUpdate) }, '|')
            e.version, e.url, e.md5, e.size, e.forceUpdate = '1.0.0.2', 'b.zip', 'bb', 2147483647, false
            return before
            """);

        Assert.Equal("1.0.0.1|a.zip|aa|5|true", read[0]);
        Assert.Equal(("1.0.0.2", "b.zip", "bb", 2147483647L, false), (entry.version, entry.url, entry.md5, entry.size, entry.forceUpdate));
    }
}
