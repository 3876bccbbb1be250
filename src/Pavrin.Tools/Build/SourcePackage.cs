namespace Pavrin.Tools.Build;

/// <summary>
/// One package of a source tree: the app itself, or a built-in add-on package under "Addons/NAME/". Each
/// has its own bundle map, "Assets/" and "Lua/" folders; all share one asset-path namespace.
/// </summary>
/// <param name="addonName">The add-on's name (its key in the add-on catalogs); null for the app.</param>
/// <param name="root">The package's folder, a full path with "/" separators.</param>
/// <param name="label">The folder relative to the source root, ending in "/" ("" for the app), put
/// before file names in messages.</param>
/// <param name="version">The add-on's version (decimal digits); null for the app.</param>
internal sealed record SourcePackage(string? addonName, string root, string label, string? version)
{
    /// <summary>The folder, below "Res/" and below the script folder, that holds an add-on's bundles and
    /// scripts ("addon/stars"); what the built-in add-on catalog lists for it.</summary>
    public string addonFolder => AssetPath.AddonPrefix + "/" + addonName;

    /// <summary>What the package's bundle names and script paths begin with: "" for the app,
    /// "addon/NAME/" for an add-on, which is how the app's file lookup tells add-on bundles.</summary>
    public string prefix => addonName == null ? "" : addonFolder + "/";
}
