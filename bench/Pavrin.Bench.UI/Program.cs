// UI drawing cost: 10,000 (or the first argument's number of) textured 32×32 images per frame through a
// canvas and the quad batch, side by side with raw raylib DrawTexture of as many 32×32 sprites in one window
// of this process, and with LÖVE drawing the same sprites (the game folder love/, run by the `love` program on
// the same display, so under the same Xvfb). The sides take turns round by round, the same number of rounds
// each (LÖVE one process per round, while this window waits). Needs a display: run it as
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Pavrin.Bench.UI [images]
// Beside the main-thread figures it prints the whole process's CPU time per image over the timed frames
// (every thread: Mesa's rasterising threads too; LÖVE's from os.clock), which is what the target is on.
// Prints the frame rate of whole frames (drawing, rasterising, presenting) and the main-thread time per
// image of the drawing step, split where the batch's draw calls start: on software GL the driver works
// on the vertices inside the draw call, which is most of the step. LÖVE's figures are split the same way:
// its loop of love.graphics.draw calls, and love.graphics.flushBatch (the draw call its present would make).
// With mesa_glthread=true in the environment (Mesa runs the GL calls on a thread of its own; LÖVE inherits
// it) the driver's work leaves the main thread on both sides and the step is about what comes before it.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Pavrin.Bench;
using Raylib_cs;
using Color = Engine.Color;
using Image = Engine.Image;
using Texture2D = Engine.Texture2D;
using RlColor = Raylib_cs.Color;

var Sprites = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
const int Width = 1280, Height = 720, Size = 32;
const int Warmup = 30;
const int Frames = 300;
const int Rounds = 3;

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no display: run under xvfb-run (see the top of Program.cs)");
    return 2;
}

using var context = EngineContext.Open();
Log.ConsoleLevel = LogType.Warning;
var loop = new EngineLoop(new StopwatchClock(pace: false));
Window.Open(Width, Height, "Pavrin UI bench", paced: false);

// Bottom-left corners in our screen space (y up); LÖVE and raylib get the top-left ones (y down).
var rng = new Random(7);
var positions = new Vector2[Sprites];
for (var i = 0; i < Sprites; i++) positions[i] = new Vector2(rng.Next(0, Width - Size), rng.Next(0, Height - Size));

// Render hooks run in the order they were added: the timer's start goes in before the canvas adds the
// batch's hook, the raw drawing and the timer's stop after it.
long hookStart = 0, hookTicks = 0;
Window.AddRenderHook(() => hookStart = Stopwatch.GetTimestamp());

// The canvas side: one texture shared by every image, as a sprite atlas would be.
var texture = new Texture2D(Size, Size) { name = "checker" };
for (var y = 0; y < Size; y++)
    for (var x = 0; x < Size; x++)
        texture.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? Color.white : new Color(0.2f, 0.6f, 1f, 1f));
var sprite = Sprite.Create(texture);
var canvasObject = new SceneObject("Canvas", new RectTransform());
canvasObject.AddComponent<Canvas>();
for (var i = 0; i < Sprites; i++)
{
    var so = new SceneObject("img" + i, new RectTransform());
    so.transform.SetParent(canvasObject.transform, false);
    var rt = (RectTransform)so.transform;
    rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
    rt.sizeDelta = new Vector2(Size, Size);
    rt.anchoredPosition = positions[i];
    so.AddComponent<Image>().sprite = sprite;
}

// The raw side: the same pixels in a raylib texture of its own, one DrawTexture call per sprite.
var rawImage = Raylib.GenImageChecked(Size, Size, 8, 8, RlColor.White, new RlColor(51, 153, 255, 255));
var rawTexture = Raylib.LoadTextureFromImage(rawImage);
Raylib.UnloadImage(rawImage);
var rawOn = false;
Window.AddRenderHook(() =>
{
    if (!rawOn) return;
    for (var i = 0; i < Sprites; i++)
        Raylib.DrawTexture(rawTexture, (int)positions[i].X, Height - Size - (int)positions[i].Y, RlColor.White);
});
Window.AddRenderHook(() => hookTicks += Stopwatch.GetTimestamp() - hookStart);

// LÖVE with the same positions (top-left corners, y down), one round per process.
var loveGame = PeerProcess.Love(game => File.WriteAllLines(Path.Combine(game, "positions.txt"),
        positions.Select(p => string.Create(CultureInfo.InvariantCulture, $"{(int)p.X} {Height - Size - (int)p.Y}"))),
    Warmup.ToString(CultureInfo.InvariantCulture), Frames.ToString(CultureInfo.InvariantCulture), "1");
