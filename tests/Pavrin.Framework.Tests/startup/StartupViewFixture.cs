using Engine;
using Framework;
using Pavrin.Framework.Tests.Resources;

namespace Pavrin.Framework.Tests.startup;

/// <summary>
/// Fresh folders, engine and resource manager (see <see cref="ResourceFixture"/>) with the UI root on a
/// 1280 × 720 headless screen, and the demo app's own startup templates (loading screen, dialogs, log
/// viewer) read from its source tree, to be put into bundles or instantiated from code.
/// </summary>
public abstract class StartupViewFixture : ResourceFixture
{
    protected readonly UILayerManager ui;

    protected StartupViewFixture()
    {
        Window.SetHeadlessSize(1280, 720);
        ui = new SceneObject("UI").AddComponent<UILayerManager>();
        // As the Starter fits it: 1280 × 720 units on the 16:9 screen.
        ui.SetPreferResolution(Core.Config.MinAspect, Core.Config.MaxAspect);
    }

    /// <summary>The folder of the demo app's source tree.</summary>
    protected static readonly string DemoSource = RepoRoot() + "/samples/demo-src";

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx"))) return dir.FullName.Replace('\\', '/');
        throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>The bytes of the demo app's asset at <paramref name="assetPath"/>.</summary>
    protected static byte[] DemoAsset(string assetPath) => File.ReadAllBytes(DemoSource + "/" + assetPath);

    /// <summary>The demo app's template at <paramref name="assetPath"/>, read straight from its file.</summary>
    protected static ObjectTemplate DemoTemplate(string assetPath) =>
        new(Path.GetFileNameWithoutExtension(assetPath), DemoAsset(assetPath));

    /// <summary>Writes the bundle "startup.ab" with the demo app's templates at <paramref name="assetPaths"/> and
    /// every picture and skeletal animation of the startup folders, and enters them in the path catalog.</summary>
    protected void StartupBundle(params string[] assetPaths)
    {
        var writer = new BundleWriter();
        foreach (var path in assetPaths) writer.Add(path, AssetKind.ObjectTemplate, DemoAsset(path));
        foreach (var png in Directory.EnumerateFiles(DemoSource + "/Assets/Pavrin/Res", "*.png", SearchOption.AllDirectories))
            writer.Add(AssetPath(png), AssetKind.Texture, File.ReadAllBytes(png));
        foreach (var ske in Directory.EnumerateFiles(DemoSource + "/Assets/Pavrin/Res", "*.ske.json", SearchOption.AllDirectories))
            writer.Add(AssetPath(ske), AssetKind.SkeletonData, File.ReadAllBytes(ske));
        WriteBundle("startup.ab", writer);
    }

    static string AssetPath(string file) => file[(DemoSource.Length + 1)..].Replace('\\', '/');

    /// <summary>The text of the label at <paramref name="path"/> under <paramref name="root"/>.</summary>
    protected static string? Label(SceneObject root, string path) => root.transform.Find(path)?.sceneObject.GetComponent<Text>()?.text;

    /// <summary>The scene objects under the UI layer <paramref name="layer"/>, in sibling order.</summary>
    protected List<SceneObject> InLayer(int layer)
    {
        var t = ui.GetLayer(layer).GetTransform();
        var list = new List<SceneObject>();
        for (var i = 0; i < t.childCount; i++) list.Add(t.GetChild(i).sceneObject);
        return list;
    }

    public override void Dispose()
    {
        Window.SetHeadlessSize(1280, 720);
        base.Dispose();
    }
}
