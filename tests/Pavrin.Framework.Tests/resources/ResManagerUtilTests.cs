/*
 * Checks how ResManagerUtil installs and merges the path, dependency and addon tables of the
 * shared ResManager. The Reset calls put the caller's own table object in place, while the Add
 * calls copy entries into the table already installed, or into a new one if there is none. Each
 * test builds small tables, passes them through the utility and reads the result back from
 * ResManager.instance.
 */
using Core;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

public sealed class ResManagerUtilTests : System.IDisposable
{
    /// <summary>
    /// The manager is shared by all tests, so it is disposed after each one; the test that adds
    /// before anything is installed depends on starting without tables.
    /// </summary>
    public void Dispose() => ResManager.instance.Dispose();

    static ResPathData Paths(string path, string bundle)
    {
        var table = new ResPathData();
        table.AddBundleName(path, bundle);
        return table;
    }

    static AddonPackData Packs(string key, string version)
    {
        var table = new AddonPackData();
        table.AddPack(key, version);
        return table;
    }

    [Fact]
    public void ResetInstallsTheGivenTablesAndTheShortFormKeepsTheAddonTable()
    {
        var paths = new ResPathData();
        var depends = new ResDependData();
        var packs = new AddonPackData();

        ResManagerUtil.ResetBundleSetting(paths, depends, packs);
        var manager = ResManager.instance;
        Assert.Same(paths, manager.resPathData);
        Assert.Same(depends, manager.resDependData);
        Assert.Same(packs, manager.addonPackData);

        var paths2 = new ResPathData();
        var depends2 = new ResDependData();
        ResManagerUtil.ResetBundleSetting(paths2, depends2);
        // Read through the manager fetched earlier, which shows that a reset swaps the tables and
        // not the manager.
        Assert.Same(paths2, manager.resPathData);
        Assert.Same(depends2, manager.resDependData);
        Assert.Same(packs, manager.addonPackData);

        ResManagerUtil.ResetAddonPackData(Packs("k", "1"));
        Assert.NotSame(packs, manager.addonPackData);
    }

    [Fact]
    public void AddMergesIntoTheInstalledTables()
    {
        var installed = Paths("a.prefab", "old.ab");
        ResManagerUtil.ResetResPathData(installed);
        ResManagerUtil.ResetAddonPackData(Packs("math", "1"));

        ResManagerUtil.AddResPathData(Paths("a.prefab", "new.ab"));
        ResManagerUtil.AddAddonPackData(Packs("art", "2"));

        // The merge changes the installed table in place, so the local variable sees "old.ab"
        // become "new.ab".
        Assert.Same(installed, ResManager.instance.resPathData);
        Assert.Equal("new.ab", installed.GetBundleName("a.prefab"));
        Assert.Equal(["math", "art"], ResManager.instance.addonPackData!.GetAllPackageKey());
    }

    [Fact]
    public void AddBeforeAnythingIsInstalledMergesIntoAFreshTableNotTheCallers()
    {
        var depends = new ResDependData();
        depends.AddDepend("a.ab", "b.ab");

        ResManagerUtil.AddResDependData(depends);
        // Changes the caller's table after the merge: the installed list must stay at "b.ab"
        // alone, which proves that the two tables share no list.
        depends.AddDepend("a.ab", "c.ab");

        Assert.NotSame(depends, ResManager.instance.resDependData);
        Assert.Equal(["b.ab"], ResManager.instance.resDependData!.GetDepends("a.ab"));
    }
}
