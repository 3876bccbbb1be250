// UI drawing cost: 10,000 textured 32×32 images per frame through a canvas and the quad batch, side by
// side with raw raylib DrawTexture of as many 32×32 sprites, in one window of this process. Needs a
// display: run it as
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Pavrin.Bench.UI
// Prints the frame rate of whole frames (drawing, rasterising, presenting) and the main-thread time of the
// drawing step per image: collecting and submitting the quads, or the DrawTexture calls.
using System.Diagnostics;
using System.Numerics;
using Engine;
using Raylib_cs;
using Color = Engine.Color;
using Image = Engine.Image;
using Texture2D = Engine.Texture2D;
using RlColor = Raylib_cs.Color;

const int Sprites = 10_000;
const int Warmup = 30;
const int Frames = 300;
const int Rounds = 3;

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no display: run under xvfb-run (see the top of Program.cs)");
    return 2;
}

EngineLoop.ResetAll();
Log.ConsoleLevel = LogType.Warning;
var loop = new EngineLoop(new StopwatchClock(pace: false));
Window.Open(1280, 720, "Pavrin UI bench", paced: false);

var rng = new Random(7);
var positions = new Vector2[Sprites];
for (var i = 0; i < Sprites; i++) positions[i] = new Vector2(rng.Next(0, 1280 - 32), rng.Next(0, 720 - 32));

// Render hooks run in the order they were added: the timer's start goes in before the canvas adds the
// batch's hook, the raw drawing and the timer's stop after it.
long hookStart = 0, hookTicks = 0;
Window.AddRenderHook(() => hookStart = Stopwatch.GetTimestamp());

// The canvas side: one texture shared by every image, as a sprite atlas would be.
var texture = new Texture2D(32, 32) { name = "checker" };
for (var y = 0; y < 32; y++)
    for (var x = 0; x < 32; x++)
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
    rt.sizeDelta = new Vector2(32, 32);
    rt.anchoredPosition = positions[i];
    so.AddComponent<Image>().sprite = sprite;
}

// The raw side: the same pixels in a raylib texture of its own, one DrawTexture call per sprite.
var rawImage = Raylib.GenImageChecked(32, 32, 8, 8, RlColor.White, new RlColor(51, 153, 255, 255));
var rawTexture = Raylib.LoadTextureFromImage(rawImage);
Raylib.UnloadImage(rawImage);
var rawOn = false;
Window.AddRenderHook(() =>
{
    if (!rawOn) return;
    for (var i = 0; i < Sprites; i++)
        Raylib.DrawTexture(rawTexture, (int)positions[i].X, 720 - 32 - (int)positions[i].Y, RlColor.White);
});
Window.AddRenderHook(() => hookTicks += Stopwatch.GetTimestamp() - hookStart);

var results = new Dictionary<string, (double fps, double nsPerImage)>();
foreach (var mode in new[] { "canvas", "raw", "canvas again" })
{
    canvasObject.SetActive(mode != "raw");
    rawOn = mode == "raw";
    var best = (fps: 0.0, ns: double.MaxValue);
    for (var round = 0; round < Rounds; round++)
    {
        for (var i = 0; i < Warmup; i++) loop.Step();
        hookTicks = 0;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++) loop.Step();
        var fps = Frames / sw.Elapsed.TotalSeconds;
        var ns = (double)hookTicks / Stopwatch.Frequency / Frames / Sprites * 1e9;
        best = (Math.Max(best.fps, fps), Math.Min(best.ns, ns));
    }
    results[mode] = best;
}

// Collecting alone, with no GL work: what the batch costs the CPU before anything is submitted.
var collect = Stopwatch.StartNew();
for (var i = 0; i < Frames; i++) QuadBatch.Collect();
var collectNs = collect.Elapsed.TotalSeconds / Frames / Sprites * 1e9;

Console.WriteLine($"images per frame: {Sprites} (32x32, one texture), window 1280x720, {Frames} frames per round, best of {Rounds}");
foreach (var (mode, (fps, ns)) in results)
    Console.WriteLine($"{(mode == "raw" ? "raw raylib DrawTexture" : mode == "canvas" ? "canvas + quad batch" : "canvas + quad batch (2)"),-26} {fps,8:F1} fps  {ns,7:F1} ns per image in the drawing step");
Console.WriteLine($"{"collect only (no GL)",-26} {"",8}      {collectNs,7:F1} ns per image");
Console.WriteLine($"frame rate canvas / raw: {Math.Max(results["canvas"].fps, results["canvas again"].fps) / results["raw"].fps:F2}");
Console.WriteLine($"draw calls per canvas frame: {QuadBatch.lastFrameDrawCalls}");
Raylib.UnloadTexture(rawTexture);
Window.Close();
return 0;
