using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>
/// Fresh folders and engine (see <see cref="FolderFixture"/>) with a <see cref="Scheduler"/>, empty live
/// catalogs in the resource manager, no handles and no loaders; bundles are written with the engine's writer
/// into the package's "Res" folder and entered in the path catalog. Everything is cleared again afterwards.
/// </summary>
public abstract class ResourceFixture : FolderFixture
{
    protected readonly Scheduler scheduler;
    protected readonly List<string> calls = new();

    protected ResourceFixture() : this(stepsWallClock: false) { }

    /// <inheritdoc cref="EngineFixture(bool)"/>
    protected ResourceFixture(bool stepsWallClock) : base(stepsWallClock)
    {
        ResetResources();
        scheduler = AddScheduler();
        manager.resPathData = new ResPathData();
        manager.resDependData = new ResDependData();
        manager.addonPackData = new AddonPackData();
    }

    protected static ResManager manager => ResManager.instance;

    /// <summary>Writes the bundle <paramref name="name"/> (under the package's "Res") holding text assets
    /// named by <paramref name="assets"/> (each holding its own name), and enters them in the path catalog.</summary>
    protected string TextBundle(string name, params string[] assets)
    {
        var writer = new BundleWriter();
        foreach (var a in assets) writer.Add(a, AssetKind.Text, System.Text.Encoding.UTF8.GetBytes(a));
        return WriteBundle(name, writer);
    }

    /// <summary>Writes a bundle made by <paramref name="writer"/> under the package's "Res" and enters its
    /// assets in the path catalog.</summary>
    protected string WriteBundle(string name, BundleWriter writer)
    {
        var path = FileConfig.AppResPath + "/" + name;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        writer.Write(path);
        var opened = Engine.Bundle.OpenFile(path);
        foreach (var asset in opened.GetAllAssetNames()) manager.resPathData!.AddBundleName(asset, name);
        opened.Unload(true);
        return path;
    }

    protected static void Depend(string bundle, params string[] depends)
    {
        foreach (var d in depends) manager.resDependData!.AddDepend(bundle, d);
    }

    /// <summary>A host callback that notes "<paramref name="tag"/>: url ok" or "<paramref name="tag"/>: url error".</summary>
    protected Action<PavResource> Note(string tag) =>
        r => calls.Add(tag + ": " + r.url + (string.IsNullOrEmpty(r.error) ? " ok" : " " + r.error));

    /// <summary>Steps frames until <paramref name="done"/> holds, letting background reads and requests finish
    /// between frames; fails after <paramref name="maxFrames"/> frames. Later frames wait longer, so a slow
    /// machine gets about 3 s of real time within 110 frames, below the 4 s after which a remote load counts
    /// as slow (wall-clock seconds, or the game time of the frames where the manual clock stands for the
    /// wall clock).</summary>
    protected void RunUntil(Func<bool> done, int maxFrames = 110)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Thread.Sleep(i < 50 ? 2 : 50);
            Frames(1);
        }
        Assert.True(done(), "not done after " + maxFrames + " frames");
    }

    protected IEnumerable<string> Errors => Lines(LogType.Error);

    protected IEnumerable<string> Warnings => Lines(LogType.Warning);

    static void ResetResources()
    {
        PavResource.ClearAll();
        ResLoader.ResetRegistry();
        ResManager.instance.Dispose();
        SkeletonFactory.instance = ImmediateSkeletonFactory.instance;
        ObjectTemplate.Deserializer = TemplateJson.Read;
    }

    public override void Dispose()
    {
        ResetResources();
        Engine.Bundle.UnloadAllBundles(true);
        base.Dispose();
    }
}
