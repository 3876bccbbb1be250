// Startup time: from the start of the process to the hand-over to the app's Main.lua, whole process against
// whole process. Our side is the demo app (built beside this program) run by `pavrin run --headless --dt`, so
// the startup sequence's fixed waits (120 frames on the loading screen, up to 60 for its animation) pass on
// the manual clock; its configuration and update servers answer on loopback from this program, with nothing
// to update (an ordinary start). The peer is LÖVE starting an empty game (love/main.lua, LÖVE's defaults,
// its window included), timed to the line its main.lua prints; LÖVE without a window is printed beside it
// for information. Every process is ended as soon as its line arrives. Runs interleave, the order turning
// each round; the medians are compared. LÖVE's window needs a display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Pavrin.Bench.Startup [rounds]
// It also prints where our time goes (from the arrival of the log lines) and the resident memory at the
// hand-over.
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Pavrin.Bench;

const double Target = 1.2;
const string HandOverLine = "demo Main: ";
const string LoveLine = "main.lua reached";
const string WindowlessConf = """
    -- LÖVE without a window, as the player runs with --headless: the modules that need a display are off.
    function love.conf(t)
      t.window = false
      t.modules.window = false
      t.modules.graphics = false
    end
    """;
var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 9;
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no display for LÖVE's window: run under xvfb-run (see the top of Program.cs)");
    return 2;
}

var here = AppContext.BaseDirectory;
var built = Path.Combine(here, "pavrin.dll");
var demo = Path.Combine(here, "demo");
if (!File.Exists(built) || !Directory.Exists(demo))
{
    Console.Error.WriteLine("no pavrin.dll and demo/ beside the benchmark: build it with dotnet build");
    return 2;
}
// The player as it ships: published with its assemblies compiled ahead of time (ReadyToRun), so its start
// does not wait for the JIT. The plain build (JIT only) is measured beside it for information.
var pavrin = PublishedPlayer(built);
if (pavrin == null) return 1;

var work = Directory.CreateTempSubdirectory("pavrin-bench-startup-").FullName;
using var server = new HttpListener();
var baseUrl = StartServer(server);
var app = CopyDemo(demo, Path.Combine(work, "app"), baseUrl);
var packageVersion = File.ReadAllText(Path.Combine(app, "package", "version.txt"));
_ = Serve(server, baseUrl, packageVersion);
var data = Path.Combine(work, "data");
Directory.CreateDirectory(data);
File.WriteAllText(Path.Combine(data, "preferences.json"), """{"IsAgreePrivacy": 1}""");

var ours = new List<Run>();
var oursJit = new List<Run>();
var love = new List<double>();
var loveHeadless = new List<double>();
try
{
    // One of each first, not counted: the file cache and the runtime's own caches warm up.
    Ours(pavrin);
    Ours(built);
    if (Love(window: true) == null) return 1;
    Love(window: false);
    for (var r = 0; r < rounds; r++)
    {
        var sides = new Action[]
        {
            () => ours.Add(Ours(pavrin)),
            () => oursJit.Add(Ours(built)),
            () => love.Add(Love(window: true)!.Value),
            () => loveHeadless.Add(Love(window: false)!.Value),
        };
        // Each round starts with another side, so no side always runs right after the same neighbour.
        for (var i = 0; i < sides.Length; i++) sides[(r + i) % sides.Length]();
    }
}
finally
{
    server.Stop();
    PeerProcess.DeleteTemporaryFolders();
    Directory.Delete(work, true);
}

var oursMedian = Median(ours.Select(r => r.total).ToList());
var loveMedian = Median(love);
var loveHeadlessMedian = Median(loveHeadless);
var typical = ours.OrderBy(r => Math.Abs(r.total - oursMedian)).First();
Console.WriteLine($"startup to hand-over, median of {rounds} runs each");
Console.WriteLine($"  pavrin (demo, headless, manual clock)  {oursMedian:F3} s   (runs: {Runs(ours.Select(r => r.total))})");
Console.WriteLine($"  pavrin as built, JIT only (information) {Median(oursJit.Select(r => r.total).ToList()):F3} s   (runs: {Runs(oursJit.Select(r => r.total))})");
Console.WriteLine($"  love (empty main.lua, its window)      {loveMedian:F3} s   (runs: {Runs(love)})");
Console.WriteLine($"  love without a window (information)    {loveHeadlessMedian:F3} s   (runs: {Runs(loveHeadless)})");
Console.WriteLine($"  ratio {oursMedian / loveMedian:F2} (target <= {Target:F1}): {(oursMedian / loveMedian <= Target ? "met" : "missed")}");
Console.WriteLine("where the time goes in the median run:");
Console.WriteLine($"  process start to the first log line (runtime, player, scene)   {typical.firstLine:F3} s");
Console.WriteLine($"  to the startup sequence's first step (scene, managers, Lua)   {typical.sequence - typical.firstLine:F3} s");
Console.WriteLine($"  the sequence: its frames and loads, to Main.lua                {typical.total - typical.sequence:F3} s");
Console.WriteLine($"  resident memory at the hand-over                              {typical.rssMb:F0} MB");
return 0;

