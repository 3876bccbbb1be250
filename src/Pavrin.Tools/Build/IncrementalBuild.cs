// The content build of a running app's source tree, kept current: one full build into a work folder, then,
// each time the tree changes, a pass that reads and checks the whole tree as the full build does but writes
// only what differs from the last pass: the bundles whose assets changed, the catalogs whose bytes changed,
// the scripts, package files and scene files that changed. Files are replaced by rename, so the running app
// never reads one half written. A pass that meets a fault writes nothing and keeps the last state.
using System.Security.Cryptography;
using Engine;

namespace Pavrin.Tools.Build;

/// <summary>What one pass of <see cref="IncrementalBuild"/> wrote.</summary>
/// <param name="scripts">Built-in scripts written, by their path below the script folder ("Game/Counter.lua").</param>
/// <param name="removedScripts">Built-in scripts deleted, the same way.</param>
/// <param name="bundles">Bundles written, by name ("ui/home.ab").</param>
/// <param name="removedBundles">Bundles deleted, by name.</param>
/// <param name="catalogs">Catalog files written ("Res/assetPathData.bytes").</param>
/// <param name="restartOnly">Files the app reads only when it starts (package files, the scene and what it
/// names), written; the running app does not see them.</param>
/// <param name="labels">The source files behind the changes, relative to the source root, for messages.</param>
public sealed record BuildChanges(
    IReadOnlyList<string> scripts,
    IReadOnlyList<string> removedScripts,
    IReadOnlyList<string> bundles,
    IReadOnlyList<string> removedBundles,
    IReadOnlyList<string> catalogs,
    IReadOnlyList<string> restartOnly,
    IReadOnlyList<string> labels)
{
    public bool isEmpty => scripts.Count + removedScripts.Count + bundles.Count + removedBundles.Count + catalogs.Count + restartOnly.Count == 0;
}

/// <summary>
/// Keeps a build of one source tree in one output folder up to date. Not thread-safe: one caller at a
/// time, on the thread that reads templates (the engine's reader wants one thread).
/// </summary>
public sealed class IncrementalBuild
{
    readonly string _source;
    readonly string _output;
    readonly FileHashes _hashes = new();

    // What the output holds, as of the last pass.
    Dictionary<string, byte[]> _scripts = new(StringComparer.Ordinal);           // build path -> source hash
    Dictionary<string, byte[]> _bundles = new(StringComparer.Ordinal);           // bundle name -> fingerprint
    Dictionary<string, byte[]> _written = new(StringComparer.Ordinal);           // catalog and package file -> bytes
    Dictionary<string, byte[]> _scene = new(StringComparer.Ordinal);             // build path -> source hash
    Dictionary<string, (byte[] hash, SourceAsset asset)> _inspected = new(StringComparer.Ordinal);

    /// <param name="source">The source tree.</param>
    /// <param name="output">The folder the app runs from; <see cref="BuildAll"/> replaces it whole.</param>
    public IncrementalBuild(string source, string output)
    {
        _source = Path.GetFullPath(source).Replace('\\', '/').TrimEnd('/');
        _output = Path.GetFullPath(output).Replace('\\', '/').TrimEnd('/');
    }

    public string output => _output;

    /// <summary>Why <paramref name="output"/> cannot take a build of <paramref name="source"/>, or null.</summary>
    public static string? CheckTarget(string source, string output) =>
        PackageWriter.CheckTarget(Path.GetFullPath(source).Replace('\\', '/').TrimEnd('/'), Path.GetFullPath(output).Replace('\\', '/').TrimEnd('/'));

    /// <summary>The whole build (the content build as `pavrin build` runs it), then the state later passes compare with.</summary>
    /// <exception cref="BuildException">The tree has a fault; nothing was written.</exception>
    /// <exception cref="IOException">A file could not be read or written.</exception>
    public void BuildAll()
    {
        ContentBuild.Run(_source, _output);
        var plan = Plan();
        Record(plan);
        // What the build read of each asset (its references), for later passes to reuse while the file stays.
        foreach (var asset in plan.map.bundles.Values.SelectMany(b => b))
            _inspected[asset.path] = (_hashes.Of(asset.file), AssetInspector.Read(asset));
    }

