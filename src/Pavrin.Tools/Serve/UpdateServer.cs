// `pavrin serve`: a developer's whole update server on Kestrel. Static files of the served folder (the
// version file and the archives, with byte ranges and ETags), the configuration endpoint the app posts to,
// the error-report endpoint, and a page at "/". In production a static host serves the files; only the two
// endpoints need a program (docs/deploying.md). No answer ever holds text of the request.
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Pavrin.Tools.Serve;

/// <summary>
/// The running server. <see cref="StartAsync"/> binds and returns once it listens; <see cref="url"/> is its
/// base URL ("http://127.0.0.1:PORT/"). Endpoints: POST "/config" (the configuration answer, see
/// <see cref="ConfigAnswers"/>), POST "/log" (an error report, see <see cref="ReportLog"/>), GET "/" (the
/// page); anything else is a file of the folder. Paths are refused when they hold "..", "." or encoded
/// dots, slashes or backslashes; names beginning with "." are never served. Bodies over the limit are refused.
/// </summary>
internal sealed class UpdateServer : IAsyncDisposable
{
    public const string ConfigPath = "/config";
    public const string LogPath = "/log";

    readonly WebApplication _app;
    readonly ServeOptions _options;
    readonly ReportLog _reports;

    public string url { get; private set; } = "";

    UpdateServer(WebApplication app, ServeOptions options)
    {
        _app = app;
        _options = options;
        _reports = new ReportLog(options);
    }

