using System.Text.Json;
using System.Text.Json.Nodes;
using Pavrin.Tools.Serve;

namespace Pavrin.Player.AppTests;

/// <summary>
/// The loopback stubs of the app's servers that a test starts: each is the development server of
/// `pavrin serve` over a folder of its own, which holds the configuration answer, the latest version file
/// and the test's files. They stop when the run ends. Main thread.
/// </summary>
internal sealed class StubServers(string appDir) : IDisposable
{
    /// <summary>Where the version file is served, as the samples' configurations name it.</summary>
    public const string VersionPath = "update/latest_version.txt";

    readonly List<(UpdateServer server, string root)> _servers = [];
    readonly StringWriter _requests = new();

    /// <summary>Starts a stub for a test's <paramref name="setup"/> (config, version, files); the reply holds its
    /// "url" or an "error".</summary>
    public Dictionary<string, object?> Start(Dictionary<string, object?> setup)
    {
        try
        {
            var answer = setup.GetValueOrDefault("config") is Dictionary<string, object?> config
                ? JsonSerializer.SerializeToNode(config)!.AsObject() : new JsonObject();
            var version = setup.GetValueOrDefault("version") switch
            {
                string text => text,
                Dictionary<string, object?> table => JsonSerializer.Serialize(table),
                _ => File.ReadAllText(Path.Combine(Hosting.AppLayout.Resolve(appDir).package, "version.txt")),
            };
            var files = new Dictionary<string, string> { ["/" + VersionPath] = version };
            if (setup.GetValueOrDefault("files") is Dictionary<string, object?> more)
                foreach (var (path, body) in more) files[path] = body as string ?? JsonSerializer.Serialize(body);
            return new() { ["url"] = Start(answer, files) };
        }
        catch (Exception e) when (e is IOException or JsonException or NotSupportedException or ArgumentException)
        {
            return new() { ["error"] = "serve: " + e.Message };
        }
    }

    /// <summary>Starts a stub whose configuration post answers <paramref name="answer"/> (given empty
    /// "httpServer" and "url" objects when it has none) and which serves <paramref name="files"/> (path from
    /// "/", body); returns its base URL.</summary>
    /// <exception cref="ArgumentException">A path the server would not serve.</exception>
    /// <exception cref="IOException">The folder cannot be written or the server cannot listen.</exception>
    public string Start(JsonObject answer, IReadOnlyDictionary<string, string> files)
    {
        foreach (var path in files.Keys)
            if (!path.StartsWith('/') || !UpdateServer.SafeTarget(path) || path.Split('/').Any(s => s.StartsWith('.')) || path.EndsWith('/'))
                throw new ArgumentException("not a path the stub can serve: " + path);
        var root = Directory.CreateTempSubdirectory("pavrin-stub-").FullName;
        try
        {
            answer["httpServer"] ??= new JsonObject();
            answer["url"] ??= new JsonObject();
            var answers = new JsonObject { ["answers"] = new JsonArray(new JsonObject { ["answer"] = answer }) };
            Write(root, ServerFiles.ConfigFile(root), answers.ToJsonString());
            foreach (var (path, body) in files) Write(root, Path.Combine(root, path.TrimStart('/')), body);
            var server = UpdateServer.StartAsync(new ServeOptions(root, port: 0) { requestLog = _requests }).GetAwaiter().GetResult();
            _servers.Add((server, root));
            Engine.Log.Info("test stub server: " + server.url);
            return server.url;
        }
        catch
        {
            Directory.Delete(root, true);
            throw;
        }
    }

    static void Write(string root, string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>The requests answered so far, one "METHOD /path STATUS" line each.</summary>
    public List<string> Requests()
    {
        lock (_requests)
            return _requests.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
    }

    public void Dispose()
    {
        foreach (var (server, root) in _servers)
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(root, true); }
            catch (IOException) { }
        }
        _servers.Clear();
    }
}
