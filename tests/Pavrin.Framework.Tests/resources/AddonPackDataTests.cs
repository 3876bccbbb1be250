/*
 * Tests AddonPackData, which maps a package key to a version string and also keeps a list of the
 * keys added. ContainsPack tells whether the stored version is at least the wanted one. Add and
 * Decode merge other entries into the table, while Encode writes only the entries still present.
 */
using Framework;

namespace Pavrin.Framework.Tests.Resources;

public class AddonPackDataTests
{
    /// <summary>
    /// An absent key gives false even when no version is wanted, while a null or empty wanted
    /// version accepts whatever is stored. Equal versions count as contained: with "5" stored, "5"
    /// is true and "6" is false.
    /// </summary>
    [Theory]
    [InlineData("absent", "1", false)]
    [InlineData("absent", null, false)]
    [InlineData("math", null, true)]
    [InlineData("math", "", true)]
    [InlineData("nine", "12", true)]          // nine characters against two: the nine is newer
    [InlineData("two", "202401011", false)]   // two against nine: older whatever the numbers
    [InlineData("fifteen", "9", true)]        // different lengths, neither nine: by number
    [InlineData("zeroNine", "10", false)]     // "09" against "10": by number
    [InlineData("math", "5", true)]
    [InlineData("math", "6", false)]
    [InlineData("nine", "202401010", true)]
    [InlineData("nine", "202401012", false)]
    public void ContainsPackComparesTheStoredVersionWithTheWantedOne(string key, string? wanted, bool expected)
    {
        var table = new AddonPackData();
        table.AddPack("math", "5");
        table.AddPack("nine", "202401011");
        table.AddPack("two", "99");
        table.AddPack("fifteen", "15");
        table.AddPack("zeroNine", "09");

        Assert.Equal(expected, table.ContainsPack(key, wanted));
    }

    /// <summary>
    /// In the last case both versions exceed the Int32 range and the error names the present one,
    /// so that one is parsed first.
    /// </summary>
    [Theory]
    [InlineData("1.2", "3", "the present version \"1.2\"")]
    [InlineData("7", "x", "the wanted version \"x\"")]
    [InlineData("99999999999", "10000000000", "the present version \"99999999999\"")]
    public void ContainsPackOfAVersionThatIsNoNumberIsAFormatError(string have, string wanted, string named)
    {
        var table = new AddonPackData();
        table.AddPack("k", have);

        var e = Assert.Throws<FormatException>(() => table.ContainsPack("k", wanted));
        Assert.Contains("add-on package \"k\"", e.Message);
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void TheKeyListRemembersKeysThatTheMapForgets()
    {
        var table = new AddonPackData();
        table.AddPack("a", "1");
        table.AddPack("b", "2");
        // Adding a key again replaces its version but does not list the key a second time.
        table.AddPack("a", "3");
        var keys = table.GetAllPackageKey();

        table.RemovePack("b");
        table.RemovePack("missing");
        var copy = new AddonPackData();
        copy.Decode(table.Encode());

        Assert.Equal(["a", "b"], keys);
        // The getter hands out the table's own list, not a copy, so callers share it and a change
        // to it shows everywhere.
        Assert.Same(keys, table.GetAllPackageKey());
        Assert.Equal([new("a", "3")], table.GetAllPackData().ToList());
        Assert.Equal([new("a", "3")], copy.GetAllPackData().ToList());
        // Encoding writes the map and not the key list, so the removed "b" is unknown to the
        // decoded copy.
        Assert.Equal(["a"], copy.GetAllPackageKey());
    }

    [Fact]
    public void AddAndDecodeMergeThroughAddPack()
    {
        var table = new AddonPackData();
        table.AddPack("a", "1");
        var other = new AddonPackData();
        other.AddPack("b", "2");
        other.AddPack("a", "5");
        var bytes = new MsgPackBytes().Map(2).Str("c").Str("7").Str("b").Str("3").ToArray();

        table.Add(other);
        // Here source and target are the same table; this must neither fail while enumerating nor
        // change an entry.
        table.Add(table);
        table.Decode(bytes);

        // Later values win: a goes from 1 to 5 and b from 2 to 3, each keeping its place, and c is
        // appended.
        Assert.Equal([new("a", "5"), new("b", "3"), new("c", "7")], table.GetAllPackData().ToList());
        Assert.Equal(["a", "b", "c"], table.GetAllPackageKey());
    }
}
