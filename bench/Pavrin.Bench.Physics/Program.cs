// Physics step rate: 1,000 dynamic circles falling into a box, stepped by the engine's loop (one fixed step
// per frame: components, transform sync both ways, a contact listener for enters and exits on every circle;
// PAVRIN_BENCH_STAYS=1 listens to the stays too) against the bare Aether.Physics2D world stepping the same
// bodies. Rounds alternate between the two, each side going on from where its last round ended, so both
// time the same phases of the fall. The ratio printed against the target (0.7 of the bare world's rate) is
// the median of the rounds' ratios, beside that of all rounds together. At the end both piles are checked:
// every circle inside the box, the piles' mean heights alike.
using System.Diagnostics;
using System.Numerics;
using Engine;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

const int Circles = 1_000;
const float Radius = 0.1f;
const float Step = 0.02f;
const int Rounds = 20;
const int StepsPerRound = 25;
const double Target = 0.7;

using var context = EngineContext.Open();
Log.ConsoleLevel = LogType.Warning;
Time.fixedDeltaTime = Step;

// Our side: scene objects with components, stepped by the loop.
var loop = new EngineLoop(new ManualClock(Step), LoopOptions.Deterministic);
Time.fixedDeltaTime = Step;
AddWall(new Vector2(0, -0.25f), new Vector2(12, 0.5f));
AddWall(new Vector2(-6.25f, 5), new Vector2(0.5f, 10));
AddWall(new Vector2(6.25f, 5), new Vector2(0.5f, 10));
var ours = new List<Transform>(Circles);
for (var i = 0; i < Circles; i++)
{
    var so = new SceneObject("c" + i);
    so.transform.position = new Vector3(Place(i), 0);
    so.AddComponent<Rigidbody2D>().useAutoMass = true;
    so.AddComponent<CircleCollider2D>().radius = Radius;
    so.AddComponent<ContactCounter>();
    ours.Add(so.transform);
}

// The bare side: the same bodies straight in an Aether world.
var bare = new AWorld(new AVec(0, -9.81f));
bare.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
bare.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
bare.ContactManager.CollideMultithreadThreshold = int.MaxValue;
BareWall(new Vector2(0, -0.25f), new Vector2(12, 0.5f));
BareWall(new Vector2(-6.25f, 5), new Vector2(0.5f, 10));
BareWall(new Vector2(6.25f, 5), new Vector2(0.5f, 10));
var bareBodies = new List<ABody>(Circles);
for (var i = 0; i < Circles; i++)
{
    var p = Place(i);
    var b = bare.CreateBody(new AVec(p.X, p.Y), 0, ABodyType.Dynamic);
    var f = b.CreateCircle(Radius, 1f);
    f.Friction = 0.4f;
    b.AngularDamping = 0.05f; // what a Rigidbody2D gives its body by default
    bareBodies.Add(b);
}

loop.Step(); // the first frame starts the components (no time passes in it)
loop.Step();
bare.Step(Step);
var oursSteps = 0;
var bareSteps = 0;
double oursSeconds = 0, bareSeconds = 0;
var roundRatios = new List<double>(Rounds);
for (var round = 0; round < Rounds; round++)
{
    var before = Physics2D.world.stepCount;
    var sw = Stopwatch.StartNew();
    for (var i = 0; i < StepsPerRound; i++) loop.Step();
    var ourRound = sw.Elapsed.TotalSeconds;
    var ourRoundSteps = Physics2D.world.stepCount - before;

    sw.Restart();
    for (var i = 0; i < StepsPerRound; i++) bare.Step(Step);
    var bareRound = sw.Elapsed.TotalSeconds;

    oursSeconds += ourRound;
    oursSteps += ourRoundSteps;
    bareSeconds += bareRound;
    bareSteps += StepsPerRound;
    roundRatios.Add(ourRoundSteps / ourRound / (StepsPerRound / bareRound));
}

var oursRate = oursSteps / oursSeconds;
var bareRate = bareSteps / bareSeconds;
// The machine may be busy with other work: the median of the rounds' ratios, each taken over two
// neighbouring stretches of time, is what a burst of load on one side changes least.
roundRatios.Sort();
var ratio = (roundRatios[Rounds / 2 - 1] + roundRatios[Rounds / 2]) / 2;
var oursInside = ours.Count(t => Inside(t.position.X, t.position.Y));
var bareInside = bareBodies.Count(b => Inside(b.Position.X, b.Position.Y));
var oursMean = ours.Average(t => t.position.Y);
var bareMean = bareBodies.Average(b => b.Position.Y);
var resultsOk = oursInside == Circles && bareInside == Circles && Math.Abs(oursMean - bareMean) < 0.1;

Console.WriteLine($"{Circles} circles of radius {Radius} into a box of 12, {Rounds} interleaved rounds of {StepsPerRound} steps of {Step} s");
Console.WriteLine($"engine world (components, sync, events): {oursRate,8:F0} steps/s  ({oursSteps} steps, {ContactCounter.events} contact events)");
Console.WriteLine($"bare Aether world:                       {bareRate,8:F0} steps/s  ({bareSteps} steps)");
Console.WriteLine($"ratio engine / bare: {ratio:F2}, the median of the rounds (all rounds together {oursRate / bareRate:F2}; target at least {Target})");
Console.WriteLine($"results: inside the box {oursInside} / {bareInside} of {Circles}; mean height {oursMean:F3} / {bareMean:F3} -> {(resultsOk ? "alike" : "DIFFERENT")}");
return ratio >= Target && resultsOk ? 0 : 1;

static Vector2 Place(int i) => new(-4.5f + i % 40 * 0.23f + (i / 40 % 2) * 0.05f, 1 + i / 40 * 0.25f);

static bool Inside(float x, float y) => Math.Abs(x) < 6 && y > -0.01f && y < 12;

static void AddWall(Vector2 at, Vector2 size)
{
    var so = new SceneObject("wall");
    so.transform.position = new Vector3(at, 0);
    so.AddComponent<BoxCollider2D>().size = size;
}

void BareWall(Vector2 at, Vector2 size)
{
    var b = bare.CreateBody(new AVec(at.X, at.Y), 0, ABodyType.Static);
    b.CreateRectangle(size.X, size.Y, 1f, AVec.Zero).Friction = 0.4f;
}

/// <summary>Counts the contacts its circle begins and ends (a listener on every body); with PAVRIN_BENCH_STAYS
/// set it listens to the stays too, which makes a record per contact, side and step.</summary>
sealed class ContactCounter : Component, IContactHandler2D
{
    public static long events;
    static readonly PhysicsEvents2D Wanted = Environment.GetEnvironmentVariable("PAVRIN_BENCH_STAYS") == null
        ? PhysicsEvents2D.Enter | PhysicsEvents2D.Exit : PhysicsEvents2D.All;

    public PhysicsEvents2D contactEvents => Wanted;

    public void OnContactEnter2D(Collision2D contact) => events++;

    public void OnContactStay2D(Collision2D contact) { }

    public void OnContactExit2D(Collision2D contact) => events++;
}
