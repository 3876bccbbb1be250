namespace Pavrin.Player.Hosting;

/// <summary>
/// Where an app's folders are: a build output holds "package/" (the app as shipped) and "engine/" (the
/// scene and built-in resources); any other folder serves as both.
/// </summary>
public static class AppLayout
{
    /// <summary>The demo app that ships beside the executable.</summary>
    public static string DefaultAppDir => Path.Combine(AppContext.BaseDirectory, "demo");

    public static (string package, string engine) Resolve(string appDir)
    {
        var package = Path.Combine(appDir, "package");
        var engine = Path.Combine(appDir, "engine");
        if (!Directory.Exists(package)) return (appDir, appDir);
        return (package, Directory.Exists(engine) ? engine : package);
    }
}
