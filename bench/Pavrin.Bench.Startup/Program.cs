// Startup time and idle memory, whole process against whole process, every side interleaved with the
// others (the order turning each round) and the medians compared:
// - to the first frame: the demo app (built beside this program) run by `pavrin run --frames 1`, in a window
//   and headless, timed to its line "run ended after 1 frames" (the frame is done and presented); the peers
//   are LÖVE with an empty game (love/main.lua, its first frame presented; without a window its first update)
//   and, in bench/Pavrin.Bench.Startup.Peers, a bare Raylib-cs window (one frame) and an empty .NET program.
//   The player is the one ./run.sh runs: published with its assemblies compiled ahead of time (ReadyToRun),
//   LuaJIT preloaded by the launcher so it does not re-execute itself; the start by hand (one re-execution)
//   and the plain build (JIT only) are printed for information;
// - to the hand-over to the app's Main.lua, headless on the manual clock (the startup's fixed waits pass at
//   once), for information, with the resident memory there;
// - resident memory 5 s into a window, idle: the demo on the real clock against LÖVE's empty game and the bare
//   Raylib-cs window.
// The configuration and update servers of the demo answer on loopback from this program, with nothing to
// update (an ordinary start). Every process is ended as soon as its line arrives. It needs a display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Pavrin.Bench.Startup [rounds] [memory-rounds]
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Pavrin.Bench;

const double WindowTarget = 1.2;
const double HeadlessTarget = 2.0;
const double MemoryTarget = 1.1;
const string FirstFrameLine = "run ended after 1 frames";
const string HandOverLine = "demo Main: ";
const string PeerLine = "first frame";
const string WindowlessConf = """
    -- LÖVE without a window, as the player runs with --headless: the modules that need a display are off.
    function love.conf(t)
      t.window = false
      t.modules.window = false
      t.modules.graphics = false
    end
    """;
var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
var memoryRounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no display for the windows: run under xvfb-run (see the top of Program.cs)");
    return 2;
}

var here = AppContext.BaseDirectory;
var built = Path.Combine(here, "pavrin.dll");
var demo = Path.Combine(here, "demo");
var peers = typeof(Run).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "peers").Value!;
if (!File.Exists(built) || !Directory.Exists(demo) || !File.Exists(peers))
{
    Console.Error.WriteLine("no pavrin.dll and demo/ beside the benchmark or no " + peers + ": build it with dotnet build -c Release");
    return 2;
}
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

var times = new Dictionary<string, List<double>>();
var memory = new Dictionary<string, List<double>>();
var handOvers = new List<Run>();
void Add(Dictionary<string, List<double>> into, string key, double value)
{
    if (!into.TryGetValue(key, out var list)) into[key] = list = new List<double>();
    list.Add(value);
}
var sides = new (string name, Func<double> run)[]
{
    ("ours window", () => Ours(pavrin, window: true, FirstFrameLine).seconds),
    ("ours headless", () => Ours(pavrin, window: false, FirstFrameLine).seconds),
    ("ours headless by hand", () => Ours(pavrin, window: false, FirstFrameLine, preloaded: false).seconds),
    ("ours headless JIT", () => Ours(built, window: false, FirstFrameLine).seconds),
    ("ours hand-over", () => { var r = Ours(pavrin, window: false, HandOverLine, manualClock: true); handOvers.Add(r); return r.seconds; }),
    ("love window", () => Peer(PeerProcess.Love()!)),
    ("love headless", () => Peer(PeerProcess.Love(game => File.WriteAllText(Path.Combine(game, "conf.lua"), WindowlessConf))!)),
    ("raylib window", () => Peer(DotnetPeer("window"))),
    ("empty .NET", () => Peer(DotnetPeer("empty"))),
};
var idleSides = new (string name, Func<double> run)[]
{
    ("ours", () => IdleResident(OursStart(pavrin, window: true, FirstFrameLine, frames: false))),
    ("love", () => IdleResident(PeerProcess.Love()!)),
    ("raylib", () => IdleResident(DotnetPeer("window-idle"))),
};
try
{
    if (PeerProcess.Love() == null) return 1;
    // One of each first, not counted: the file cache and the runtime's own caches warm up.
    foreach (var (_, run) in sides) run();
    handOvers.Clear();
    for (var r = 0; r < rounds; r++)
        for (var i = 0; i < sides.Length; i++)
        {
            var (name, run) = sides[(r + i) % sides.Length];
            Add(times, name, run());
        }
    for (var r = 0; r < memoryRounds; r++)
        for (var i = 0; i < idleSides.Length; i++)
        {
            var (name, run) = idleSides[(r + i) % idleSides.Length];
            Add(memory, name, run());
        }
}
finally
{
    server.Stop();
    PeerProcess.DeleteTemporaryFolders();
    Directory.Delete(work, true);
}

