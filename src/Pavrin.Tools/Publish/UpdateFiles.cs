namespace Pavrin.Tools.Publish;

/// <summary>
/// The files of a build output (`pavrin build`) that an update can deliver, by the path they take in an update
/// archive, which is also their path under the app's versioned data folder: the package's files ("/config.txt",
/// "/Res/…") and the built-in scripts ("/64/Lua/…", from engine/Resources/64/Lua). The package's own
/// version file and update key are never delivered. The rest of the engine data folder (the scene and what it
/// names) is built into the app: it is listed apart, since an update cannot change it.
/// </summary>
internal sealed class UpdateFiles
{
    public const string ScriptFolder = "engine/Resources/64/Lua";

    /// <summary>Archive path → full file path, for what an update can deliver.</summary>
    public readonly SortedDictionary<string, string> deliverable = new(StringComparer.Ordinal);

    /// <summary>Path under the build output → full file path, for what it cannot.</summary>
    public readonly SortedDictionary<string, string> builtIn = new(StringComparer.Ordinal);

    public static UpdateFiles Of(string build)
    {
        var files = new UpdateFiles();
        var package = Path.Combine(build, "package");
        foreach (var file in Directory.EnumerateFiles(package, "*", SearchOption.AllDirectories))
        {
            var relative = Relative(package, file);
            if (relative is "version.txt" or Framework.UpdateSignature.KeyFileName) continue;
            files.deliverable["/" + relative] = file;
        }
        var engine = Path.Combine(build, "engine");
        if (!Directory.Exists(engine)) return files;
        var scripts = Path.Combine(build, ScriptFolder);
        foreach (var file in Directory.EnumerateFiles(engine, "*", SearchOption.AllDirectories))
        {
            var underBuild = Relative(build, file);
            if (underBuild.StartsWith(ScriptFolder + "/", StringComparison.Ordinal))
                files.deliverable["/64/Lua/" + Relative(scripts, file)] = file;
            else files.builtIn[underBuild] = file;
        }
        return files;
    }

    static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');
}
