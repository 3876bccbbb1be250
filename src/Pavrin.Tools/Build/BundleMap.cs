using System.Text.Json;

namespace Pavrin.Tools.Build;

/// <summary>
/// The bundle maps of a source tree, read together: each package's "bundles.json" is one JSON object of
/// bundle name to an array of entries, each entry an asset path of a file or of a folder (taken with
/// everything below it). An add-on's bundle names get the add-on's prefix ("addon/stars/"). Every asset
/// ends up in exactly one bundle.
/// </summary>
internal sealed class BundleMap
{
    BundleMap(SortedDictionary<string, List<PlannedAsset>> bundles)
    {
        this.bundles = bundles;
    }

    /// <summary>Bundle name to its assets in ordinal order of their paths; bundles in ordinal order.</summary>
    public SortedDictionary<string, List<PlannedAsset>> bundles { get; }

    public int assetCount => bundles.Values.Sum(b => b.Count);

    /// <exception cref="BuildException">A map is malformed; a bundle name breaks the naming rule or is
    /// given twice; an entry is not an asset path, names nothing, or an asset falls in two bundles.</exception>
    public static BundleMap Read(IEnumerable<SourcePackage> packages)
    {
        var bundles = new SortedDictionary<string, List<PlannedAsset>>(StringComparer.Ordinal);
        var owners = new Dictionary<string, PlannedAsset>(StringComparer.Ordinal);
        foreach (var package in packages)
        {
            var label = package.label + SourceTree.BundleMapFile;
            using var doc = SourceJson.Parse(File.ReadAllBytes(package.root + "/" + SourceTree.BundleMapFile), label);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new BuildException(label + ": the document must be a JSON object of bundle names to arrays of asset paths");
            foreach (var member in SourceJson.Members(doc.RootElement, label))
            {
                var name = BundleName(package, member.Name, label);
                var assets = new SortedDictionary<string, PlannedAsset>(StringComparer.Ordinal);
                foreach (var path in Entries(package, member, label))
                {
                    if (assets.ContainsKey(path)) continue;
                    var asset = new PlannedAsset(path, package.root + "/" + path, package.label + path, name);
                    if (owners.TryGetValue(path, out var other))
                        throw new BuildException("asset \"" + path + "\" is in two bundles: \"" + other.bundle + "\" and \"" + name + "\"");
                    owners.Add(path, asset);
                    assets.Add(path, asset);
                }
                bundles.Add(name, assets.Values.ToList());
            }
        }
        return new BundleMap(bundles);
    }

    static string BundleName(SourcePackage package, string key, string label)
    {
        if (!AssetPath.IsValidBundleName(key))
            throw new BuildException(label + ": bundle name \"" + key + "\" is not valid: a bundle name is " + AssetPath.BundleNameRule);
        if (package.addonName == null && key.StartsWith(AssetPath.AddonPrefix, StringComparison.Ordinal))
            throw new BuildException(label + ": bundle name \"" + key + "\" begins with \"" + AssetPath.AddonPrefix +
                "\", which the app takes for an add-on bundle; add-on packages go under Addons/");
        return package.prefix + key;
    }

    /// <summary>The asset paths that one bundle's entries name, in entry order (repeats possible).</summary>
    static IEnumerable<string> Entries(SourcePackage package, JsonProperty member, string label)
    {
        var where = label + ": bundle \"" + member.Name + "\"";
        if (member.Value.ValueKind != JsonValueKind.Array) throw new BuildException(where + ": the value must be an array of asset paths");
        foreach (var item in member.Value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw new BuildException(where + ": every entry must be a string (an asset path)");
            var entry = item.GetString()!;
            var folderOnly = entry.Length > 1 && entry.EndsWith('/');
            var path = folderOnly ? entry[..^1] : entry;
            if (!AssetPath.IsValid(path, allowRoot: true))
                throw new BuildException(where + ": entry \"" + entry + "\" is not an asset path (\"" + AssetPath.Root +
                    "/…\" with \"/\" separators, without \".\" or \"..\" parts)");
            SourceFiles.CheckNoLinks(package.root, path, package.label);
            var full = package.root + "/" + path;
            if (!folderOnly && File.Exists(full))
            {
                yield return path;
            }
            else if (Directory.Exists(full))
            {
                foreach (var file in SourceFiles.List(full, package.label + path)) yield return path + "/" + file;
            }
            else
            {
                throw new BuildException(where + ": entry \"" + entry + "\" is neither a file nor a folder of " + package.label + AssetPath.Root + "/");
            }
        }
    }
}
