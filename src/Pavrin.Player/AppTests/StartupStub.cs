using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pavrin.Player.AppTests;

/// <summary>
/// Keeps a test run's startup on loopback: a stub server answers the configuration post with the package's
/// own "httpServer" and "url" maps and serves the package's version file at the path of "appVersionFile",
/// and the data folder gets the versioned copies of "version.txt" (unchanged) and "config.txt" with every
/// http and https URL moved to the stub (path and query kept), which the startup prefers to the package's.
/// So no test run reaches the servers the app names (a developer's `pavrin serve`, a production host), the
/// error reports go to the stub, and the startup sees the same answers every time. The app then starts as
/// an installed one (its versioned data folder exists).
/// </summary>
internal static class StartupStub
{
    /// <summary>Starts the stub and writes the data folder's files; does nothing when the package's files do
    /// not read (the app's own startup then reports them as it would).</summary>
    public static void Prepare(StubServers servers, string package, string dataDir)
    {
        JsonObject config;
        string versionText, version;
        try
        {
            config = JsonNode.Parse(File.ReadAllText(Path.Combine(package, "config.txt")))!.AsObject();
            versionText = File.ReadAllText(Path.Combine(package, "version.txt"));
            version = JsonNode.Parse(versionText)!["version"]!.GetValue<string>();
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            return;
        }
        var versionPath = config["url"]?["appVersionFile"] is JsonValue v && v.TryGetValue<string>(out var u) &&
            Uri.TryCreate(u, UriKind.Absolute, out var uri) ? uri.AbsolutePath : "/" + StubServers.VersionPath;
        // The answer's URLs point at the stub too ("{server}" is its base URL): it replaces the file's maps.
        var answer = new JsonObject
        {
            ["httpServer"] = Rebase(config["httpServer"]?.DeepClone(), "{server}"),
            ["url"] = Rebase(config["url"]?.DeepClone(), "{server}"),
        };
        var server = servers.Start(answer, new Dictionary<string, string> { [versionPath] = versionText });

        config["config"] = server + "config";
        config["httpServer"] = Rebase(config["httpServer"]?.DeepClone(), server);
        config["url"] = Rebase(config["url"]?.DeepClone(), server);
        var cache = Path.Combine(dataDir, "AppCache", version);
        Directory.CreateDirectory(cache);
        File.WriteAllText(Path.Combine(cache, "version.txt"), versionText);
        File.WriteAllText(Path.Combine(cache, "config.txt"), config.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>The node with every absolute http or https URL in it moved to <paramref name="server"/>.</summary>
    internal static JsonNode? Rebase(JsonNode? node, string server)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var name in o.Select(p => p.Key).ToList()) o[name] = Rebase(o[name]?.DeepClone(), server);
                return o;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++) a[i] = Rebase(a[i]?.DeepClone(), server);
                return a;
            case JsonValue value when value.TryGetValue<string>(out var text) && Uri.TryCreate(text, UriKind.Absolute, out var uri)
                && uri.Scheme is "http" or "https":
                return JsonValue.Create(server.TrimEnd('/') + uri.PathAndQuery);
            default:
                return node;
        }
    }
}