    /// <exception cref="IOException">The address cannot be bound (taken, or not this machine's).</exception>
    public static async Task<UpdateServer> StartAsync(ServeOptions options)
    {
        var root = Path.GetFullPath(options.root);
        options = options with { root = root };
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = root, Args = [] });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.maxBodyBytes;
            if (options.host == "localhost") k.ListenLocalhost(options.port);
            else k.Listen(IPAddress.Parse(options.host), options.port);
        });
        var app = builder.Build();
        var server = new UpdateServer(app, options);
        app.Use(server.Guard);
        var files = new PhysicalFileProvider(root);
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".txt"] = "text/plain; charset=utf-8";
        types.Mappings[".sig"] = "text/plain; charset=utf-8";
        types.Mappings[Publish.UpdatePublisher.ArchiveSuffix] = "application/octet-stream";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files, ContentTypeProvider = types, ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        app.Run(server.Endpoints);
        try { await app.StartAsync(); }
        catch (Exception e) when (e is not IOException)
        {
            await app.DisposeAsync();
            throw new IOException("cannot listen on " + options.host + ":" + options.port + ": " + e.Message, e);
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.url = address.Replace("[::1]", "localhost").TrimEnd('/') + "/";
        return server;
    }

    /// <summary>Refuses unsafe paths before anything looks at them, and logs each request.</summary>
    async Task Guard(HttpContext context, RequestDelegate next)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        context.Response.Headers["X-Content-Type-Options"] = "nosniff";
        if (!SafeTarget(raw)) await Answer(context, 400, "bad path\n");
        // The server's own files (".pavrin") and any other hidden name are never served.
        else if ((context.Request.Path.Value ?? "").Split('/').Any(s => s.StartsWith('.'))) await Answer(context, 404, "not found\n");
        else await next(context);
        if (_options.requestLog is { } log)
            lock (log) log.WriteLine(context.Request.Method + " " + Printable(context.Request.Path.Value ?? "") + " " + context.Response.StatusCode);
    }

    /// <summary>Whether a request target's path keeps within the folder as it stands: no "." or ".." segment,
    /// no backslash, no NUL, and no percent-encoded ".", "/", "\" or NUL (which a later decoding would turn
    /// into one).</summary>
    internal static bool SafeTarget(string raw)
    {
        var query = raw.IndexOf('?');
        var path = query < 0 ? raw : raw[..query];
        if (!path.StartsWith('/')) return false;
        if (path.Contains('\\') || path.Contains('\0')) return false;
        foreach (var encoded in new[] { "%2e", "%2f", "%5c", "%00", "%25" })
            if (path.Contains(encoded, StringComparison.OrdinalIgnoreCase)) return false;
        return path.Split('/').All(s => s is not ("." or ".."));
    }

    async Task Endpoints(HttpContext context)
    {
        var (method, path) = (context.Request.Method, context.Request.Path.Value ?? "/");
        switch (path)
        {
            case ConfigPath when method == "POST":
                await Config(context);
                return;
            case LogPath when method == "POST":
                await Report(context);
                return;
            case "/" when method is "GET" or "HEAD":
                context.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'";
                await Answer(context, 200, StatusPage.Render(_options.root, _reports), "text/html; charset=utf-8");
                return;
            case ConfigPath or LogPath or "/":
                await Answer(context, 405, "method not allowed\n");
                return;
            default:
                await Answer(context, 404, "not found\n");
                return;
        }
    }

    /// <summary>The app's body is <c>{"env", "appName", "channel", "ver"}</c>; env and channel pick the answer.</summary>
    async Task Config(HttpContext context)
    {
        var body = await ReadBody(context);
        if (body == null) return;
        string? env, channel;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException();
            env = Text(doc.RootElement, "env");
            channel = Text(doc.RootElement, "channel");
        }
        catch (JsonException)
        {
            await Answer(context, 400, "the body must be a JSON object\n");
            return;
        }
        string? answer;
        try { answer = ConfigAnswers.Select(ServerFiles.ConfigFile(_options.root), env, channel, url.TrimEnd('/')); }
        catch (FormatException e)
        {
            lock (Console.Error) Console.Error.WriteLine("pavrin serve: " + e.Message);
            await Answer(context, 500, "the server's configuration is not valid\n");
            return;
        }
        if (answer == null) await Answer(context, 404, "no configuration for this env and channel\n");
        else await Answer(context, 200, answer, "application/json; charset=utf-8");
    }

    async Task Report(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
        {
            await Answer(context, 415, "a report is a form post\n");
            return;
        }
        var length = context.Request.ContentLength;
        if (length > _options.maxReportBytes)
        {
            await Answer(context, 413, "the report is too large\n");
            return;
        }
        var body = await ReadBody(context, _options.maxReportBytes);
        if (body == null) return;
        var form = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery("?" + Encoding.UTF8.GetString(body))
            .Select(f => new KeyValuePair<string, string[]>(f.Key, f.Value.Select(v => v ?? "").ToArray()));
        switch (_reports.Store(form, body.Length))
        {
            case ReportLog.Outcome.Stored:
                await Answer(context, 200, "stored\n");
                return;
            case ReportLog.Outcome.TooLarge:
                await Answer(context, 413, "the report is too large\n");
                return;
            default:
                context.Response.Headers["Retry-After"] = "60";
                await Answer(context, 429, "too many reports this minute\n");
                return;
        }
    }

    /// <summary>The whole body, or null when it is over <paramref name="limit"/> (or the server's) and a 413 has been answered.</summary>
    async Task<byte[]?> ReadBody(HttpContext context, long? limit = null)
    {
        var max = Math.Min(limit ?? _options.maxBodyBytes, _options.maxBodyBytes);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 << 10];
        try
        {
            int n;
            while ((n = await context.Request.Body.ReadAsync(chunk)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > max)
                {
                    await Answer(context, 413, "the body is too large\n");
                    return null;
                }
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == 413)
        {
            await Answer(context, 413, "the body is too large\n");
            return null;
        }
        return buffer.ToArray();
    }

    static string? Text(JsonElement obj, string key) =>
        !obj.TryGetProperty(key, out var v) ? null : v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Null => null,
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => null,
        };

    static Task Answer(HttpContext context, int status, string text, string type = "text/plain; charset=utf-8")
    {
        if (context.Response.HasStarted) return Task.CompletedTask;
        context.Response.StatusCode = status;
        context.Response.ContentType = type;
        return context.Response.WriteAsync(text);
    }

    /// <summary>A request path for the console: control characters and non-ASCII shown as escapes.</summary>
    static string Printable(string text)
    {
        var s = new StringBuilder();
        foreach (var c in text) s.Append(c is >= ' ' and < '\x7f' ? c.ToString() : "\\u" + ((int)c).ToString("x4"));
        return s.ToString();
    }

    public Task StopAsync() => _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
