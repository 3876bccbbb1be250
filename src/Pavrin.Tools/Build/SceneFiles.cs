using Engine;

namespace Pavrin.Tools.Build;

/// <summary>
/// The app's scene file ("scene.json" at the source root, docs/formats.md, "The scene file") and the
/// assets it names. The scene is loaded before any bundle is open, so it and every asset it names, and
/// every asset those name in turn (a splash template's picture), go to the built-in resources folder,
/// "engine/Resources/", under their asset paths, unchanged. Those assets may lie in bundles as well, or
/// in none; each is checked as its kind asks.
/// </summary>
internal static class SceneFiles
{
    public const string Source = "scene.json";
    public const string Target = PackageWriter.EngineFolder + "/Resources/";

    /// <summary>Each file's path in the build to its source file, in ordinal order of the targets; empty
    /// when the tree has no scene file.</summary>
    /// <exception cref="BuildException">The scene does not read as a scene, or it (or an asset it brings
    /// in) names an asset that is not a valid path, does not exist or fails its check.</exception>
    public static SortedDictionary<string, string> List(SourceTree tree)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var file = tree.root + "/" + Source;
        if (!File.Exists(file)) return result;
        SourceFiles.CheckNoLinks(tree.root, Source, "");
        var bytes = File.ReadAllBytes(file);
        try { TemplateJson.CheckScene(Source, bytes); }
        catch (InvalidDataException e) { throw new BuildException(e.Message); }
        result[Target + Source] = file;
        var queue = new Queue<(string from, AssetReference reference)>();
        foreach (var r in JsonReferences.Collect(bytes, Source, AssetInspector.TemplateReading)) queue.Enqueue((Source, r));
        while (queue.Count > 0)
        {
            var (from, reference) = queue.Dequeue();
            var path = reference.path;
            if (result.ContainsKey(Target + path)) continue;
            var what = from + " references \"" + path + "\"";
            if (!AssetPath.IsValid(path)) throw new BuildException(what + ", which is not a valid asset path");
            var package = tree.packages.FirstOrDefault(p => File.Exists(p.root + "/" + path))
                ?? throw new BuildException(what + ", which does not exist");
            SourceFiles.CheckNoLinks(package.root, path, package.label);
            var asset = AssetInspector.Read(new PlannedAsset(path, package.root + "/" + path, package.label + path, ""));
            if (reference.textureProperty != null && asset.kind != AssetKind.Texture) throw new BuildException(what + " as texture \"" + reference.textureProperty + "\", which is not a texture");
            result[Target + path] = asset.plan.file;
            foreach (var next in asset.references) queue.Enqueue((asset.plan.label, next));
        }
        return result;
    }
}