    /// <summary>Reads and checks the whole tree again and writes what changed since the last pass.</summary>
    /// <exception cref="BuildException">The tree has a fault (a script that does not compile: "Lua/a.lua:3: …");
    /// nothing was written and the last state stays.</exception>
    /// <exception cref="IOException">A file could not be read or written.</exception>
    public BuildChanges Update()
    {
        var plan = Plan();
        var labels = new SortedSet<string>(StringComparer.Ordinal);

        var scripts = plan.scriptHashes.Where(s => !Same(_scripts, s.Key, s.Value)).Select(s => s.Key).ToList();
        var removedScripts = _scripts.Keys.Where(k => !plan.scriptHashes.ContainsKey(k)).ToList();
        var bundles = plan.bundlePrints.Where(b => !Same(_bundles, b.Key, b.Value)).Select(b => b.Key).ToList();
        var removedBundles = _bundles.Keys.Where(k => !plan.bundlePrints.ContainsKey(k)).ToList();

        // Every changed script is compiled before anything is written.
        var changedLua = scripts.Select(s => plan.scripts[s])
            .Concat(bundles.SelectMany(b => plan.map.bundles[b]).Where(p => p.path.EndsWith(".lua", StringComparison.Ordinal)).Select(p => (p.file, p.label)));
        ScriptCheck.Compile(changedLua);

        var assets = new List<SourceAsset>(plan.map.assetCount);
        var inspected = new Dictionary<string, (byte[] hash, SourceAsset asset)>(StringComparer.Ordinal);
        foreach (var asset in plan.map.bundles.Values.SelectMany(b => b))
        {
            var hash = _hashes.Of(asset.file);
            var read = _inspected.TryGetValue(asset.path, out var known) && known.asset.plan == asset && known.hash.AsSpan().SequenceEqual(hash)
                ? known.asset
                : AssetInspector.Read(asset);
            inspected[asset.path] = (hash, read);
            assets.Add(read);
        }
        var graph = DependencyGraph.Build(assets, path => plan.tree.packages.Any(p => File.Exists(p.root + "/" + path)));
        var files = CatalogSet.Files(plan.map, graph, plan.tree.packages)
            .Select(c => (PackageWriter.PackageFolder + "/" + c.file, c.bytes))
            .Concat(plan.packageFiles.Select(f => (PackageWriter.PackageFolder + "/" + f.file, f.bytes)))
            .Where(f => !(_written.TryGetValue(f.Item1, out var old) && old.AsSpan().SequenceEqual(f.bytes)))
            .ToList();

        var byBundle = assets.GroupBy(a => a.plan.bundle).ToDictionary(g => g.Key, g => g.ToList());
        var writers = new List<(string name, BundleWriter writer)>();
        foreach (var name in bundles)
        {
            var writer = new BundleWriter();
            foreach (var asset in byBundle.GetValueOrDefault(name) ?? [])
            {
                try { writer.AddFile(asset.plan.path, asset.kind, asset.plan.file, asset.metadata); }
                catch (ArgumentException e) { throw new BuildException(asset.plan.label + ": " + e.Message); }
                // Messages name the assets that changed, not every asset of their bundle.
                if (!(_inspected.TryGetValue(asset.plan.path, out var was) && was.asset.plan == asset.plan &&
                      was.hash.AsSpan().SequenceEqual(inspected[asset.plan.path].hash)))
                    labels.Add(asset.plan.label);
            }
            writers.Add((name, writer));
        }
        foreach (var (path, was) in _inspected)
            if (!inspected.ContainsKey(path)) labels.Add(was.asset.plan.label);
        var scene = plan.scene.Where(s => !Same(_scene, s.Key, _hashes.Of(s.Value))).Select(s => s.Key).ToList();

        // Everything is read and checked: now the output changes.
        foreach (var (name, writer) in writers) writer.Write(_output + "/" + PackageWriter.PackageFolder + "/Res/" + name);
        foreach (var name in removedBundles) File.Delete(_output + "/" + PackageWriter.PackageFolder + "/Res/" + name);
        foreach (var (file, bytes) in files) WriteFile(_output + "/" + file, bytes);
        foreach (var s in scripts)
        {
            CopyFile(plan.scripts[s].file, _output + "/" + s);
            labels.Add(plan.scripts[s].label);
        }
        foreach (var s in removedScripts) File.Delete(_output + "/" + s);
        foreach (var s in scene)
        {
            CopyFile(plan.scene[s], _output + "/" + s);
            labels.Add(Relative(plan.scene[s]));
        }

        Record(plan);
        _inspected = inspected;
        var catalogs = files.Where(f => f.Item1.StartsWith(PackageWriter.PackageFolder + "/Res/", StringComparison.Ordinal))
            .Select(f => f.Item1[(PackageWriter.PackageFolder.Length + 1)..]).ToList();
        var restartOnly = files.Where(f => !f.Item1.StartsWith(PackageWriter.PackageFolder + "/Res/", StringComparison.Ordinal))
            .Select(f => f.Item1).Concat(scene).ToList();
        foreach (var f in restartOnly.Where(f => f.StartsWith(PackageWriter.PackageFolder + "/", StringComparison.Ordinal)))
            labels.Add(f[(PackageWriter.PackageFolder.Length + 1)..]);
        return new BuildChanges(scripts.Select(InScripts).ToList(), removedScripts.Select(InScripts).ToList(), bundles, removedBundles,
            catalogs, restartOnly, labels.ToList());
    }

