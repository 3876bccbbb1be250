using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pavrin.Tools.Build;

/// <summary>
/// An app source tree as the build reads it (docs/formats.md, "App source trees"): the three package
/// files, the app's package (bundle map, "Assets/", "Lua/" with "Main.lua") and the built-in add-on
/// packages under "Addons/". Reading checks that the parts are there; it reads no asset yet.
/// </summary>
internal sealed partial class SourceTree
{
    public const string BundleMapFile = "bundles.json";
    public const string AddonFile = "addon.json";
    public const string ScriptFolder = "Lua";
    public const string MainScript = "Main.lua";
    const string AddonsFolder = "Addons";

    /// <summary>The files copied into the package folder as they are, after they were checked.</summary>
    public static readonly string[] PackageFiles = ["version.txt", "config.txt", "channel.txt"];

    SourceTree(string root, IReadOnlyList<SourcePackage> packages)
    {
        this.root = root;
        this.packages = packages;
    }

    /// <summary>The source root, a full path with "/" separators and no trailing one.</summary>
    public string root { get; }

    /// <summary>The app's package first, then the add-ons in ordinal order of their names.</summary>
    public IReadOnlyList<SourcePackage> packages { get; }

    /// <exception cref="BuildException">A required file is missing, or an add-on folder is malformed.</exception>
    public static SourceTree Read(string sourceRoot)
    {
        var root = Path.GetFullPath(sourceRoot).Replace('\\', '/').TrimEnd('/');
        foreach (var file in PackageFiles.Append(BundleMapFile)) Require(root, "", file);
        Require(root, "", ScriptFolder + "/" + MainScript);
        var packages = new List<SourcePackage> { new(null, root, "", null) };
        var addons = root + "/" + AddonsFolder;
        if (Directory.Exists(addons))
        {
            SourceFiles.CheckNoLinks(root, AddonsFolder, "");
            var folders = new DirectoryInfo(addons).EnumerateFileSystemInfos()
                .Where(e => !e.Name.StartsWith('.'))
                .OrderBy(e => e.Name, StringComparer.Ordinal);
            foreach (var entry in folders) packages.Add(ReadAddon(root, entry));
        }
        return new SourceTree(root, packages);
    }

    static SourcePackage ReadAddon(string root, FileSystemInfo entry)
    {
        var label = AddonsFolder + "/" + entry.Name + "/";
        if (entry.LinkTarget != null) throw new BuildException(label.TrimEnd('/') + " is a symbolic link; the build reads only files that lie inside the source tree");
        if (entry is not DirectoryInfo) throw new BuildException(label.TrimEnd('/') + ": only add-on package folders belong in " + AddonsFolder + "/");
        if (!AddonName().IsMatch(entry.Name))
            throw new BuildException(label.TrimEnd('/') + ": an add-on name is lower-case letters, digits, \"_\" and \"-\", beginning with a letter or digit");
        var folder = root + "/" + AddonsFolder + "/" + entry.Name;
        Require(folder, label, AddonFile);
        Require(folder, label, BundleMapFile);
        return new SourcePackage(entry.Name, folder, label, ReadVersion(folder + "/" + AddonFile, label + AddonFile));
    }

    static string ReadVersion(string path, string label)
    {
        using var doc = SourceJson.Parse(File.ReadAllBytes(path), label);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new BuildException(label + ": the document must be a JSON object");
        if (!doc.RootElement.TryGetProperty("version", out var v)) throw new BuildException(label + ": required key \"version\" is missing");
        var text = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        // The app compares add-on versions as 32-bit numbers; anything else would fail there, at run time.
        if (!Digits().IsMatch(text) || !int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
            throw new BuildException(label + ": key \"version\" must be a string of decimal digits that fits a 32-bit number, such as \"1\"");
        return text;
    }

    static void Require(string folder, string label, string file)
    {
        if (!File.Exists(folder + "/" + file)) throw new BuildException(label + file + " is missing from the source tree");
        SourceFiles.CheckNoLinks(folder, file, label);
    }

    [GeneratedRegex("^[a-z0-9][a-z0-9_-]*$", RegexOptions.CultureInvariant)]
    private static partial Regex AddonName();

    [GeneratedRegex("^[0-9]{1,10}$", RegexOptions.CultureInvariant)]
    private static partial Regex Digits();
}
