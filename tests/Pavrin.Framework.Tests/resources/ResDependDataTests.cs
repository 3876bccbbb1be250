using Framework;

namespace Pavrin.Framework.Tests.Resources;

public class ResDependDataTests
{
    static ResDependData Table(params (string bundle, string[] depends)[] entries)
    {
        var table = new ResDependData();
        foreach (var (bundle, depends) in entries) table.AddDepend(bundle, depends.ToList());
        return table;
    }

    // "bundle=depend,depend" per entry, in map order: arrays inside tuples would compare by reference.
    static List<string> Entries(ResDependData table) =>
        table.GetAllDependData().Select(e => e.Key + "=" + string.Join(",", e.Value)).ToList();

    [Fact]
    public void DecodeCollapsesARepeatedNameAndEncodeRoundTrips()
    {
        var bytes = new MsgPackBytes().Map(2)
            .Str("a.ab").Array(3).Str("b.ab").Str("c.ab").Str("b.ab")
            .Str("b.ab").Array(1, MsgPackBytes.Form.Bits32).Str("c.ab", MsgPackBytes.Form.Bits16).ToArray();
        var table = new ResDependData();

        table.Decode(bytes);
        var copy = new ResDependData();
        copy.Decode(table.Encode());

        Assert.Equal(["a.ab=b.ab,c.ab", "b.ab=c.ab"], Entries(table));
        Assert.Equal(Entries(table), Entries(copy));
    }

    [Fact]
    public void AddUnitesListsKeepingOrderAndRemovingNothing()
    {
        var table = Table(("a.ab", ["x.ab", "y.ab"]), ("b.ab", ["x.ab"]));
        var update = Table(("c.ab", ["z.ab"]), ("a.ab", ["z.ab", "x.ab"]));

        table.Add(update);
        table.Add(table);
        table.AddDepend("d.ab", new List<string>());

        Assert.Equal(["a.ab=x.ab,y.ab,z.ab", "b.ab=x.ab", "c.ab=z.ab"], Entries(table));
        Assert.Same(table.GetAllDependData()["a.ab"], table.GetDepends("a.ab"));
        Assert.Null(table.GetDepends("d.ab"));
        Assert.Null(table.GetDepends("A.ab"));
    }

    [Theory]
    // A needs B and C; B needs C: A keeps B only, B keeps C.
    [InlineData("A=B,C B=C", "A=B B=C")]
    // B is thinned first, so A looks through B's thinned list and keeps D.
    [InlineData("B=C,D C=D A=B,D", "B=C C=D A=B,D")]
    // Only one level is looked through: E comes in through C's list, not through B's.
    [InlineData("A=B,E B=C C=E", "A=B,E B=C C=E")]
    // D, brought in by both B and C, is listed twice in the scratch list; A holds it once.
    [InlineData("A=B,C,D B=D C=D", "A=B,C B=D C=D")]
    public void RemoveRedundantDependsDropsWhatAnotherDirectDependencyBringsIn(string before, string after)
    {
        var table = new ResDependData();
        foreach (var entry in before.Split(' '))
        {
            var (bundle, depends) = (entry.Split('=')[0], entry.Split('=')[1]);
            table.AddDepend(bundle, depends.Split(',').ToList());
        }

        table.RemoveRedundantDepends();

        Assert.Equal(after.Split(' '), Entries(table));
    }
}
