// The resource update against curl and tar: five archives of 100 files and 20 MB each, served from memory by
// a server on loopback, are fetched, checked against their md5, unpacked and recorded one after another by
// UpdateResVersionCommand in a headless engine loop that runs as fast as it can; the peer fetches the same
// trees as tar files with `curl -s -o` and unpacks each with `tar -xf` (processes, their starts included).
// Best of 3 rounds each, the versioned folder emptied and the disk synced before every round. Prints the
// times and the ratio (curl + tar) / ours; exits 1 when it is below the target 0.8.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Core;
using Engine;
using Framework;
using ResUpdate;
using Start;
using Version = Framework.Version;

const int Archives = 5;
const int FilesPerArchive = 100;
const long BytesPerArchive = 20L << 20;
const int Rounds = 3;
const double Target = 0.8;

Log.ConsoleLevel = LogType.Exception;
var root = Path.Combine(Path.GetTempPath(), "pavrin-bench-update-" + Guid.NewGuid().ToString("N"));
using var listener = new HttpListener();
try
{
    var bodies = new Dictionary<string, byte[]>();
    var latest = new Version { version = "1.0.0" };
    for (var n = 1; n <= Archives; n++)
    {
        var tree = root + "/trees/" + n;
        MakeTree(tree, n);
        new DirectoryZipper(tree, root + "/" + n + ".zip").Start();
        Run("tar", "-cf", root + "/" + n + ".tar", "-C", tree, ".");
        var zip = File.ReadAllBytes(root + "/" + n + ".zip");
        bodies["/" + n + ".zip"] = zip;
        bodies["/" + n + ".tar"] = File.ReadAllBytes(root + "/" + n + ".tar");
        latest.AddResVersion(new ResVersion
        {
            version = "1.0.0." + n, url = n + ".zip", md5 = Convert.ToHexStringLower(MD5.HashData(zip)), size = zip.Length, forceUpdate = true,
        });
    }
    var url = Serve(listener, bodies);
    latest.resUrl = url.TrimEnd('/');

    // One engine for every round: the folders are bound once, and each round starts from an empty versioned folder.
    AppFolders.Set(root + "/data", root + "/package", root + "/engine");
    Directory.CreateDirectory(root + "/package");
    Directory.CreateDirectory(root + "/engine");
    var loop = new EngineLoop(new StopwatchClock(pace: false));
    Application.targetFrameRate = 0;
    new SceneObject("Scheduler").AddComponent<Scheduler>();
    ResManager.instance.resPathData = new ResPathData();
    ResManager.instance.resDependData = new ResDependData();
    ResManager.instance.addonPackData = new AddonPackData();
    Config.IsInAudit = false;
    Config.AppVersion = "1.0.0";
    FileConfig.SetupPathByVersion("1.0.0");

    double ours = double.MaxValue, theirs = double.MaxValue;
    for (var round = 0; round < Rounds; round++)
    {
        ours = Math.Min(ours, Timed(FileConfig.LocalPath, _ => Update(loop, latest)));
        theirs = Math.Min(theirs, Timed(root + "/tar", dest =>
        {
            for (var n = 1; n <= Archives; n++)
            {
                Run("curl", "-s", "-f", "-o", root + "/download.tar", url + n + ".tar");
                Run("tar", "-xf", root + "/download.tar", "-C", dest);
            }
        }));
        if (File.ReadAllText(FileConfig.LocalPath + "/version.txt") != latest.Encode())
            throw new InvalidOperationException("the update did not end with the latest version file");
    }

    Console.WriteLine($"{Archives} archives of {FilesPerArchive} files and {BytesPerArchive >> 20} MB, loopback, best of {Rounds} rounds");
    Console.WriteLine($"UpdateResVersionCommand (download, md5, unpack, record): {ours,7:F1} ms");
    Console.WriteLine($"curl -s -o + tar -xf, one archive after another:         {theirs,7:F1} ms");
    Console.WriteLine($"ratio (curl + tar) / ours:                               {theirs / ours,7:F2} (target at least {Target:F1})");
    return theirs / ours >= Target ? 0 : 1;
}
finally
{
    listener.Close();
    Directory.Delete(root, recursive: true);
}

// Runs the update towards the latest record from an empty local record until it completes. Every archive is
// forced, so the one-button dialog answers by itself (the bench has no dialog template: it counts as confirmed).
static void Update(EngineLoop loop, Version latest)
{
    var context = new StartContext { latestVersion = latest, localVersion = new Version { version = "1.0.0" } };
    var command = new UpdateResVersionCommand();
    command.Start(context);
    while (command.status == Command.Status.Runing) loop.Step();
}

// Files of varied sizes (a fixed seed per archive) in 10 folders, summing to BytesPerArchive.
static void MakeTree(string tree, int seed)
{
    var random = new Random(seed);
    var weights = Enumerable.Range(0, FilesPerArchive).Select(_ => 0.2 + random.NextDouble() * 1.6).ToArray();
    var scale = BytesPerArchive / weights.Sum();
    var block = new byte[(int)(weights.Max() * scale) + 1];
    random.NextBytes(block);
    for (var i = 0; i < FilesPerArchive; i++)
    {
        var folder = $"{tree}/Res/part{i % 10}";
        Directory.CreateDirectory(folder);
        using var file = File.Create($"{folder}/asset{seed}_{i}.ab");
        file.Write(block, i % 1024, (int)(weights[i] * scale) - i % 1024);
    }
}

// Answers GET path with its bytes from memory, on a free loopback port; returns the base URL ("http://…/").
static string Serve(HttpListener listener, Dictionary<string, byte[]> bodies)
{
    var probe = new TcpListener(IPAddress.Loopback, 0);
    probe.Start();
    var port = ((IPEndPoint)probe.LocalEndpoint).Port;
    probe.Stop();
    var url = "http://127.0.0.1:" + port + "/";
    listener.Prefixes.Add(url);
    listener.Start();
    _ = Task.Run(async () =>
    {
        while (listener.IsListening)
        {
            HttpListenerContext c;
            try { c = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    if (bodies.TryGetValue(c.Request.Url!.AbsolutePath, out var body))
                    {
                        c.Response.ContentLength64 = body.Length;
                        await c.Response.OutputStream.WriteAsync(body);
                    }
                    else c.Response.StatusCode = 404;
                    c.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
            });
        }
    });
    return url;
}

static double Timed(string dest, Action<string> work)
{
    if (Directory.Exists(dest)) Directory.Delete(dest, recursive: true);
    Directory.CreateDirectory(dest);
    Run("sync");
    var watch = Stopwatch.StartNew();
    work(dest);
    return watch.Elapsed.TotalMilliseconds;
}

static void Run(string program, params string[] args)
{
    using var process = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false })!;
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException(program + " exited with " + process.ExitCode);
}