// The player to its hand-over; the moments at which the lines arrive tell the phases.
Run Ours(string pavrin)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { pavrin, "run", "--app", app, "--data", data, "--headless", "--dt", "0.0333", "--frames", "100000" })
        start.ArgumentList.Add(a);
    // Started as ./run.sh starts it: LuaJIT preloaded by the launcher, so the player does not re-execute itself
    // to map it early (that costs one more runtime start).
    start.Environment["LD_PRELOAD"] = Pavrin.Lua.Native.LuaLibrary.Path;
    start.Environment["PAVRIN_LUAJIT_PRELOADED"] = "1";
    double first = -1, sequence = -1, total = -1, rss = 0;
    var clock = Stopwatch.StartNew();
    using var p = Process.Start(start)!;
    _ = p.StandardError.ReadToEndAsync();
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
    {
        var t = clock.Elapsed.TotalSeconds;
        if (first < 0) first = t;
        if (sequence < 0 && line.Contains("StreamAssets内version.txt", StringComparison.Ordinal)) sequence = t;
        if (line.Contains(HandOverLine, StringComparison.Ordinal))
        {
            total = t;
            rss = ResidentMb(p.Id);
            break;
        }
    }
    End(p);
    if (total < 0) throw new InvalidOperationException("the player ended without handing over");
    return new Run(total, first, sequence < 0 ? first : sequence, rss);
}

static string Runs(IEnumerable<double> runs) => string.Join(" ", runs.Select(v => v.ToString("F3", CultureInfo.InvariantCulture)));

double? Love(bool window)
{
    var start = window ? PeerProcess.Love() : PeerProcess.Love(game => File.WriteAllText(Path.Combine(game, "conf.lua"), WindowlessConf));
    if (start == null) return null;
    start.RedirectStandardError = true;
    var clock = Stopwatch.StartNew();
    using var p = Process.Start(start)!;
    _ = p.StandardError.ReadToEndAsync();
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
        if (line.Contains(LoveLine, StringComparison.Ordinal))
        {
            var t = clock.Elapsed.TotalSeconds;
            End(p);
            return t;
        }
    throw new InvalidOperationException("love ended without reaching main.lua");
}

// Publishes the player next to this program once (again when the build is newer); null when that fails.
static string? PublishedPlayer(string built)
{
    var dir = Path.Combine(AppContext.BaseDirectory, "player-r2r");
    var published = Path.Combine(dir, "pavrin.dll");
    if (File.Exists(published) && File.GetLastWriteTimeUtc(published) >= File.GetLastWriteTimeUtc(built)) return published;
    var root = new DirectoryInfo(AppContext.BaseDirectory);
    while (root != null && !File.Exists(Path.Combine(root.FullName, "Pavrin.slnx"))) root = root.Parent;
    if (root == null)
    {
        Console.Error.WriteLine("no Pavrin.slnx above " + AppContext.BaseDirectory + " to publish the player from");
        return null;
    }
    Console.Error.WriteLine("publishing the player (ReadyToRun) into " + dir + "...");
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
    foreach (var a in new[] { "publish", Path.Combine(root.FullName, "src", "Pavrin.Player"), "-c", "Release", "-r", "linux-x64",
                 "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", dir, "-v", "quiet", "-nologo" })
        start.ArgumentList.Add(a);
    using var p = Process.Start(start)!;
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    if (p.ExitCode == 0 && File.Exists(published)) return published;
    Console.Error.WriteLine("publishing the player failed:\n" + output);
    return null;
}

static void End(Process p)
{
    if (!p.HasExited) p.Kill(entireProcessTree: true);
    p.WaitForExit();
}

static double ResidentMb(int pid)
{
    try
    {
        foreach (var l in File.ReadLines("/proc/" + pid + "/status"))
            if (l.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }
    catch (IOException) { }
    return 0;
}

static double Median(List<double> values)
{
    var sorted = values.OrderBy(v => v).ToList();
    var n = sorted.Count;
    return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
}

static string StartServer(HttpListener listener)
{
    for (var attempt = 1; ; attempt++)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var url = "http://127.0.0.1:" + port + "/";
        listener.Prefixes.Clear();
        listener.Prefixes.Add(url);
        try
        {
            listener.Start();
            return url;
        }
        catch (HttpListenerException) when (attempt < 5) { }
    }
}

// The configuration answer (the version file on this server) and the latest version file, which is the
// package's own: nothing to update.
static async Task Serve(HttpListener listener, string baseUrl, string latest)
{
    var config = new JsonObject
    {
        ["httpServer"] = new JsonObject { ["logHttpServer"] = baseUrl + "log" },
        ["url"] = new JsonObject { ["appVersionFile"] = baseUrl + "update/latest_version.txt" },
    }.ToJsonString();
    while (listener.IsListening)
    {
        HttpListenerContext c;
        try { c = await listener.GetContextAsync(); }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
        var path = c.Request.Url!.AbsolutePath;
        var body = path switch
        {
            "/config" => config,
            "/update/latest_version.txt" => latest,
            _ => null,
        };
        try
        {
            if (body == null) c.Response.StatusCode = 404;
            else
            {
                var bytes = Encoding.UTF8.GetBytes(body);
                c.Response.ContentLength64 = bytes.Length;
                await c.Response.OutputStream.WriteAsync(bytes);
            }
            c.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException) { }
    }
}

static string CopyDemo(string from, string to, string baseUrl)
{
    foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
    {
        var target = Path.Combine(to, Path.GetRelativePath(from, file));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(file, target);
    }
    var configFile = Path.Combine(to, "package", "config.txt");
    var json = JsonNode.Parse(File.ReadAllText(configFile))!.AsObject();
    json["config"] = baseUrl + "config";
    json["url"] = new JsonObject { ["appVersionFile"] = baseUrl + "update/latest_version.txt" };
    File.WriteAllText(configFile, json.ToJsonString());
    return to;
}

/// <summary>One start of the player: seconds from the process start to the hand-over, to its first log line
/// and to the startup sequence's first step; resident memory at the hand-over.</summary>
readonly record struct Run(double total, double firstLine, double sequence, double rssMb);
