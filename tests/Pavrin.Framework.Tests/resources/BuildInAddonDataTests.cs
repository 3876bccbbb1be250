/*
 * Tests BuildInAddonData, which maps a key to a list of resource paths. Decode appends to the
 * lists already present without removing repeats, and GetListResPath creates the list of a key it
 * does not know. Encode output is compared with hand-made MessagePack bytes or decoded into a
 * second table.
 */
using Framework;

namespace Pavrin.Framework.Tests.Resources;

public class BuildInAddonDataTests
{
    [Fact]
    public void DecodeAppendsEveryNameAndKeepsRepeats()
    {
        var bytes = new MsgPackBytes().Map(2)
            .Str("math").Array(2).Str("addon/math").Str("addon/shared")
            .Str("art").Array(2).Str("addon/art").Str("addon/art").ToArray();
        var table = new BuildInAddonData();
        // This earlier entry shows that Decode adds to a list and does not replace it: "addon/old"
        // stays first.
        table.AddResPath("math", "addon/old");

        table.Decode(bytes);
        var copy = new BuildInAddonData();
        copy.Decode(table.Encode());

        Assert.Equal(["addon/old", "addon/math", "addon/shared"], table.GetListResPath("math"));
        Assert.Equal(["addon/art", "addon/art"], table.GetListResPath("art"));
        Assert.Equal(["math", "art"], copy.GetAllListResPath().Keys);
        Assert.Equal(["addon/art", "addon/art"], copy.GetListResPath("art"));
    }

    [Fact]
    public void AskingForAnAbsentKeyStoresAnEmptyListThatEncodeWrites()
    {
        var table = new BuildInAddonData();

        var list = table.GetListResPath("music");
        // The returned list is the stored one, so adding to it changes the table and what Encode
        // writes.
        list.Add("addon/music");

        Assert.Same(list, table.GetAllListResPath()["music"]);
        Assert.Equal(new MsgPackBytes().Map(1).Str("music").Array(1).Str("addon/music").ToArray(), table.Encode());
        // Merely asking for "x" is enough to have it encoded with an empty array.
        Assert.Equal(new MsgPackBytes().Map(1).Str("x").Array(0).ToArray(),
            Encoded(t => t.GetListResPath("x")));
    }

    static byte[] Encoded(Action<BuildInAddonData> fill)
    {
        var table = new BuildInAddonData();
        fill(table);
        return table.Encode();
    }
}