    static string InScripts(string buildPath) => buildPath[ScriptFiles.Target.Length..];

    /// <summary>The tree as one pass reads it, with the fingerprints of its scripts and bundles.</summary>
    sealed record TreePlan(SourceTree tree, IReadOnlyList<(string file, byte[] bytes)> packageFiles, BundleMap map,
        SortedDictionary<string, (string file, string label)> scripts, SortedDictionary<string, string> scene,
        Dictionary<string, byte[]> scriptHashes, Dictionary<string, byte[]> bundlePrints);

    TreePlan Plan()
    {
        var tree = SourceTree.Read(_source);
        var packageFiles = PackageFiles.Read(tree);
        var map = BundleMap.Read(tree.packages);
        var scripts = ScriptFiles.List(tree);
        var scene = SceneFiles.List(tree);
        var scriptHashes = scripts.ToDictionary(s => s.Key, s => _hashes.Of(s.Value.file), StringComparer.Ordinal);
        var bundlePrints = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, planned) in map.bundles)
        {
            using var print = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            foreach (var asset in planned)
            {
                print.AppendData(System.Text.Encoding.UTF8.GetBytes(asset.path + "\n"));
                print.AppendData(_hashes.Of(asset.file));
            }
            bundlePrints[name] = print.GetHashAndReset();
        }
        return new TreePlan(tree, packageFiles, map, scripts, scene, scriptHashes, bundlePrints);
    }

    void Record(TreePlan plan)
    {
        _scripts = plan.scriptHashes;
        _bundles = plan.bundlePrints;
        _scene = plan.scene.ToDictionary(s => s.Key, s => _hashes.Of(s.Value), StringComparer.Ordinal);
        var written = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (file, bytes) in plan.packageFiles) written[PackageWriter.PackageFolder + "/" + file] = bytes;
        foreach (var file in new[] { CatalogSet.PathCatalog, CatalogSet.DependencyCatalog, CatalogSet.AddonCatalog, CatalogSet.AddonDetailCatalog })
        {
            var path = _output + "/" + PackageWriter.PackageFolder + "/" + file;
            if (File.Exists(path)) written[PackageWriter.PackageFolder + "/" + file] = File.ReadAllBytes(path);
        }
        _written = written;
        _hashes.Forget(plan.tree);
    }

    string Relative(string file) => file.StartsWith(_source + "/", StringComparison.Ordinal) ? file[(_source.Length + 1)..] : file;

    static bool Same(Dictionary<string, byte[]> known, string key, byte[] hash) =>
        known.TryGetValue(key, out var old) && old.AsSpan().SequenceEqual(hash);

    static void WriteFile(string path, byte[] bytes) => AtomicFile.Write(path, bytes, overwrite: true);

    static void CopyFile(string source, string path) => AtomicFile.Copy(source, path, overwrite: true);

    /// <summary>Content hashes of source files, read again only when a file's size or time of change moved.</summary>
    sealed class FileHashes
    {
        readonly Dictionary<string, (long length, DateTime written, byte[] hash)> _known = new(StringComparer.Ordinal);

        public byte[] Of(string file)
        {
            var info = new FileInfo(file);
            if (_known.TryGetValue(file, out var k) && k.length == info.Length && k.written == info.LastWriteTimeUtc) return k.hash;
            var hash = SHA256.HashData(File.ReadAllBytes(file));
            _known[file] = (info.Length, info.LastWriteTimeUtc, hash);
            return hash;
        }

        /// <summary>Drops the files that no longer lie in the tree's packages.</summary>
        public void Forget(SourceTree tree)
        {
            foreach (var file in _known.Keys.ToList())
                if (!tree.packages.Any(p => file.StartsWith(p.root + "/", StringComparison.Ordinal)) && !file.StartsWith(tree.root + "/", StringComparison.Ordinal))
                    _known.Remove(file);
        }
    }
}
