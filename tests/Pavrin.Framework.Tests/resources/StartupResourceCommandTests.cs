/*
 * Runs two startup commands to their end and checks what they leave in the resource manager or on
 * disk. A test writes its catalogs and folders first, then passes a command to Run, which steps
 * the engine until the command reports a status. The first group loads three catalogs into the
 * manager. The second removes the shared folders of add-ons that the package has built in, and
 * their entries in the shared table. Tests that spoil a catalog still expect Success: the problem
 * shows in Errors, not in the status.
 */
using Framework;
using ResUpdate;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>The two startup commands over real catalog files in the package and the shared data folder.</summary>
public sealed class StartupResourceCommandTests : ResourceFixture
{
    /// <summary>
    /// Null until a command completes, which is what Run waits for. It is not reset, so a test can
    /// run one command only: a second Run would find its wait already satisfied by the old status.
    /// </summary>
    Command.Status? _completed;

    void Run(Command command)
    {
        // Attached before Start, because a command that completes inside Start would otherwise
        // raise the event with nobody listening.
        command.completedEvent += c => _completed = c.status;
        command.Start(null);
        RunUntil(() => _completed != null);
    }

    // InitResManagerCommand ------------------------------------------------------------------------

    const string AssetData = "Res/assetPathData.bytes";
    const string DependData = "Res/dependenciesData.bytes";
    const string AddonData = "Res/addonPackageData.bytes";

    /// <summary>
    /// Writes the three catalogs with one entry each, except those named in skip. The single entry
    /// makes the counts in the tests telling: 1 for a catalog that was read, 0 for one that was
    /// not.
    /// </summary>
    void WriteCatalogs(params string[] skip)
    {
        var paths = new ResPathData();
        paths.AddBundleName("Assets/Pavrin/Res/Open/Open.prefab", "open.ab");
        var depends = new ResDependData();
        depends.AddDepend("open.ab", "common.ab");
        var addons = new AddonPackData();
        addons.AddPack("math", "3");
        foreach (var (file, bytes) in new[] { (AssetData, paths.Encode()), (DependData, depends.Encode()), (AddonData, addons.Encode()) })
        {
            if (skip.Contains(file)) continue;
            Directory.CreateDirectory(packageFolder + "/Res");
            File.WriteAllBytes(packageFolder + "/" + file, bytes);
        }
    }

