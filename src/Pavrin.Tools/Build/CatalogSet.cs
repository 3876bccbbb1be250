using Framework;

namespace Pavrin.Tools.Build;

/// <summary>
/// The four catalogs of a package, made with the framework's own tables so that they are exactly what
/// the app decodes. Entries come in ordinal order of their keys, so the same tree gives the same bytes.
/// </summary>
internal static class CatalogSet
{
    public const string PathCatalog = "Res/assetPathData.bytes";
    public const string DependencyCatalog = "Res/dependenciesData.bytes";
    public const string AddonCatalog = "Res/addonPackageData.bytes";
    public const string AddonDetailCatalog = "Res/addonDetailData.bytes";

    /// <summary>Asset path to the name of the bundle that holds it, for every asset of the build.</summary>
    public static ResPathData Paths(BundleMap map)
    {
        var table = new ResPathData();
        foreach (var asset in map.bundles.Values.SelectMany(b => b).OrderBy(a => a.path, StringComparer.Ordinal))
            table.AddBundleName(asset.path, asset.bundle);
        return table;
    }

    /// <summary>Every built-in add-on package with its version.</summary>
    public static AddonPackData Addons(IEnumerable<SourcePackage> packages)
    {
        var table = new AddonPackData();
        foreach (var addon in packages.Where(p => p.addonName != null)) table.AddPack(addon.addonName!, addon.version!);
        return table;
    }

    /// <summary>Every built-in add-on package with its one folder ("addon/NAME"), which holds its bundles
    /// below "Res/" and its scripts below the script folder; the app deletes downloaded copies of both.</summary>
    public static BuildInAddonData AddonDetails(IEnumerable<SourcePackage> packages)
    {
        var table = new BuildInAddonData();
        foreach (var addon in packages.Where(p => p.addonName != null)) table.AddResPath(addon.addonName!, addon.addonFolder);
        return table;
    }

    /// <summary>The four catalog files, by their place in the package folder.</summary>
    public static IReadOnlyList<(string file, byte[] bytes)> Files(BundleMap map, DependencyGraph graph, IEnumerable<SourcePackage> packages) =>
    [
        (PathCatalog, Paths(map).Encode()),
        (DependencyCatalog, graph.ToCatalog().Encode()),
        (AddonCatalog, Addons(packages).Encode()),
        (AddonDetailCatalog, AddonDetails(packages).Encode()),
    ];
}
