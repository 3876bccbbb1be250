namespace Pavrin.Tools.Build;

/// <summary>
/// The built-in scripts: every package's "Lua/" folder, copied with its subfolders below the engine
/// data folder's "Resources/64/Lua/", an add-on's below its own folder there ("addon/NAME/"), which is
/// where the app's script reader looks for a script that was not downloaded.
/// </summary>
internal static class ScriptFiles
{
    public const string Target = PackageWriter.EngineFolder + "/Resources/64/Lua/";

    /// <summary>Source file to its path in the build, in ordinal order of the targets.</summary>
    /// <exception cref="BuildException">Two packages put a script in the same place.</exception>
    public static SortedDictionary<string, (string file, string label)> List(SourceTree tree)
    {
        var result = new SortedDictionary<string, (string file, string label)>(StringComparer.Ordinal);
        foreach (var package in tree.packages)
        {
            var folder = package.root + "/" + SourceTree.ScriptFolder;
            if (!Directory.Exists(folder)) continue;
            SourceFiles.CheckNoLinks(package.root, SourceTree.ScriptFolder, package.label);
            var label = package.label + SourceTree.ScriptFolder;
            foreach (var relative in SourceFiles.List(folder, label))
            {
                var target = Target + package.prefix + relative;
                var source = (folder + "/" + relative, label + "/" + relative);
                if (!result.TryAdd(target, source))
                    throw new BuildException(source.Item2 + " and " + result[target].label + " would both be the built-in script " +
                        target[Target.Length..]);
            }
        }
        return result;
    }
}
