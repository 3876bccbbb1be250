// The content build: an app source tree (docs/formats.md, "App source trees") into an app folder of two
// parts, "package/" (version, configuration and channel files, "Res/" with the bundles and the four
// catalogs) and "engine/" (the built-in scripts under "Resources/64/Lua/", the scene file and what it
// names under "Resources/"). It reads and checks all of the source first (every Lua script compiled), so that a tree with a fault
// writes nothing, then writes the build beside the output folder and swaps it in. It does not compress,
// sign or version anything: publishing updates is another tool's job.
using Engine;

namespace Pavrin.Tools.Build;

/// <summary>What one build produced.</summary>
internal sealed record BuildSummary(int bundles, int assets, int scripts, int addons);

internal static class ContentBuild
{
    /// <summary>
    /// Builds <paramref name="source"/> into <paramref name="output"/>, replacing whatever build was
    /// there. The same tree always gives the same bytes. Runs on the calling thread (it reads templates
    /// with the engine's reader, which wants one thread).
    /// </summary>
    /// <param name="source">The source root; the caller has checked it is a folder.</param>
    /// <param name="output">The output folder; the caller has checked it with <see cref="PackageWriter.CheckTarget"/>.</param>
    /// <param name="progress">Told <c>(done, total)</c> work units as the build goes, on the calling thread.</param>
    /// <exception cref="BuildException">The tree has a fault; nothing was written.</exception>
    /// <exception cref="IOException">A file could not be read or written; the previous output stays.</exception>
    /// <param name="updateKey">A public key (PEM) to put into the package as "update-key.pem": the app then
    /// accepts only signed updates. Null for none.</param>
    public static BuildSummary Run(string source, string output, Action<int, int>? progress = null, string? updateKey = null)
    {
        var tree = SourceTree.Read(source);
        var packageFiles = PackageFiles.Read(tree);
        var map = BundleMap.Read(tree.packages);
        var scripts = ScriptFiles.List(tree);
        var scene = SceneFiles.List(tree);
        ScriptCheck.Compile(scripts.Values.Concat(map.bundles.Values.SelectMany(b => b)
            .Where(p => p.path.EndsWith(".lua", StringComparison.Ordinal)).Select(p => (p.file, p.label))));

        // Reading an asset and writing it count one unit each; every other file counts one.
        var total = 2 * map.assetCount + scripts.Count + scene.Count + packageFiles.Count + 4;
        var done = 0;
        void Step(int units)
        {
            done += units;
            progress?.Invoke(done, total);
        }
        progress?.Invoke(0, total);

        var assets = new List<SourceAsset>(map.assetCount);
        foreach (var plan in map.bundles.Values.SelectMany(b => b))
        {
            assets.Add(AssetInspector.Read(plan));
            Step(1);
        }
        var graph = DependencyGraph.Build(assets, path => tree.packages.Any(p => File.Exists(p.root + "/" + path)));
        var catalogs = CatalogSet.Files(map, graph, tree.packages);

        var target = Path.GetFullPath(output).Replace('\\', '/').TrimEnd('/');
        using var writer = new PackageWriter(target);
        foreach (var (file, bytes) in packageFiles)
        {
            writer.WriteFile(PackageWriter.PackageFolder + "/" + file, bytes);
            Step(1);
        }
        var byBundle = assets.GroupBy(a => a.plan.bundle).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var name in map.bundles.Keys)
        {
            var bundle = new BundleWriter();
            var held = byBundle.GetValueOrDefault(name) ?? [];
            foreach (var asset in held)
            {
                try { bundle.AddFile(asset.plan.path, asset.kind, asset.plan.file, asset.metadata); }
                catch (ArgumentException e) { throw new BuildException(asset.plan.label + ": " + e.Message); }
            }
            writer.WriteBundle(PackageWriter.PackageFolder + "/Res/" + name, bundle);
            Step(held.Count);
        }
        foreach (var (file, bytes) in catalogs)
        {
            writer.WriteFile(PackageWriter.PackageFolder + "/" + file, bytes);
            Step(1);
        }
        foreach (var (relative, (file, _)) in scripts)
        {
            writer.CopyFile(file, relative);
            Step(1);
        }
        foreach (var (relative, file) in scene)
        {
            writer.CopyFile(file, relative);
            Step(1);
        }
        if (updateKey != null)
            writer.WriteFile(PackageWriter.PackageFolder + "/" + Framework.UpdateSignature.KeyFileName, System.Text.Encoding.UTF8.GetBytes(updateKey));
        writer.Commit();
        return new BuildSummary(map.bundles.Count, map.assetCount, scripts.Count, tree.packages.Count - 1);
    }
}
