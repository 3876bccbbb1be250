/*
 * Checks ResPathData, the ordered table from asset path to bundle name: its MessagePack reading
 * and writing, its merging and its lookups. Input bytes are built by hand with MsgPackBytes where
 * the encoding form matters, and by Encode where only the round trip does. Order is compared
 * throughout, because entries keep the place at which their key first came in.
 */
using Framework;
using static Pavrin.Framework.Tests.Resources.MsgPackBytes;

namespace Pavrin.Framework.Tests.Resources;

public class ResPathDataTests : FrameFixture
{
    /// <summary>
    /// The rows pair map headers with string headers of different widths, since a file may use any
    /// of them. The second path mixes in Chinese characters: 15 characters but 21 bytes in UTF-8,
    /// so a decoder that took the length as characters would lose its place.
    /// </summary>
    [Theory]
    [InlineData(Form.Fix, Form.Fix)]
    [InlineData(Form.Bits16, Form.Bits8)]
    [InlineData(Form.Bits32, Form.Bits16)]
    [InlineData(Form.Bits32, Form.Bits32)]
    public void DecodesEveryMapAndStringFormInFileOrder(Form map, Form str)
    {
        var bytes = new MsgPackBytes().Map(2, map)
            .Str("Assets/Open/Open.prefab", str).Str("open.ab", str)
            .Str("Assets/图片/猫.png", str).Str("images.ab", str).ToArray();
        var table = new ResPathData();

        table.Decode(bytes);

        Assert.Equal(
            [new("Assets/Open/Open.prefab", "open.ab"), new("Assets/图片/猫.png", "images.ab")],
            table.GetAllDatas().ToList());
        Assert.Equal("images.ab", table.GetBundleName("Assets/图片/猫.png"));
    }

    [Fact]
    public void EncodeKeepsInsertionOrderAndDecodesBackToTheSameTable()
    {
        // The keys go in as z, a, m, so a table that sorted them would fail.
        var table = new ResPathData();
        table.AddBundleName("z/last.prefab", "z.ab");
        table.AddBundleName("a/first.prefab", "a.ab");
        table.AddBundleName("m/middle.png", "m.ab");

        var copy = new ResPathData();
        copy.Decode(table.Encode());

        Assert.Equal(["z/last.prefab", "a/first.prefab", "m/middle.png"], copy.GetAllDatas().Keys);
        Assert.Equal(table.Encode(), copy.Encode());
    }

    [Fact]
    public void MergingAnExistingKeyReplacesItsBundleAndKeepsItsFirstPlace()
    {
        var table = new ResPathData();
        table.AddBundleName("a.prefab", "old.ab");
        table.AddBundleName("b.prefab", "b.ab");
        var update = new ResPathData();
        update.AddBundleName("c.prefab", "c.ab");
        update.AddBundleName("a.prefab", "new.ab");

        table.Add(update);
        // Merging a table into itself must neither fail nor change anything.
        table.Add(table);
        var decoded = new ResPathData();
        decoded.AddBundleName("b.prefab", "kept.ab");
        decoded.Decode(table.Encode());

        Assert.Equal([new("a.prefab", "new.ab"), new("b.prefab", "b.ab"), new("c.prefab", "c.ab")], table.GetAllDatas().ToList());
        // Decoding into a filled table merges: its own entry keeps its place and takes the file's bundle.
        Assert.Equal(["b.prefab", "a.prefab", "c.prefab"], decoded.GetAllDatas().Keys);
        // The table held b.prefab=kept.ab before decoding; the decoded value wins, while b.prefab
        // stays ahead of a.prefab.
        Assert.Equal("b.ab", decoded.GetBundleName("b.prefab"));
    }

    [Fact]
    public void LookupsByPathAndByBundle()
    {
        var table = new ResPathData();
        table.AddBundleName("Assets/a.prefab", "a.ab");

        Assert.Equal("a.ab", table.GetBundleName("Assets/a.prefab"));
        // This looks among the bundle names, not the paths, and is case-sensitive.
        Assert.True(table.ContainsBundleName("a.ab"));
        Assert.False(table.ContainsBundleName("Assets/a.prefab"));
        Assert.False(table.ContainsBundleName("A.ab"));
        // The failed Contains checks above log nothing; only a failed GetBundleName does.
        Assert.Empty(logged);

        // A miss gives an empty string rather than null, so callers have to test for that.
        Assert.Equal("", table.GetBundleName("Assets/A.prefab"));
        Assert.Contains(logged, l => l.text == "can not find bundle name, Assets/A.prefab");
        // Repeated calls return the same collection object, not a new copy each time.
        Assert.Same(table.GetAllDatas(), table.GetAllDatas());
    }
}
