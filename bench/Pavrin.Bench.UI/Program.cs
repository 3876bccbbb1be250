// UI drawing cost: textured 32x32 images per frame through a canvas and the quad batch, side by side with
// LÖVE drawing the same sprites (the game folder love/, run by the `love` program on the same display, so
// under the same Xvfb), at 1,000 and 10,000 images. Needs a display: run it as
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Pavrin.Bench.UI [-- --rounds N] [--images N]
// The sides take turns, round by round (ours at both sizes, then LÖVE at both sizes), and every figure is the
// median of its rounds, so both see the same load of a shared machine. Per image it prints the whole
// process's CPU time over the timed frames (every thread: the driver's, software GL's rasteriser threads, the
// runtime's), the frame rate, and the main-thread time of the drawing step, split where the batch's draw
// calls start: on software GL the driver works on the vertices inside the draw call. LÖVE's figures are split
// the same way: its loop of love.graphics.draw calls, and love.graphics.flushBatch (the draw call its present
// would make). The ratio against its target is the whole-process CPU per image at each size.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Pavrin.Bench;
using Color = Engine.Color;
using Image = Engine.Image;
using Texture2D = Engine.Texture2D;

const int Width = 1280, Height = 720, Size = 32;
const int Warmup = 30;
const int Frames = 300;
int[] sizes = [1_000, 10_000];
var rounds = 3;
// --rounds N; --images N measures one size only (for a profile of it).
for (var a = 0; a + 1 < args.Length; a += 2)
{
    if (!int.TryParse(args[a + 1], CultureInfo.InvariantCulture, out var value) || value <= 0) continue;
    if (args[a] == "--rounds") rounds = value;
    else if (args[a] == "--images") sizes = [value];
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no display: run under xvfb-run (see the top of Program.cs)");
    return 2;
}

using var context = EngineContext.Open();
Log.ConsoleLevel = LogType.Warning;
var loop = new EngineLoop(new StopwatchClock(pace: false));
Window.Open(Width, Height, "Pavrin UI bench", paced: false);

// Bottom-left corners in our screen space (y up); LÖVE gets the top-left ones (y down). The first 1,000
// are the smaller case's.
var rng = new Random(7);
var positions = new Vector2[sizes.Max()];
for (var i = 0; i < positions.Length; i++) positions[i] = new Vector2(rng.Next(0, Width - Size), rng.Next(0, Height - Size));

// Render hooks run in the order they were added: the timer's start goes in before the canvases add the
// batch's hook, the timer's stop after it.
long hookStart = 0, hookTicks = 0;
Window.AddRenderHook(() => hookStart = Stopwatch.GetTimestamp());

// One canvas per size; one texture shared by every image, as a sprite atlas would be.
var texture = new Texture2D(Size, Size) { name = "checker" };
for (var y = 0; y < Size; y++)
    for (var x = 0; x < Size; x++)
        texture.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? Color.white : new Color(0.2f, 0.6f, 1f, 1f));
var sprite = Sprite.Create(texture);
var canvases = new Dictionary<int, SceneObject>();
foreach (var count in sizes)
{
    var canvasObject = new SceneObject("Canvas" + count, new RectTransform());
    canvasObject.AddComponent<Canvas>();
    for (var i = 0; i < count; i++)
    {
        var so = new SceneObject("img" + i, new RectTransform());
        so.transform.SetParent(canvasObject.transform, false);
        var rt = (RectTransform)so.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(Size, Size);
        rt.anchoredPosition = positions[i];
        so.AddComponent<Image>().sprite = sprite;
    }
    canvasObject.SetActive(false);
    canvases[count] = canvasObject;
}
Window.AddRenderHook(() => hookTicks += Stopwatch.GetTimestamp() - hookStart);

Case Ours(int count)
{
    foreach (var (c, o) in canvases) o.SetActive(c == count);
    for (var i = 0; i < Warmup; i++) loop.Step();
    hookTicks = 0;
    var drawCalls = TimeSpan.Zero;
    var cpu = Cpu.ProcessNanoseconds();
    var mainCpu = Cpu.ThreadNanoseconds();
    var sw = Stopwatch.StartNew();
    for (var i = 0; i < Frames; i++)
    {
        loop.Step();
        drawCalls += QuadBatch.lastFrameDrawCallTime;
    }
    var elapsed = sw.Elapsed.TotalSeconds;
    var cpuNs = (Cpu.ProcessNanoseconds() - cpu) / Frames / count;
    var mainCpuNs = (Cpu.ThreadNanoseconds() - mainCpu) / Frames / count;
    var step = (double)hookTicks / Stopwatch.Frequency / Frames / count * 1e9;
    var gl = drawCalls.TotalSeconds / Frames / count * 1e9;
    return new Case(cpuNs, mainCpuNs, Frames / elapsed, step, step - gl, gl);
}

