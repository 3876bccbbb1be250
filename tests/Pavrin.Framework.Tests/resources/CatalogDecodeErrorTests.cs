/*
 * Feeds damaged MessagePack catalogs to the Decode methods of ResPathData, AddonPackData,
 * ResDependData and BuildInAddonData. The first two expect a map of strings, the other two a map
 * of string lists, so each pair has its own theory. Each table is given an entry beforehand, and
 * after the failure the test checks that nothing else is in it. AssertRejected compares the table
 * name, the byte offset and the wording of the error.
 */
using Framework;
using static Pavrin.Framework.Tests.Resources.MsgPackBytes;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>Damaged catalogs fail with an error naming the table, the offset and the entry, and leave the
/// decoding table exactly as it was, whichever table decodes them.</summary>
public class CatalogDecodeErrorTests
{
    /// <summary>
    /// Each row holds a case name, the bytes, the expected offset and a part of the message. The
    /// map header takes one byte and "a" two, so its value starts at 3, and a second key after "b"
    /// at 5. A count the bytes cannot satisfy is reported at the map's header, offset 0.
    /// </summary>
    public static TheoryData<string, byte[], long, string> StringMaps => new()
    {
        { "empty", [], 0, "the document is empty" },
        { "an array", new MsgPackBytes().Array(1).Str("a").ToArray(), 0, "expected a map, found an array" },
        { "an integer key", new MsgPackBytes().Map(1).Raw(0x07).Str("b.ab").ToArray(), 1, "key of entry 0: expected a string, found an integer" },
        { "a nil value", new MsgPackBytes().Map(1).Str("a").Raw(0xc0).ToArray(), 3, "value of key \"a\": expected a string, found nil" },
        { "a map value", new MsgPackBytes().Map(1).Str("a").Map(0).ToArray(), 3, "value of key \"a\": expected a string, found a map" },
        { "a cut string", new MsgPackBytes().Map(1).Str("a").Raw(0xa5, 0x62).ToArray(), 3, "the bytes end inside the string" },
        { "too few entries", new MsgPackBytes().Map(2).Str("a").Str("b").ToArray(), 5, "key of entry 1: the bytes end here" },
        { "a huge count", new MsgPackBytes().Map(int.MaxValue, Form.Bits32).ToArray(), 0, "the bytes end inside a map" },
        { "trailing bytes", new MsgPackBytes().Map(0).Raw(0x00).ToArray(), 1, "bytes follow the end of the map" },
        { "bad UTF-8", new MsgPackBytes().Map(1).Str([0xff, 0xfe]).Str("b").ToArray(), 1, "key of entry 0: the string is not valid UTF-8" },
        { "a reserved byte", new MsgPackBytes().Map(1).Raw(0xc1).Str("b").ToArray(), 1, "key of entry 0: expected a string, found a byte that starts no MessagePack value" },
    };

    /// <summary>
    /// The array header is at 3 and "b" fills 4 and 5, so the nil item is at 6. A list that is too
    /// short is reported at its header, not where the bytes run out.
    /// </summary>
    public static TheoryData<string, byte[], long, string> ListMaps => new()
    {
        { "a string list", new MsgPackBytes().Map(1).Str("a").Str("b").ToArray(), 3, "list of key \"a\": expected an array, found a string" },
        { "a nil item", new MsgPackBytes().Map(1).Str("a").Array(2).Str("b").Raw(0xc0).ToArray(), 6, "item 1 of the list of key \"a\": expected a string, found nil" },
        { "a short list", new MsgPackBytes().Map(1).Str("a").Array(3).Str("b").ToArray(), 3, "list of key \"a\": the bytes end inside an array" },
    };

    [Theory]
    [MemberData(nameof(StringMaps))]
    public void StringMapTablesRejectDamagedBytes(string _, byte[] bytes, long offset, string problem)
    {
        var paths = new ResPathData();
        paths.AddBundleName("kept", "kept.ab");
        var packs = new AddonPackData();
        packs.AddPack("kept", "1");

        AssertRejected(() => paths.Decode(bytes), nameof(ResPathData), offset, problem);
        AssertRejected(() => packs.Decode(bytes), nameof(AddonPackData), offset, problem);

        Assert.Equal([new("kept", "kept.ab")], paths.GetAllDatas().ToList());
        Assert.Equal(["kept"], packs.GetAllPackageKey());
    }

    /// <summary>
    /// The string-map cases are used here too, but four of them fail earlier. In "too few entries",
    /// for example, the value "b" at offset 3 is already no list, so the missing second entry at 5
    /// is never reached.
    /// </summary>
    [Theory]
    [MemberData(nameof(StringMaps))]
    [MemberData(nameof(ListMaps))]
    public void ListMapTablesRejectDamagedBytes(string name, byte[] bytes, long offset, string problem)
    {
        var depends = new ResDependData();
        depends.AddDepend("kept.ab", "base.ab");
        var addons = new BuildInAddonData();
        addons.AddResPath("kept", "folder");
        // Where the string tables expect the value string, these expect a list.
        if (name is "a nil value" or "a map value" or "a cut string" or "too few entries")
            (offset, problem) = (3, "list of key \"a\": expected an array");

        AssertRejected(() => depends.Decode(bytes), nameof(ResDependData), offset, problem);
        AssertRejected(() => addons.Decode(bytes), nameof(BuildInAddonData), offset, problem);

        Assert.Equal(["base.ab"], depends.GetDepends("kept.ab"));
        Assert.Single(depends.GetAllDependData());
        Assert.Equal(["kept"], addons.GetAllListResPath().Keys);
    }

    [Theory]
    [InlineData("catalog/huge-string.bin")]
    [InlineData("catalog/huge-list.bin")]
    public void LengthsPastWhatTheBytesHoldAreFormatErrorsInEveryTable(string defect)
    {
        var bytes = Defects.Read(defect);
        Action<byte[]>[] decoders = [new ResPathData().Decode, new ResDependData().Decode, new AddonPackData().Decode, new BuildInAddonData().Decode];
        // IsType demands exactly CatalogFormatException, so an overflow or out-of-memory exception
        // caused by the huge length fails the test, and so does no exception at all.
        foreach (var decode in decoders) Assert.IsType<CatalogFormatException>(Record.Exception(() => decode(bytes)));
    }

    [Fact]
    public void AFailureAfterGoodEntriesMergesNoneOfThem()
    {
        // Entries a and b are valid and c has an integer as its value. The table must stay empty,
        // so Decode may not store entries until the whole document has been read.
        var bytes = new MsgPackBytes().Map(3).Str("a").Str("a.ab").Str("b").Str("b.ab").Str("c").Raw(0x01).ToArray();
        var table = new ResPathData();

        Assert.Throws<CatalogFormatException>(() => table.Decode(bytes));
        Assert.Empty(table.GetAllDatas());
    }

    /// <summary>
    /// The problem text is only searched for within the message, so callers can pass a fragment;
    /// the table name and offset must match exactly, both as properties and in the message's
    /// opening.
    /// </summary>
    static void AssertRejected(Action decode, string table, long offset, string problem)
    {
        var e = Assert.Throws<CatalogFormatException>(decode);
        Assert.Equal(table, e.Table);
        Assert.Equal(offset, e.Offset);
        Assert.StartsWith(table + ": malformed catalog at byte " + offset + ": ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
