using System.Text.RegularExpressions;

namespace Pavrin.Tools.Build;

/// <summary>
/// The shapes of the names the build hands to the app: asset paths ("Assets/UI/Open.prefab", relative to
/// a package root, "/" separators) and bundle names ("ui/open.ab", relative to a "Res" folder).
/// </summary>
internal static partial class AssetPath
{
    public const string Root = "Assets";

    /// <summary>The ending that makes the resource manager load a name as a bundle.</summary>
    public const string BundleExtension = ".ab";

    /// <summary>What the file lookup takes for an add-on bundle; the app's own bundles must not begin so.</summary>
    public const string AddonPrefix = "addon";

    public const string BundleNameRule =
        "lower-case letters, digits, \"_\", \"-\" and \".\" in \"/\"-separated parts that begin with a letter or digit, ending in \".ab\"";

    /// <summary>
    /// Whether <paramref name="path"/> is "Assets" followed by "/"-separated parts, none of them empty,
    /// "." or "..", and holds no backslash or NUL. Such a path never leaves the package root it is read
    /// against.
    /// </summary>
    public static bool IsValid(string path, bool allowRoot = false)
    {
        if (path.Contains('\\') || path.Contains('\0')) return false;
        var parts = path.Split('/');
        if (parts[0] != Root || (parts.Length == 1 && !allowRoot)) return false;
        return parts.Skip(1).All(p => p.Length > 0 && p != "." && p != "..");
    }

    /// <summary>Whether <paramref name="name"/> follows <see cref="BundleNameRule"/>.</summary>
    public static bool IsValidBundleName(string name) => BundleName().IsMatch(name);

    [GeneratedRegex(@"^[a-z0-9][a-z0-9_.-]*(/[a-z0-9][a-z0-9_.-]*)*\.ab$", RegexOptions.CultureInvariant)]
    private static partial Regex BundleName();
}