var canvasDrawCalls = 0;
var rounds = new Dictionary<string, List<Case>> { ["canvas"] = new(), ["raw"] = new(), ["love"] = new() };
for (var round = 0; round < Rounds; round++)
{
    // The order turns each round, so no side always runs right after the same neighbour.
    var order = new[] { "canvas", "raw", "love" };
    for (var k = 0; k < order.Length; k++)
    {
        var mode = order[(round + k) % order.Length];
        if (mode == "love")
        {
            if (loveGame == null) continue;
            var peer = PeerProcess.Run(loveGame, "love").ToDictionary(l => l.metric, l => l.value);
            if (peer.TryGetValue("fps", out var loveFps) && peer.TryGetValue("loop ns per sprite", out var loveLoop) &&
                peer.TryGetValue("flush ns per sprite", out var loveFlush) && peer.TryGetValue("cpu ns per sprite", out var loveCpu) &&
                peer.GetValueOrDefault("sprites") == Sprites)
                rounds["love"].Add(new Case(loveFps, loveLoop + loveFlush, loveLoop, loveFlush, loveCpu));
            else Console.WriteLine("love gave no usable results (see stderr)");
            continue;
        }
        canvasObject.SetActive(mode == "canvas");
        rawOn = mode == "raw";
        for (var i = 0; i < Warmup; i++) loop.Step();
        hookTicks = 0;
        var drawCalls = TimeSpan.Zero;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            loop.Step();
            drawCalls += QuadBatch.lastFrameDrawCallTime;
        }
        var fps = Frames / sw.Elapsed.TotalSeconds;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds / Frames / Sprites * 1e9;
        var step = (double)hookTicks / Stopwatch.Frequency / Frames / Sprites * 1e9;
        var gl = rawOn ? double.NaN : drawCalls.TotalSeconds / Frames / Sprites * 1e9;
        rounds[mode].Add(new Case(fps, step, step - gl, gl, cpu));
        if (mode == "canvas") canvasDrawCalls = QuadBatch.lastFrameDrawCalls;
    }
}
PeerProcess.DeleteTemporaryFolders();
static Case Best(List<Case> cases) => new(cases.Max(c => c.fps), cases.Min(c => c.stepNs), cases.Min(c => c.beforeNs),
    cases.Min(c => c.glNs), cases.Min(c => c.cpuNs));
var results = rounds.Where(r => r.Value.Count > 0).ToDictionary(r => r.Key, r => Best(r.Value));
canvasObject.SetActive(true);

// Collecting alone, with no GL work: what the batch costs the CPU before anything is submitted.
var collect = Stopwatch.StartNew();
for (var i = 0; i < Frames; i++) QuadBatch.Collect();
var collectNs = collect.Elapsed.TotalSeconds / Frames / Sprites * 1e9;
Raylib.UnloadTexture(rawTexture);
Window.Close();

Case? loveCase = results.TryGetValue("love", out var lc0) ? lc0 : null;
Console.WriteLine();
Console.WriteLine($"images per frame: {Sprites} ({Size}x{Size}, one texture), window {Width}x{Height}, " +
    $"{Warmup} warm-up + {Frames} timed frames per round, best of {Rounds} interleaved rounds each");
Console.WriteLine($"{"case",-28} {"fps",7}   {"ns per image: step",18} {"= before GL draw",17} {"+ GL draw",10}   {"whole-process CPU ns per image",30}");
void Row(string name, Case c) => Console.WriteLine(double.IsNaN(c.glNs)
    ? $"{name,-28} {c.fps,7:F1}   {c.stepNs,18:F1} {"",17} {"",10}   {c.cpuNs,30:F1}"
    : $"{name,-28} {c.fps,7:F1}   {c.stepNs,18:F1} {c.beforeNs,17:F1} {c.glNs,10:F1}   {c.cpuNs,30:F1}");
Row("canvas + quad batch", results["canvas"]);
Row("raw raylib DrawTexture", results["raw"]);
if (loveCase is { } lc) Row("LÖVE love.graphics.draw", lc);
Console.WriteLine($"{"collect only (no GL)",-28} {"",7}   {collectNs,18:F1}");
Console.WriteLine($"draw calls per canvas frame: {canvasDrawCalls}");

var canvasBest = results["canvas"];
Console.WriteLine();
Console.WriteLine($"{"ratio",-76} {"value",6}");
void Ratio(string what, double value, string target, bool met) =>
    Console.WriteLine($"{what,-76} {value,6:F2}   target {target}: {(met ? "met" : "missed")}");
void Info(string what, double value) => Console.WriteLine($"{what,-76} {value,6:F2}");
Info("frame rate canvas / raw DrawTexture", canvasBest.fps / results["raw"].fps);
if (loveCase is { } l)
{
    var cpuRatio = canvasBest.cpuNs / l.cpuNs;
    Ratio("whole-process CPU per image canvas / LÖVE", cpuRatio, "<= 1.0", cpuRatio <= 1.0);
    var fpsRatio = canvasBest.fps / l.fps;
    Ratio("frame rate canvas / LÖVE", fpsRatio, ">= 0.8", fpsRatio >= 0.8);
    var before = canvasBest.beforeNs / l.beforeNs;
    Ratio("ns per image canvas / LÖVE, handing the images over (both before the GL draw)", before, "<= 2", before <= 2);
    var whole = canvasBest.stepNs / l.stepNs;
    Ratio("ns per image canvas / LÖVE, with the GL draw on both sides", whole, "<= 2", whole <= 2);
    var uneven = canvasBest.stepNs / l.beforeNs;
    Ratio("ns per image canvas step with its GL draw / LÖVE loop without its GL draw", uneven, "<= 2", uneven <= 2);
}
return 0;

/// <summary>A case's best rounds: whole frames per second, the drawing step's main-thread time per image,
/// split into the time before the GL draw calls and the time in them (NaN when not measured apart), and the
/// whole process's CPU time per image over the timed frames.</summary>
readonly record struct Case(double fps, double stepNs, double beforeNs, double glNs, double cpuNs);
