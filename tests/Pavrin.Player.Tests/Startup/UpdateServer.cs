using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Framework;

namespace Pavrin.Player.Tests.Startup;

/// <summary>
/// The app's servers on loopback, as a test needs them: the configuration server ("POST /config"), the update
/// server with the latest version file ("GET /update/latest_version.txt?TICKS") and its resource archives
/// ("GET /update/res/NAME"), and the log server ("POST /log"). Archives can be sent slowly, or cut off part
/// way; every request is recorded, and the bytes sent of each archive are counted while they go out.
/// </summary>
internal sealed class UpdateServer : System.IDisposable
{
    readonly HttpListener _listener = new();
    readonly ConcurrentDictionary<string, Served> _archives = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, long> _sent = new(StringComparer.Ordinal);
    readonly CancellationTokenSource _stop = new();

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public readonly string baseUrl;

    /// <summary>Every request in arrival order: method, path with query, body.</summary>
    public readonly ConcurrentQueue<(string method, string path, string body)> requests = new();

    /// <summary>The text of the latest version file; null answers 404.</summary>
    public volatile string? latestVersion;

    /// <summary>How an archive goes out: all at once, or <paramref name="bytesPerSecond"/> at most, and cut
    /// off (the connection dropped) after <paramref name="cutAfter"/> bytes when that is not negative.</summary>
    public sealed record Served(byte[] bytes, int bytesPerSecond = 0, int cutAfter = -1);

    public UpdateServer()
    {
        baseUrl = Loopback.Start(_listener);
        _ = Task.Run(AcceptLoop);
    }

    public string versionFileUrl => baseUrl + "update/latest_version.txt";

    public string resUrl => baseUrl + "update/res";

    /// <summary>The answer of the configuration server: both maps, with the version file on this server.</summary>
    public string ConfigAnswer() => new JsonObject
    {
        ["httpServer"] = new JsonObject { ["logHttpServer"] = baseUrl + "log" },
        ["url"] = new JsonObject { ["appVersionFile"] = versionFileUrl, ["appUrl"] = baseUrl + "app" },
    }.ToJsonString();

    public void Put(string name, Served served) => _archives[name] = served;

    /// <summary>Bytes of the archive <paramref name="name"/> written to clients so far, over all requests.</summary>
    public long SentOf(string name) => _sent.TryGetValue(name, out var n) ? n : 0;

    /// <summary>GET requests of the archive <paramref name="name"/>.</summary>
    public int RequestsOf(string name) => requests.Count(r => r.method == "GET" && r.path == "/update/res/" + name);

    /// <summary>A version file of app version 1.0.0 whose archives lie on this server.</summary>
    public string VersionFile(params Entry[] entries)
    {
        var list = new JsonArray();
        foreach (var e in entries)
            list.Add(new JsonObject
            {
                ["version"] = e.version, ["url"] = e.url, ["md5"] = e.md5, ["size"] = e.size, ["forceUpdate"] = e.forceUpdate,
            });
        return new JsonObject
        {
            ["version"] = "1.0.0", ["resUrl"] = resUrl, ["forceUpdate"] = false, ["foreceVersion"] = "",
            ["appUrl"] = baseUrl + "app", ["resVersions"] = list,
        }.ToJsonString();
    }

    /// <summary>One entry of a version file.</summary>
    public sealed record Entry(string version, string url, string md5, long size, bool forceUpdate = false)
    {
        /// <summary>The entry of an archive served under <paramref name="url"/>, with its own digest and size.</summary>
        public static Entry Of(string version, string url, byte[] archive, bool forceUpdate = false) =>
            new(version, url, Md5(archive), archive.Length, forceUpdate);
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>An update archive (the project's pack format) of <paramref name="files"/>: path below the
    /// versioned data folder, without a leading "/", to content.</summary>
    public static byte[] Archive(IReadOnlyDictionary<string, byte[]> files)
    {
        var dir = Directory.CreateTempSubdirectory("pavrin-archive-").FullName;
        try
        {
            var source = Path.Combine(dir, "tree");
            foreach (var (path, bytes) in files)
            {
                var target = Path.Combine(source, path);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllBytes(target, bytes);
            }
            var file = Path.Combine(dir, "archive.bytes");
            new DirectoryZipper(source, file).Start();
            return File.ReadAllBytes(file);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Handle(context));
        }
    }

    async Task Handle(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        try
        {
            string body;
            using (var reader = new StreamReader(request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            var path = request.Url!.PathAndQuery;
            requests.Enqueue((request.HttpMethod, path, body));
            var plain = request.Url.AbsolutePath;
            if (request.HttpMethod == "POST" && plain == "/config") await Send(response, Encoding.UTF8.GetBytes(ConfigAnswer()));
            else if (request.HttpMethod == "POST" && plain == "/log") await Send(response, "{}"u8.ToArray());
            else if (request.HttpMethod == "GET" && plain == "/update/latest_version.txt" && latestVersion is { } text)
                await Send(response, Encoding.UTF8.GetBytes(text));
            else if (request.HttpMethod == "GET" && plain.StartsWith("/update/res/", StringComparison.Ordinal) &&
                     _archives.TryGetValue(plain["/update/res/".Length..], out var served))
                await SendArchive(response, plain["/update/res/".Length..], served);
            else
            {
                response.StatusCode = 404;
                response.Close();
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away (a killed player, a cut download): nothing more to send.
            try { response.Abort(); }
            catch (ObjectDisposedException) { }
        }
    }

    static async Task Send(HttpListenerResponse response, byte[] bytes)
    {
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
        response.Close();
    }

    async Task SendArchive(HttpListenerResponse response, string name, Served served)
    {
        var bytes = served.bytes;
        response.ContentLength64 = bytes.Length;
        response.ContentType = "application/octet-stream";
        var end = served.cutAfter >= 0 ? Math.Min(served.cutAfter, bytes.Length) : bytes.Length;
        var chunk = served.bytesPerSecond > 0 ? Math.Max(1024, served.bytesPerSecond / 20) : 64 * 1024;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var at = 0; at < end;)
        {
            var n = Math.Min(chunk, end - at);
            await response.OutputStream.WriteAsync(bytes.AsMemory(at, n));
            await response.OutputStream.FlushAsync();
            at += n;
            _sent.AddOrUpdate(name, n, (_, old) => old + n);
            if (served.bytesPerSecond > 0)
            {
                var due = TimeSpan.FromSeconds(at / (double)served.bytesPerSecond) - clock.Elapsed;
                if (due > TimeSpan.Zero) await Task.Delay(due, _stop.Token);
            }
        }
        if (end < bytes.Length)
        {
            // The body promised more: dropping the connection now leaves the client a short download.
            response.Abort();
            return;
        }
        response.Close();
    }

    /// <summary>Stops answering: later requests find no server.</summary>
    public void Stop()
    {
        _stop.Cancel();
        if (_listener.IsListening) _listener.Stop();
    }

    public void Dispose()
    {
        Stop();
        // Close after Stop has thrown "Address already in use" on a busy machine, once the port Stop gave up
        // was taken by another process; the listener is gone either way, and that says nothing about the test.
        try { _listener.Close(); }
        catch (HttpListenerException) { }
        _stop.Dispose();
    }

    /// <summary>The parsed body of the configuration request.</summary>
    public JsonObject? ConfigRequest()
    {
        var post = requests.FirstOrDefault(r => r.method == "POST" && r.path == "/config");
        return post.body == null ? null : JsonNode.Parse(post.body) as JsonObject;
    }
}
