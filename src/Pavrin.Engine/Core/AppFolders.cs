namespace Engine;

/// <summary>
/// The three folders of the desktop world: data (writable), package (the app as shipped) and engine data
/// (scene and built-in resources). Paths are absolute and use "/"; the data folder is created on
/// <see cref="Set"/>, and one that cannot be created or written is reported there.
/// </summary>
public static class AppFolders
{
    public static string Data { get => S.data; private set => S.data = value; }
    public static string Package { get => S.package; private set => S.package = value; }
    public static string EngineData { get => S.engineData; private set => S.engineData = value; }

    static State S => EngineContext.current.folders;

    /// <summary>The folders of one engine context.</summary>
    internal sealed class State
    {
        public string data = DefaultDataFolder("pavrin");
        public string package = Uniform(Path.GetFullPath("."));
        public string engineData = Uniform(Path.GetFullPath("."));
    }

    /// <summary>The user's data folder for an app ($XDG_DATA_HOME/name, else ~/.local/share/name).</summary>
    public static string DefaultDataFolder(string appName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Uniform(Path.Combine(root, appName));
    }

    /// <summary>Sets the folders. The data folder is created and probed with a write; failure throws
    /// <see cref="IOException"/> naming the folder.</summary>
    public static void Set(string data, string package, string engineData)
    {
        var full = Uniform(Path.GetFullPath(data));
        try
        {
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, ".write-probe-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException("data folder cannot be created or written: " + full + " (" + e.Message + ")", e);
        }
        Data = full;
        Package = Uniform(Path.GetFullPath(package));
        EngineData = Uniform(Path.GetFullPath(engineData));
    }

    static string Uniform(string path)
    {
        path = path.Replace('\\', '/');
        return path.Length > 1 ? path.TrimEnd('/') : path;
    }
}
