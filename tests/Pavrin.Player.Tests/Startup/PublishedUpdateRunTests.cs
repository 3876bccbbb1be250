/*
 * Takes a signed update from key to running app: `Builds` makes two demo builds that share one
 * public key, `Pavrin` publishes the difference, `Configure` points the old build at the host, and
 * `RunApp` plays it. `AssertUpdated` then compares the data folder with the published output. All
 * of it lives under `_root`, so the helpers agree on paths such as "data" and "out". The port has
 * to be picked before publishing, because `--res-url` carries it, and the host has to answer
 * before the app starts.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Pavrin.Player.Tests.Startup;

/// <summary>
/// The whole life of a signed update: `pavrin keygen`, `pavrin publish` of two builds of the demo, a host
/// serving OUT on loopback (`pavrin serve`, or a stock nginx started with the configuration that
/// docs/deploying.md shows), and a headless `pavrin run` of the old build that downloads, verifies and
/// unpacks the update and hands over to the demo with it.
/// </summary>
public sealed class PublishedUpdateRunTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-published-").FullName;
    /// <summary>
    /// Servers started by `StartHost`; a test that fails half-way still leaves them here for
    /// `Dispose` to end.
    /// </summary>
    readonly List<Process> _hosts = new();

    /// <summary>
    /// Hosts are ended and waited for before the folder goes, since nginx has its configuration and
    /// logs inside it.
    /// </summary>
    public void Dispose()
    {
        foreach (var host in _hosts)
        {
            if (!host.HasExited) host.Kill(entireProcessTree: true);
            host.WaitForExit();
            host.Dispose();
        }
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// The commands run through here take no "--data" folder, so there is no agreement to give;
    /// `RunApp` prepares its own.
    /// </summary>
    static PlayerProcess.Result Pavrin(params string[] args) => PlayerProcess.Run(args, agreedToPrivacy: false);

    /// <summary>The old build (the demo, with the app's key) and a new one that adds a script and a file.</summary>
    (string oldBuild, string newBuild, string key) Builds()
    {
        var oldBuild = DemoApp.Copy(Path.Combine(_root, "v1"));
        // Headless, nobody clicks: without the dialogs' bundle the one-button dialog counts as confirmed.
        File.Delete(Path.Combine(oldBuild, "package", "Res", "pavrin", "dialogs.ab"));
        // keygen leaves the public half beside the key as "update.pub". Both builds carry that
        // half as update-key.pem, while the returned path is what publish gets as `--key`.
        var key = Path.Combine(_root, "keys", "update");
        var keygen = Pavrin("keygen", key);
        Assert.True(keygen.exitCode == 0, keygen.stderr);
        File.Copy(key + ".pub", Path.Combine(oldBuild, "package", "update-key.pem"));

        var newBuild = DemoApp.Copy(Path.Combine(_root, "v2"));
        File.Delete(Path.Combine(newBuild, "package", "Res", "pavrin", "dialogs.ab"));
        File.Copy(key + ".pub", Path.Combine(newBuild, "package", "update-key.pem"));
        // The two additions come from different trees and land differently:
        // engine/Resources/64/Lua/DemoNews.lua becomes 64/Lua/DemoNews.lua in the versioned
        // folder, and package/news.txt becomes news.txt at its top.
        File.WriteAllText(Path.Combine(newBuild, "engine", "Resources", "64", "Lua", "DemoNews.lua"), "return \"Published news!\"\n");
        File.WriteAllText(Path.Combine(newBuild, "package", "news.txt"), "what is new");
        return (oldBuild, newBuild, key);
    }

    /// <summary>
    /// Replaces the whole "url" object, so other links in it are dropped, while the remaining
    /// top-level members stay. The tests call it after publish, which keeps this edit out of the
    /// builds being compared.
    /// </summary>
    static void Configure(string app, string configUrl, string versionFileUrl)
    {
        var file = Path.Combine(app, "package", "config.txt");
        var json = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        json["config"] = configUrl;
        json["url"] = new JsonObject { ["appVersionFile"] = versionFileUrl };
        File.WriteAllText(file, json.ToJsonString());
    }

    Process StartHost(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        _hosts.Add(process);
        return process;
    }

    /// <summary>
    /// A completed connection shows that the host listens. Once 30 seconds have passed or the host
    /// has ended, the filter no longer matches and the SocketException fails the test.
    /// </summary>
    static void WaitForPort(int port, Process host)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var probe = new System.Net.Sockets.TcpClient("127.0.0.1", port);
                return;
            }
            catch (System.Net.Sockets.SocketException) when (clock.Elapsed < TimeSpan.FromSeconds(30) && !host.HasExited)
            {
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>Runs the old build until the demo's home screen greets; the log.</summary>
    string RunApp(string app)
    {
        var data = DemoApp.AgreedData(Path.Combine(_root, "data"));
        using var run = new PlayerRun(app, data, Path.Combine(_root, "run.log"), display: null, ["--frames", "100000"]);
        run.WaitForLog("[info] demo greeting: ", 90);
        // Kill waits for the process to end, so the log read next is complete.
        run.Kill();
        return run.Log();
    }

    void AssertUpdated(string log, string data, string outDir)
    {
        var versioned = Path.Combine(data, "AppCache", "1.0.0");
        Assert.Equal("return \"Published news!\"\n", File.ReadAllText(Path.Combine(versioned, "64", "Lua", "DemoNews.lua")));
        Assert.Equal("what is new", File.ReadAllText(Path.Combine(versioned, "news.txt")));
        Assert.Equal(File.ReadAllText(Path.Combine(outDir, "version.txt")), File.ReadAllText(Path.Combine(versioned, "version.txt")));
        Assert.DoesNotContain("is refused", log);
        // `RunApp` stops waiting at any greeting, including one without the update; this line
        // tells them apart and shows that the script was used in the same run that fetched it.
        Assert.Contains("[info] demo greeting: Published news!", log);
    }

    [Fact]
    public async Task A_signed_update_published_and_served_by_pavrin_serve_lands_and_the_configuration_answer_points_the_app_at_it()
    {
        var (oldBuild, newBuild, key) = Builds();
        var port = Loopback.FreePort();
        var url = "http://127.0.0.1:" + port;
        var outDir = Path.Combine(_root, "out");
        var publish = Pavrin("publish", oldBuild, newBuild, outDir, "--force", "--key", key, "--res-url", url);
        Assert.True(publish.exitCode == 0, publish.stderr);
        Directory.CreateDirectory(Path.Combine(outDir, ".pavrin"));
        File.WriteAllText(Path.Combine(outDir, ".pavrin", "config.json"),
            """{"answers":[{"env":"dev","answer":{"httpServer":{"logHttpServer":"{server}/log"},"url":{"appVersionFile":"{server}/version.txt"}}}]}""");
        // The package's own link is wrong: only the server's configuration answer leads to the update.
        Configure(oldBuild, url + "/config", "http://127.0.0.1:9/nothing.txt");
        var host = StartHost("dotnet", PlayerProcess.PlayerDll, "serve", outDir, "--port", port.ToString());
        // ReadLine blocks until the host reports its address, which takes the place of
        // `WaitForPort`; if the host ends without output it gives null and the assertion fails.
        Assert.Equal("serving " + outDir + " at " + url + "/", host.StandardOutput.ReadLine());

        var log = RunApp(oldBuild);

        AssertUpdated(log, Path.Combine(_root, "data"), outDir);
        using var http = new HttpClient();
        var page = await http.GetStringAsync(url + "/");
        Assert.Contains("<td>1.0.0.1</td><td>1.0.0.1.pack</td>", page);
    }

    /// <summary>The nginx configuration of docs/deploying.md.</summary>
    static string DocumentedNginxConfig()
    {
        var doc = File.ReadAllText(Path.Combine(Path.GetDirectoryName(DemoApp.Source)!, "..", "docs", "deploying.md"));
        // Takes the first nginx block only. Without a match the group is empty, and the caller's
        // check for the listen line fails.
        return Regex.Match(doc, "```nginx\n(.*?)```", RegexOptions.Singleline).Groups[1].Value;
    }

    [Fact]
    public void The_same_published_folder_served_by_a_stock_nginx_updates_the_app()
    {
        var (oldBuild, newBuild, key) = Builds();
        var port = Loopback.FreePort();
        var url = "http://127.0.0.1:" + port;
        var outDir = Path.Combine(_root, "out");
        var publish = Pavrin("publish", oldBuild, newBuild, outDir, "--force", "--key", key, "--res-url", url);
        Assert.True(publish.exitCode == 0, publish.stderr);
        var prefix = Directory.CreateDirectory(Path.Combine(_root, "nginx")).FullName;
        var config = DocumentedNginxConfig();
        // Makes sure the document still uses the PORT placeholder, as Replace would silently
        // change nothing without it.
        Assert.Contains("listen 127.0.0.1:PORT;", config);
        File.WriteAllText(Path.Combine(prefix, "nginx.conf"),
            config.Replace("PREFIX", prefix).Replace("PORT", port.ToString()).Replace("OUT", outDir));
        // nginx has no configuration endpoint: the app's request fails and config.txt's link stays.
        Configure(oldBuild, url + "/config", url + "/version.txt");
        var nginx = StartHost("/usr/sbin/nginx", "-p", prefix, "-c", Path.Combine(prefix, "nginx.conf"), "-e", Path.Combine(prefix, "error.log"));
        WaitForPort(port, nginx);

        var log = RunApp(oldBuild);

        AssertUpdated(log, Path.Combine(_root, "data"), outDir);
        var access = File.ReadAllText(Path.Combine(prefix, "access.log"));
        // The signature is requested with a numeric query, as in "/version.txt.sig?123", and the
        // pack without one; status 200 shows that nginx delivered both.
        Assert.Matches("GET /version.txt.sig\\?[0-9]+ HTTP/1.1\" 200", access);
        Assert.Contains("GET /1.0.0.1.pack HTTP/1.1\" 200", access);
    }
}
