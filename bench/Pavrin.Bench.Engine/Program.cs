// Frame loop cost: 10,000 components with a per-frame notification, stepped by the engine's loop under
// the manual clock, side by side with the floor of the same work (a plain list of 10,000 objects whose
// virtual method is called once per frame). Prints the cost per frame of each and their ratio.
using System.Diagnostics;
using Engine;

const int Components = 10_000;
const int Frames = 2_000;

using var context = EngineContext.Open();
Log.ConsoleLevel = LogType.Warning;
var loop = new EngineLoop(new ManualClock(1 / 60.0), LoopOptions.Deterministic);
for (var i = 0; i < Components; i++) new SceneObject("o" + i).AddComponent<Ticker>();
loop.Step(); // starts

var plain = new List<PlainTicker>(Components);
for (var i = 0; i < Components; i++) plain.Add(new PlainTicker());

double engineMs = double.MaxValue, plainMs = double.MaxValue;
for (var round = 0; round < 5; round++)
{
    engineMs = Math.Min(engineMs, Measure(() => loop.Step()));
    plainMs = Math.Min(plainMs, Measure(() =>
    {
        for (var i = 0; i < plain.Count; i++) plain[i].Update();
    }));
}

Console.WriteLine($"components: {Components}, frames per round: {Frames}, best of 5 rounds");
Console.WriteLine($"engine loop frame:     {engineMs * 1000:F1} us per frame (target under 200 us)");
Console.WriteLine($"plain virtual calls:   {plainMs * 1000:F1} us per frame");
Console.WriteLine($"ratio engine / plain:  {engineMs / plainMs:F2}");
return engineMs < 0.2 ? 0 : 1;

static double Measure(Action frame)
{
    for (var i = 0; i < 100; i++) frame();
    var sw = Stopwatch.StartNew();
    for (var i = 0; i < Frames; i++) frame();
    return sw.Elapsed.TotalMilliseconds / Frames;
}

sealed class Ticker : Component
{
    public int ticks;
    protected override void Update() => ticks++;
}

class PlainTicker
{
    public int ticks;
    public virtual void Update() => ticks++;
}