Case? Love(int count)
{
    var love = PeerProcess.Love(game => File.WriteAllLines(Path.Combine(game, "positions.txt"),
            positions.Take(count).Select(p => string.Create(CultureInfo.InvariantCulture, $"{(int)p.X} {Height - Size - (int)p.Y}"))),
        Warmup.ToString(CultureInfo.InvariantCulture), Frames.ToString(CultureInfo.InvariantCulture), "1");
    if (love == null) return null;
    var peer = PeerProcess.Run(love, "love " + count).ToDictionary(l => l.metric, l => l.value);
    return peer.TryGetValue("fps", out var fps) && peer.TryGetValue("loop ns per sprite", out var loopNs) &&
           peer.TryGetValue("flush ns per sprite", out var flush) && peer.TryGetValue("cpu ns per sprite", out var cpuNs) &&
           peer.TryGetValue("main thread cpu ns per sprite", out var mainCpuNs) &&
           peer.GetValueOrDefault("sprites") == count
        ? new Case(cpuNs, mainCpuNs, fps, loopNs + flush, loopNs, flush)
        : null;
}

var ours = sizes.ToDictionary(c => c, _ => new List<Case>());
var theirs = sizes.ToDictionary(c => c, _ => new List<Case>());
for (var round = 0; round < rounds; round++)
{
    foreach (var count in sizes) ours[count].Add(Ours(count));
    foreach (var count in sizes)
        if (Love(count) is { } c) theirs[count].Add(c);
}
var canvasDrawCalls = QuadBatch.lastFrameDrawCalls;
foreach (var o in canvases.Values) o.SetActive(false);
Window.Close();
PeerProcess.DeleteTemporaryFolders();

Console.WriteLine();
Console.WriteLine($"32x32 images, one texture, window {Width}x{Height}, {Warmup} warm-up + {Frames} timed frames per round, " +
    $"median of {rounds} rounds, the sides in turns");
Console.WriteLine($"{"case",-26} {"images",6} {"CPU ns/image",12} {"of it main",10} {"fps",7}   {"main thread ns/image: step",26} {"= before GL draw",16} {"+ GL draw",9}");
void Row(string name, int count, Case c) =>
    Console.WriteLine($"{name,-26} {count,6} {c.cpuNs,12:F1} {c.mainCpuNs,10:F1} {c.fps,7:F1}   {c.stepNs,26:F1} {c.beforeNs,16:F1} {c.glNs,9:F1}");
var medians = new Dictionary<(string, int), Case>();
foreach (var count in sizes)
{
    medians[("ours", count)] = Case.Median(ours[count]);
    Row("canvas + quad batch", count, medians[("ours", count)]);
    if (theirs[count].Count > 0)
    {
        medians[("love", count)] = Case.Median(theirs[count]);
        Row("LÖVE love.graphics.draw", count, medians[("love", count)]);
    }
}
Console.WriteLine($"draw calls per canvas frame: {canvasDrawCalls}");

Console.WriteLine();
void Ratio(string what, double ours, double peer, string target, bool met) =>
    Console.WriteLine($"{what,-62} {ours,7:F1} / {peer,7:F1} = {ours / peer,5:F2}   target {target}: {(met ? "met" : "missed")}");
void Info(string what, double ours, double peer) =>
    Console.WriteLine($"{what,-62} {ours,7:F1} / {peer,7:F1} = {ours / peer,5:F2}");
foreach (var count in sizes)
{
    if (!medians.TryGetValue(("love", count), out var l))
    {
        Console.WriteLine("love gave no usable results (see stderr)");
        break;
    }
    var o = medians[("ours", count)];
    Ratio($"whole-process CPU per image, {count} images: ours / LÖVE", o.cpuNs, l.cpuNs, "<= 1.0", o.cpuNs <= l.cpuNs);
    Info($"main-thread CPU per image, {count} images: ours / LÖVE", o.mainCpuNs, l.mainCpuNs);
    Info($"other threads' CPU per image, {count} images: ours / LÖVE", o.cpuNs - o.mainCpuNs, l.cpuNs - l.mainCpuNs);
    Info($"main-thread drawing step per image, {count} images: ours / LÖVE", o.stepNs, l.stepNs);
    Info($"main thread before the GL draw, {count} images: ours / LÖVE", o.beforeNs, l.beforeNs);
    Info($"frame rate, {count} images: ours / LÖVE", o.fps, l.fps);
}
return 0;

/// <summary>A case's figures per image: whole-process CPU time over the timed frames and the main thread's part
/// of it, the frame rate, and the
/// drawing step's main-thread time split into the time before the GL draw calls and the time in them.</summary>
readonly record struct Case(double cpuNs, double mainCpuNs, double fps, double stepNs, double beforeNs, double glNs)
{
    public static Case Median(List<Case> cases)
    {
        static double M(IEnumerable<double> v)
        {
            var a = v.OrderBy(x => x).ToArray();
            return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
        }
        return new Case(M(cases.Select(c => c.cpuNs)), M(cases.Select(c => c.mainCpuNs)), M(cases.Select(c => c.fps)), M(cases.Select(c => c.stepNs)),
            M(cases.Select(c => c.beforeNs)), M(cases.Select(c => c.glNs)));
    }
}

/// <summary>The CPU time of the whole process, every thread (CLOCK_PROCESS_CPUTIME_ID), and of the calling
/// thread (CLOCK_THREAD_CPUTIME_ID).</summary>
static unsafe partial class Cpu
{
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, long* time);

    public static double ProcessNanoseconds() => Read(2);

    public static double ThreadNanoseconds() => Read(3);

    static double Read(int clock)
    {
        var time = stackalloc long[2];
        _ = ClockGetTime(clock, time);
        return time[0] * 1e9 + time[1];
    }
}