double M(string name) => Median(times[name]);
Console.WriteLine($"start to the first frame, whole processes, median of {rounds} interleaved runs each (seconds)");
foreach (var (name, _) in sides) Console.WriteLine($"  {name,-24} {M(name):F3}   (runs: {Runs(times[name])})");
Console.WriteLine("  ours window: the published player, LuaJIT preloaded as ./run.sh does; \"by hand\" re-executes itself once");
Ratio("window: ours / LÖVE's empty game", M("ours window"), M("love window"), WindowTarget);
Ratio("window: ours / bare Raylib-cs window", M("ours window"), M("raylib window"), WindowTarget);
Ratio("headless: ours / LÖVE without a window", M("ours headless"), M("love headless"), HeadlessTarget);
Ratio("headless: ours / empty .NET program", M("ours headless"), M("empty .NET"), HeadlessTarget);
Ratio("headless by hand (information): ours / empty .NET program", M("ours headless by hand"), M("empty .NET"), HeadlessTarget);
var typical = handOvers.OrderBy(r => Math.Abs(r.seconds - M("ours hand-over"))).First();
Console.WriteLine($"hand-over to Main.lua (headless, manual clock, information): {M("ours hand-over"):F3} s, resident memory there {typical.rssMb:F0} MiB");
Console.WriteLine($"resident memory 5 s into a window, idle, median of {memoryRounds} interleaved runs each (MiB)");
foreach (var (name, _) in idleSides) Console.WriteLine($"  {name,-24} {Median(memory[name]):F0}   (runs: {Runs(memory[name], "F0")})");
Ratio("idle memory: ours / LÖVE", Median(memory["ours"]), Median(memory["love"]), MemoryTarget);
Ratio("idle memory: ours / bare Raylib-cs window", Median(memory["ours"]), Median(memory["raylib"]), MemoryTarget);
return 0;

static void Ratio(string what, double ours, double peer, double target)
{
    var ratio = ours / peer;
    Console.WriteLine($"  ratio {what}: {ratio:F2} (target <= {target:F1}): {(ratio <= target ? "met" : "missed")}");
}

ProcessStartInfo OursStart(string player, bool window, string line, bool manualClock = false, bool preloaded = true, bool frames = true)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { player, "run", "--app", app, "--data", data }) start.ArgumentList.Add(a);
    if (!window) start.ArgumentList.Add("--headless");
    if (manualClock) foreach (var a in new[] { "--dt", "0.0333" }) start.ArgumentList.Add(a);
    if (frames) foreach (var a in new[] { "--frames", line == FirstFrameLine ? "1" : "100000" }) start.ArgumentList.Add(a);
    if (preloaded)
    {
        // As ./run.sh starts it: LuaJIT preloaded by the launcher, so the player does not re-execute itself
        // to map it early (that costs one more runtime start, counted in the "by hand" side).
        start.Environment["LD_PRELOAD"] = Pavrin.Lua.Native.LuaLibrary.Path;
        start.Environment["PAVRIN_LUAJIT_PRELOADED"] = "1";
    }
    else
    {
        start.Environment.Remove("LD_PRELOAD");
        start.Environment.Remove("PAVRIN_LUAJIT_PRELOADED");
    }
    return start;
}

// The player to the line; its resident memory when the line arrives.
Run Ours(string player, bool window, string line, bool manualClock = false, bool preloaded = true)
{
    var start = OursStart(player, window, line, manualClock, preloaded);
    var clock = Stopwatch.StartNew();
    using var p = Process.Start(start)!;
    var errors = p.StandardError.ReadToEndAsync();
    string? l;
    while ((l = p.StandardOutput.ReadLine()) != null)
        if (l.Contains(line, StringComparison.Ordinal))
        {
            var t = clock.Elapsed.TotalSeconds;
            var rss = ResidentMb(p.Id);
            End(p);
            return new Run(t, rss);
        }
    End(p);
    throw new InvalidOperationException("the player ended before \"" + line + "\": " + errors.Result);
}

ProcessStartInfo DotnetPeer(string mode)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    start.ArgumentList.Add(peers);
    start.ArgumentList.Add(mode);
    return start;
}

static double Peer(ProcessStartInfo start)
{
    start.RedirectStandardError = true;
    var clock = Stopwatch.StartNew();
    using var p = Process.Start(start)!;
    var errors = p.StandardError.ReadToEndAsync();
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
        if (line.Contains(PeerLine, StringComparison.Ordinal))
        {
            var t = clock.Elapsed.TotalSeconds;
            End(p);
            return t;
        }
    End(p);
    throw new InvalidOperationException(start.FileName + " ended without its first frame: " + errors.Result);
}

// Resident memory 5 s after the start, the process running on its own clock meanwhile.
static double IdleResident(ProcessStartInfo start)
{
    start.RedirectStandardError = true;
    using var p = Process.Start(start)!;
    _ = p.StandardOutput.ReadToEndAsync();
    _ = p.StandardError.ReadToEndAsync();
    Thread.Sleep(5000);
    var rss = p.HasExited ? 0 : ResidentMb(p.Id);
    End(p);
    if (rss == 0) throw new InvalidOperationException(start.FileName + " " + string.Join(' ', start.ArgumentList) + " ended before 5 s");
    return rss;
}

static string Runs(IEnumerable<double> runs, string format = "F3") => string.Join(" ", runs.Select(v => v.ToString(format, CultureInfo.InvariantCulture)));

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

/// <summary>One start of the player: seconds from the process start to the line awaited, and the resident
/// memory then.</summary>
readonly record struct Run(double seconds, double rssMb);