    [Fact]
    public void ThePackageCatalogsAreDecodedAndInstalledTogether()
    {
        WriteCatalogs();
        // Kept to show that the command installs a new catalog object instead of filling the one
        // the manager has at this point.
        var before = manager.resPathData;
        Run(new InitResManagerCommand());

        Assert.Equal(Command.Status.Success, _completed);
        Assert.NotSame(before, manager.resPathData);
        Assert.Equal("open.ab", manager.resPathData!.GetBundleName("Assets/Pavrin/Res/Open/Open.prefab"));
        Assert.Equal(["common.ab"], manager.resDependData!.GetDepends("open.ab"));
        Assert.True(manager.addonPackData!.ContainsPack("math", "3"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each row spoils one file in one way: "missing" leaves it unwritten, "malformed" writes four
    /// bytes that do not decode, and any other value names a sample read through Defects. Only a
    /// missing add-on catalog passes without an error.
    /// </summary>
    [Theory]
    [InlineData(AssetData, "missing", true)]
    [InlineData(DependData, "missing", true)]
    [InlineData(AddonData, "missing", false)]
    [InlineData(AssetData, "malformed", true)]
    [InlineData(AddonData, "malformed", true)]
    [InlineData(AssetData, "catalog/huge-string.bin", true)]
    [InlineData(DependData, "catalog/huge-list.bin", true)]
    [InlineData(AddonData, "catalog/huge-string.bin", true)]
    public void ACatalogThatCannotBeReadIsLoggedNamingItAndTheStartupGoesOn(string file, string problem, bool logged)
    {
        // Comes before the spoiled file is written, because it also creates the Res folder while
        // writing the other two catalogs.
        WriteCatalogs(skip: file);
        if (problem == "malformed") File.WriteAllBytes(packageFolder + "/" + file, [0x93, 1, 2, 3]);
        else if (problem != "missing") File.WriteAllBytes(packageFolder + "/" + file, Defects.Read(problem));

        Run(new InitResManagerCommand());

        Assert.Equal(Command.Status.Success, _completed);
        // A package without an add-on catalog is an app without add-ons: no fault, nothing to say.
        if (!logged)
        {
            Assert.Empty(Errors);
            Assert.Empty(Warnings);
        }
        else Assert.Contains(packageFolder + "/" + file, Assert.Single(Errors));
        // A bad catalog does not affect its neighbours. With DependData spoiled the three counts
        // are 1, 0 and 1: the manager holds an empty catalog in its place, not null, and the other
        // two are installed as usual.
        Assert.Equal(file == AssetData ? 0 : 1, manager.resPathData!.GetAllDatas().Count);
        Assert.Equal(file == DependData ? 0 : 1, manager.resDependData!.GetAllDependData().Count);
        Assert.Equal(file == AddonData ? 0 : 1, manager.addonPackData!.GetAllPackData().Count);
    }

    // RemoveUnuseAddonPackageData ------------------------------------------------------------------

    string SharedTable => dataFolder + "/" + RemoveUnuseAddonPackageData.LocalAddonPackagesDataPath;

    /// <summary>
    /// Writes the package's table of built-in add-ons. One key may own several folders, and this
    /// helper passes their names on unchecked, which lets the refusal test bring names such as ".."
    /// to the command.
    /// </summary>
    void BuiltIn(params (string key, string[] folders)[] packages)
    {
        var table = new BuildInAddonData();
        foreach (var (key, folders) in packages)
        {
            table.GetListResPath(key);
            foreach (var f in folders) table.AddResPath(key, f);
        }
        Directory.CreateDirectory(packageFolder + "/Res");
        File.WriteAllBytes(packageFolder + "/" + RemoveUnuseAddonPackageData.AddonDetailDataPath, table.Encode());
    }

    /// <summary>The shared script and resource folders of an add-on folder name, each with a file in it.</summary>
    string[] SharedFolders(string name)
    {
        // Each folder gets a file, so that deleting it takes a recursive delete; removing only
        // empty folders would not pass.
        var script = Touch(FileConfig.LocalShareAddonProgramPath + "/" + name + "/main.lua");
        var res = Touch(FileConfig.LocalShareResPath + "/" + name + "/level.ab");
        return [Path.GetDirectoryName(script)!, Path.GetDirectoryName(res)!];
    }

    [Fact]
    public void WithoutASharedTableTheBuiltInPackagesFoldersGoAndNoTableIsMade()
    {
        // "math" owns two folders, so the command has to go through a key's whole list.
        // "addon/music" belongs to no built-in package and has to survive.
        BuiltIn(("math", ["addon/math", "addon/math_extra"]), ("words", ["addon/words"]));
        var gone = SharedFolders("addon/math").Concat(SharedFolders("addon/math_extra")).Concat(SharedFolders("addon/words")).ToArray();
        var kept = SharedFolders("addon/music");

        Run(new RemoveUnuseAddonPackageData());

        Assert.Equal(Command.Status.Success, _completed);
        Assert.All(gone, f => Assert.False(Directory.Exists(f), f));
        Assert.All(kept, f => Assert.True(Directory.Exists(f), f));
        Assert.False(File.Exists(SharedTable));
        // No shared table is the usual case: not a failed load, and no line, at every start.
        Assert.Empty(Errors);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ASharedTableKeepsOnlyThePackagesThatAreNotBuiltIn()
    {
        BuiltIn(("math", ["addon/math"]));
        // "math" is in both tables and goes by its key alone, since BuiltIn writes no version to
        // compare with "2". "music" is only in the shared table and keeps its "5".
        var shared = new AddonPackData();
        shared.AddPack("math", "2");
        shared.AddPack("music", "5");
        Directory.CreateDirectory(Path.GetDirectoryName(SharedTable)!);
        File.WriteAllBytes(SharedTable, shared.Encode());

        Run(new RemoveUnuseAddonPackageData());

        // Decoded afresh from disk, so the assertions concern the file that the next start would
        // read.
        var after = new AddonPackData();
        after.Decode(File.ReadAllBytes(SharedTable));
        Assert.Equal(["music"], after.GetAllPackData().Keys);
        Assert.Equal("5", after.GetAllPackData()["music"]);
    }

    [Fact]
    public void ASharedTableThatCannotBeDecodedIsLoggedAndLeftAsItIs()
    {
        BuiltIn(("math", ["addon/math"]));
        Directory.CreateDirectory(Path.GetDirectoryName(SharedTable)!);
        // Kept for a comparison byte by byte: a table that cannot be decoded must not be replaced
        // by an empty or partial one.
        var damaged = Defects.Read("catalog/huge-string.bin");
        File.WriteAllBytes(SharedTable, damaged);

        Run(new RemoveUnuseAddonPackageData());

        Assert.Equal(Command.Status.Success, _completed);
        Assert.Contains("malformed", Assert.Single(Errors));
        Assert.Equal(damaged, File.ReadAllBytes(SharedTable));
    }

    [Fact]
    public void ABuiltInPackageWithoutSharedFoldersChangesNothingAndReportsNothing()
    {
        // The shared folders are deliberately not created: having nothing to delete must be
        // neither an error nor a reason to make the folder.
        BuiltIn(("math", ["addon/math"]));
        Run(new RemoveUnuseAddonPackageData());
        Assert.Equal(Command.Status.Success, _completed);
        Assert.Empty(Errors);
        Assert.False(Directory.Exists(FileConfig.LocalShareResPath + "/addon/math"));
    }

    [Theory]
    [InlineData("missing", false)]
    [InlineData("malformed", true)]
    public void WithoutAReadableBuiltInTableNothingIsTouchedAndOnlyABrokenOneIsLogged(string problem, bool logged)
    {
        var shared = new AddonPackData();
        shared.AddPack("math", "2");
        Directory.CreateDirectory(Path.GetDirectoryName(SharedTable)!);
        File.WriteAllBytes(SharedTable, shared.Encode());
        // The time is compared and not the content, because a rewrite with the same entry would
        // leave equal bytes.
        var written = File.GetLastWriteTimeUtc(SharedTable);
        // These are the folders that would go if "math" were known to be built in. With no
        // readable table to say so, both they and the shared entry stay.
        var folders = SharedFolders("addon/math");
        if (problem == "malformed")
        {
            Directory.CreateDirectory(packageFolder + "/Res");
            File.WriteAllBytes(packageFolder + "/" + RemoveUnuseAddonPackageData.AddonDetailDataPath, [0x93, 1, 2, 3]);
        }

        Run(new RemoveUnuseAddonPackageData());

        Assert.Equal(Command.Status.Success, _completed);
        // A package without the built-in table has no add-ons built in.
        if (logged) Assert.Contains(packageFolder + "/" + RemoveUnuseAddonPackageData.AddonDetailDataPath, Assert.Single(Errors));
        else Assert.Empty(Errors.Concat(Warnings));
        Assert.All(folders, f => Assert.True(Directory.Exists(f)));
        Assert.Equal(written, File.GetLastWriteTimeUtc(SharedTable));
    }

    /// <summary>
    /// ".." and "../outside" climb one level out of a shared folder. "addon/../.." goes down one
    /// and up two, so it ends at the same parent as "..", although it begins like an ordinary name.
    /// "/tmp" is rooted and does not depend on the shared folder at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../outside")]
    [InlineData("addon/../..")]
    [InlineData("/tmp")]
    public void AFolderNameThatLeavesTheSharedFoldersIsRefused(string name)
    {
        BuiltIn(("evil", [name]));
        // Beside the shared folders, where "../outside" from either of them leads.
        var outside = Touch(dataFolder + "/outside/keep.txt");
        // Deleting a shared folder as a whole, or the data folder above it, would take these
        // along.
        var shared = SharedFolders("addon/music");

        Run(new RemoveUnuseAddonPackageData());

        Assert.True(File.Exists(outside));
        Assert.All(shared, f => Assert.True(Directory.Exists(f)));
        Assert.True(Directory.Exists(dataFolder));
        // The warning quotes the name as the table has it, not a resolved path.
        Assert.Contains(Warnings, w => w.StartsWith("built-in add-on folder \"" + name + "\""));
    }
}
