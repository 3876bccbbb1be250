// Live reload: how long a developer waits, in a watched run (`pavrin run --watch SOURCE`, in a window), from
// saving a file to seeing it in the app, beside what a full restart of the app to the same screen costs
// (the peer): `pavrin build` of the tree, then `pavrin run` until the screen is shown.
// - A Lua module: from the rename that saves the new text to the line the new code prints from its first
//   frame beat (target under 100 ms).
// - A texture: from the rename that saves the new picture to the line a frame beat prints when it sees the
//   texture's new size; that beat runs in the update of the frame that draws it (target under 300 ms).
// The app is a small tree made here from samples/first-screen-src (its package files, scene and loading
// screen), with a full-window image of one texture. Medians of the rounds are printed with the ratios
// restart / reload; the exit code is 0 whatever the figures. It needs a display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Pavrin.Bench.Reload [rounds]
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Engine;

const double LuaTargetMs = 100;
const double TextureTargetMs = 300;
var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no display for the window: run under xvfb-run (see the top of Program.cs)");
    return 2;
}
var pavrin = Path.Combine(AppContext.BaseDirectory, "pavrin.dll");
var work = Directory.CreateTempSubdirectory("pavrin-bench-reload-").FullName;
try
{
    var source = Path.Combine(work, "src");
    MakeTree(source);
    var data = Path.Combine(work, "data");
    Directory.CreateDirectory(data);
    File.WriteAllText(Path.Combine(data, "preferences.json"), """{"IsAgreePrivacy": 1}""");

    // The peer: a full restart to the same screen, three times.
    var restarts = new List<double>();
    for (var i = 0; i < 3; i++)
    {
        var clock = Stopwatch.StartNew();
        var built = Path.Combine(work, "restart-" + i);
        using (var build = Start(["build", source, built]))
        {
            build.process.WaitForExit();
            if (build.process.ExitCode != 0) throw new InvalidOperationException("pavrin build failed:\n" + build.process.StandardError.ReadToEnd());
        }
        using var run = Start(["run", "--app", built, "--data", data, "--size", "640x360"]);
        run.WaitFor(l => l.StartsWith("[info] shown", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        restarts.Add(clock.Elapsed.TotalMilliseconds);
        run.Stop();
    }

    var lua = new List<double>();
    var texture = new List<double>();
    using (var watched = Start(["run", "--watch", source, "--data", data, "--size", "640x360"]))
    {
        watched.WaitFor(l => l.StartsWith("[info] shown", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        for (var r = 0; r < rounds; r++)
        {
            Thread.Sleep(300);
            var version = "v" + (r + 2);
            var clock = Stopwatch.StartNew();
            Save(Path.Combine(source, "Lua", "Probe.lua"), System.Text.Encoding.UTF8.GetBytes(Probe(version)));
            watched.WaitFor(l => l == "[info] running " + version, TimeSpan.FromSeconds(10));
            lua.Add(clock.Elapsed.TotalMilliseconds);

            Thread.Sleep(300);
            var side = 64 + (r + 1) % 2;
            var png = Picture(side, r);
            clock.Restart();
            Save(Path.Combine(source, "Assets", "Bench", "tile.png"), png);
            watched.WaitFor(l => l == "[info] tile " + side, TimeSpan.FromSeconds(10));
            texture.Add(clock.Elapsed.TotalMilliseconds);
        }
        watched.Stop();
    }

    var restart = Median(restarts);
    var luaMedian = Median(lua);
    var textureMedian = Median(texture);
    Console.WriteLine($"live reload in a window, median of {rounds} saves each");
    Console.WriteLine($"  Lua module: save to the new code running      {luaMedian,8:F1} ms   (runs: {Runs(lua)})");
    Console.WriteLine($"  texture: save to the frame that draws it      {textureMedian,8:F1} ms   (runs: {Runs(texture)})");
    Console.WriteLine($"  peer: full restart (build, start, the screen) {restart,8:F1} ms   (runs: {Runs(restarts)})");
    Console.WriteLine($"  ratio restart / Lua reload      {restart / luaMedian,7:F1}   Lua target < {LuaTargetMs:F0} ms: {(luaMedian < LuaTargetMs ? "met" : "missed")}");
    Console.WriteLine($"  ratio restart / texture reload  {restart / textureMedian,7:F1}   texture target < {TextureTargetMs:F0} ms: {(textureMedian < TextureTargetMs ? "met" : "missed")}");
    return 0;
}
finally
{
    Directory.Delete(work, recursive: true);
}

Player Start(string[] arguments)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    start.ArgumentList.Add(pavrin);
    foreach (var a in arguments) start.ArgumentList.Add(a);
    return new Player(Process.Start(start)!);
}

static void Save(string path, byte[] bytes)
{
    // As an editor saves: aside under a hidden name, then renamed in.
    var aside = Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + ".part");
    File.WriteAllBytes(aside, bytes);
    File.Move(aside, path, overwrite: true);
}

static string Probe(string version) => $$"""
    local Probe = { beats = 0 }

    function Probe:OnBeat()
        self.beats = self.beats + 1
        if self.seen ~= "{{version}}" then
            self.seen = "{{version}}"
            print("running {{version}}")
        end
        local width = self.texture and self.texture.width
        if width ~= self.width then
            self.width = width
            print("tile " .. tostring(width))
        end
    end

    return Probe
    """;

static byte[] Picture(int side, int seed)
{
    using var context = EngineContext.Open();
    var t = new Texture2D(side, side);
    var colour = Color.FromBytes((byte)(40 * seed % 256), 90, (byte)(255 - 40 * seed % 256), 255);
    t.SetPixels(Enumerable.Repeat(colour, side * side).ToArray());
    return t.EncodeToPNG();
}

static void MakeTree(string source)
{
    var sample = FindSample();
    foreach (var file in new[] { "version.txt", "config.txt", "channel.txt", "scene.json" })
        Copy(Path.Combine(sample, file), Path.Combine(source, file));
    foreach (var folder in new[] { "Assets/Pavrin", "Assets/FirstScreen/Art" })
        foreach (var file in Directory.GetFiles(Path.Combine(sample, folder), "*", SearchOption.AllDirectories))
            Copy(file, Path.Combine(source, Path.GetRelativePath(sample, file)));
    File.WriteAllText(Path.Combine(source, "bundles.json"),
        """{ "common/art.ab": ["Assets/FirstScreen/Art"], "ui/open.ab": ["Assets/Pavrin/Res/Open"], "art/bench.ab": ["Assets/Bench"] }""");
    Directory.CreateDirectory(Path.Combine(source, "Lua"));
    File.WriteAllText(Path.Combine(source, "Lua", "Main.lua"), """
        local Probe = require("Probe")
        local Screen = {}

        function Screen:OnTile(resource)
            resource:Retain()
            local tile = Engine.SceneObject("Tile", Engine.RectTransform())
            Framework.UILayerManager.instance:GetLayer(Framework.UILayerName.View):AddChild(tile.transform, false)
            tile.transform.anchorMin = Vector2(0, 0)
            tile.transform.anchorMax = Vector2(1, 1)
            tile.transform.sizeDelta = Vector2(0, 0)
            tile:AddComponent(Engine.Image).sprite = Engine.Sprite.Create(resource:GetAsset())
            Probe.texture = resource:GetAsset()
            print("shown")
        end

        function Main(splash)
            if splash ~= nil then Engine.EngineObject.Destroy(splash) end
            UpdateBeat:Add(Probe.OnBeat, Probe)
            Framework.ResManager.instance:Load("Assets/Bench/tile.png", Framework.ResStorageType.Local, Screen.OnTile, Screen)
        end
        """);
    File.WriteAllText(Path.Combine(source, "Lua", "Probe.lua"), Probe("v1"));
    Directory.CreateDirectory(Path.Combine(source, "Assets", "Bench"));
    File.WriteAllBytes(Path.Combine(source, "Assets", "Bench", "tile.png"), Picture(64, 0));
}

static void Copy(string from, string to)
{
    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
    File.Copy(from, to);
}

static string FindSample()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx"))) return Path.Combine(dir.FullName, "samples", "first-screen-src");
    throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

static string Runs(IEnumerable<double> values) => string.Join(" ", values.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)));

/// <summary>A `pavrin` process whose standard output is read line by line as it arrives.</summary>
sealed class Player : IDisposable
{
    readonly BlockingCollection<string> _lines = new();
    public readonly Process process;

    public Player(Process process)
    {
        this.process = process;
        _ = process.StandardError.ReadToEndAsync();
        _ = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line) _lines.Add(line);
            _lines.CompleteAdding();
        });
    }

    public void WaitFor(Func<string, bool> match, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_lines.TryTake(out var line, left)) throw new TimeoutException("pavrin did not print the line awaited");
            if (match(line)) return;
        }
    }

    /// <summary>Ends the run as Ctrl+C does and waits for it.</summary>
    public void Stop()
    {
        using (var kill = Process.Start("kill", ["-s", "INT", process.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!process.WaitForExit(20000)) process.Kill(entireProcessTree: true);
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
