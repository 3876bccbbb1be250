using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Framework;
using Version = Framework.Version;

namespace Pavrin.Player.Tests.Cli;

/// <summary>
/// A forced resource update of the demo against an update server on loopback: the player is killed while
/// the second of three archives downloads, and the next start resumes at that archive.
/// </summary>
public sealed class UpdateResumeRunTests : System.IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-update-").FullName;
    readonly HttpListener _listener = new();
    readonly ConcurrentDictionary<string, byte[]?> _files = new();
    readonly ConcurrentDictionary<string, int> _hits = new();
    readonly CancellationTokenSource _stop = new();
    readonly string _url;

    public UpdateResumeRunTests()
    {
        _url = Loopback.Start(_listener);
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        Directory.Delete(_root, true);
    }

    /// <summary>Answers each path with its bytes; a path mapped to null is held open without an answer.</summary>
    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext c;
            try { c = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(async () =>
            {
                var path = c.Request.Url!.AbsolutePath.TrimStart('/');
                _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                try
                {
                    if (!_files.TryGetValue(path, out var body)) c.Response.StatusCode = 404;
                    else if (body == null)
                    {
                        await Task.Delay(Timeout.Infinite, _stop.Token).ContinueWith(_ => { });
                        c.Response.Abort();
                        return;
                    }
                    else await c.Response.OutputStream.WriteAsync(body);
                    c.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
            });
        }
    }

    byte[] Archive(int n)
    {
        var source = Path.Combine(_root, "archive" + n);
        Directory.CreateDirectory(Path.Combine(source, "Res"));
        File.WriteAllText(Path.Combine(source, "Res", n + ".txt"), "archive " + n);
        var file = source + ".zip";
        new DirectoryZipper(source, file).Start();
        return File.ReadAllBytes(file);
    }

    /// <summary>A copy of the demo whose configuration points at this server.</summary>
    string App()
    {
        var to = DemoApp.Copy(Path.Combine(_root, "app"));
        // Headless, nobody clicks: without the dialogs' bundle the one-button dialog's template does not load,
        // which counts as confirmed, so the forced update runs on its own.
        File.Delete(Path.Combine(to, "package", "Res", "pavrin", "dialogs.ab"));
        File.WriteAllText(Path.Combine(to, "package", "config.txt"),
            "{\"env\":\"dev\",\"config\":\"" + _url + "config\",\"httpServer\":{\"logHttpServer\":\"" + _url + "log\"},\"url\":{}}");
        return to;
    }

    /// <summary>
    /// Runs the player on the real clock (the servers answer in real time) until <paramref name="done"/> holds
    /// or its output has a line containing <paramref name="marker"/>, then kills it; returns the output.
    /// </summary>
    string RunUntil(string app, Func<bool> done, string? marker = null)
    {
        var data = Path.Combine(_root, "data");
        PrivacyAgreement.GiveTo(data);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { PlayerProcess.PlayerDll, "run", "--app", app, "--headless", "--frames", "100000", "--data", data })
            psi.ArgumentList.Add(a);
        using var player = Process.Start(psi)!;
        var output = new StringBuilder();
        player.OutputDataReceived += (_, e) =>
        {
            lock (output) output.AppendLine(e.Data);
        };
        player.BeginOutputReadLine();
        _ = player.StandardError.ReadToEndAsync();
        var waited = Stopwatch.StartNew();
        string Output()
        {
            lock (output) return output.ToString();
        }
        while (!done() && (marker == null || !Output().Contains(marker)))
        {
            Assert.False(player.HasExited, "the player ended early:\n" + Output());
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "not done within 30 s:\n" + Output());
            Thread.Sleep(20);
        }
        player.Kill(entireProcessTree: true);
        player.WaitForExit();
        return Output();
    }

    string LocalFile => Path.Combine(_root, "data", "AppCache", "1.0.0", "version.txt");

    [Fact]
    public void A_run_killed_during_the_second_archive_leaves_the_first_recorded_and_the_next_start_resumes_there()
    {
        var app = App();
        var latest = new Version { version = "1.0.0", resUrl = _url + "res", appUrl = "http://store" };
        var archives = new[] { Archive(1), Archive(2), Archive(3) };
        for (var n = 1; n <= 3; n++)
            latest.AddResVersion(new ResVersion
            {
                version = "1.0.0." + n, url = n + ".zip", md5 = Convert.ToHexStringLower(MD5.HashData(archives[n - 1])),
                size = archives[n - 1].Length, forceUpdate = true,
            });
        _files["config"] = Encoding.UTF8.GetBytes(
            "{\"httpServer\":{\"logHttpServer\":\"" + _url + "log\"},\"url\":{\"appVersionFile\":\"" + _url + "latest.txt\"}}");
        _files["log"] = [];
        _files["latest.txt"] = Encoding.UTF8.GetBytes(latest.Encode());
        _files["res/1.zip"] = archives[0];
        _files["res/2.zip"] = null;
        _files["res/3.zip"] = archives[2];

        // First start: killed once the first archive is recorded, the second one pending.
        RunUntil(app, () => _hits.ContainsKey("res/2.zip") && File.Exists(LocalFile));
        var recorded = Version.TryDecode(File.ReadAllText(LocalFile), out var error);
        Assert.True(recorded != null, error);
        Assert.Equal(["1.0.0.1"], recorded!.listResVersion.Select(e => e.version));
        Assert.True(File.Exists(Path.Combine(_root, "data", "AppCache", "1.0.0", "Res", "1.txt")));
        Assert.False(File.Exists(Path.Combine(_root, "data", "AppCache", "1.0.0", "Res", "2.txt")));

        // Next start: the second archive is there now; the first is not fetched again.
        _files["res/2.zip"] = archives[1];
        var output = RunUntil(app, () => false, "handing over to the scripts");

        Assert.Equal(1, _hits["res/1.zip"]);
        Assert.True(_hits.ContainsKey("res/3.zip"), output);
        Assert.Equal(1, _hits["res/3.zip"]);
        Assert.Equal(latest.Encode(), File.ReadAllText(LocalFile));
        Assert.Equal("archive 2", File.ReadAllText(Path.Combine(_root, "data", "AppCache", "1.0.0", "Res", "2.txt")));
    }
}
