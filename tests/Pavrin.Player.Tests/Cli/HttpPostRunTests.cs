using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Pavrin.Player.Tests.Cli;

/// <summary>
/// The http-post sample run headless by the player: a copy of it whose server URLs name an echo server that
/// the test runs on loopback and that takes 0.6 s to answer, checked by what the server received and what
/// the script printed.
/// </summary>
public sealed class HttpPostRunTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-http-post-").FullName;
    readonly HttpListener _server = new();
    readonly ConcurrentQueue<byte[]> _echoed = new();
    readonly int _port;

    public HttpPostRunTests()
    {
        _port = new Uri(Loopback.Start(_server)).Port;
        _ = ServeAsync();
    }

    public void Dispose()
    {
        _server.Close();
        Directory.Delete(_root, true);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("0.0001")]
    [InlineData("1")]
    public void The_sample_posts_its_form_and_prints_the_echoed_body_under_any_clock(string? secondsPerFrame)
    {
        var app = CopySample();
        string[] clock = secondsPerFrame == null ? [] : ["--dt", secondsPerFrame];

        // The answer comes in wall time; under the manual clock the time-out is wall time too and the frames
        // leave the server time to answer. The startup sequence takes its frames before the script runs.
        var r = PlayerProcess.Run(["run", "--app", app, "--headless", "--frames", "400", .. clock, "--data", _root + "/data"]);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        var body = Assert.Single(_echoed);
        var text = Encoding.UTF8.GetString(body);
        Assert.Contains("name=\"drawing\"; filename=\"drawing.txt\"", text, StringComparison.Ordinal);
        Assert.Contains("a house, a tree and the sun", text, StringComparison.Ordinal);
        Assert.Contains("http-post: request ", r.stdout, StringComparison.Ordinal);
        Assert.Contains(text, r.stdout, StringComparison.Ordinal);
    }

    /// <summary>The sample from the source tree, copied with its server URLs moved to the test's port.</summary>
    string CopySample()
    {
        var source = Path.Combine(SourceRoot(), "samples", "http-post");
        var app = Path.Combine(_root, "app");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(app, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (file.EndsWith(".txt", StringComparison.Ordinal) || file.EndsWith(".lua", StringComparison.Ordinal))
                File.WriteAllText(target, File.ReadAllText(file).Replace("127.0.0.1:8765", "127.0.0.1:" + _port, StringComparison.Ordinal));
            else File.Copy(file, target);
        }
        return app;
    }

    async Task ServeAsync()
    {
        while (_server.IsListening)
        {
            HttpListenerContext context;
            try { context = await _server.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            var response = context.Response;
            // Only the sample's form is echoed; the startup's own calls (configuration, versions) find nothing.
            if (context.Request.HttpMethod == "POST" && context.Request.Url!.AbsolutePath == "/echo")
            {
                _echoed.Enqueue(body.ToArray());
                await Task.Delay(600);
                response.ContentType = context.Request.ContentType;
                await response.OutputStream.WriteAsync(body.ToArray());
            }
            else response.StatusCode = 404;
            response.Close();
        }
    }

    static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
    }
}
