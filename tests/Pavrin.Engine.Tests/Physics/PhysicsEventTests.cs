/*
 * Tests the overlap and contact events that 2D physics sends to handlers. Each test builds a small
 * scene, attaches listeners with Listen, steps it with Frames, and compares the recorded lines,
 * which read like "Ball:ContactEnter Ground": the listener, the event and the other object.
 * Listeners also keep the contact records and can run a callback inside an event, which is how
 * tests destroy objects, disable colliders or throw in the middle of dispatch. Order matters
 * within a listener's lines, since an enter must come before its stays and its exit.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Physics;

/// <summary>Overlap and contact events: their order, their records, and what handlers may do from inside them.</summary>
public class PhysicsEventTests : PhysicsScene
{
    /// <summary>
    /// A unit box left at the origin, so it covers x from -0.5 to 0.5. It has no Rigidbody2D and
    /// stays put.
    /// </summary>
    SceneObject Zone()
    {
        var zone = new SceneObject("Zone");
        var box = zone.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1, 1);
        box.isTrigger = true;
        return zone;
    }

    /// <summary>
    /// With gravity off, the ball moves along the x axis at a steady speed from x = -3, so its
    /// place follows from the time alone: at speed 3 it is at x = 0 after 1 s.
    /// </summary>
    SceneObject Runner(float speed)
    {
        var ball = Ball("Runner", new Vector2(-3, 0), 0.25f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0;
        rb.velocity = new Vector2(speed, 0);
        return ball;
    }

    [Fact]
    public void ABodyPassingThroughATriggerEntersStaysAndExitsOnBothSides()
    {
        var zone = Zone();
        var runner = Runner(3);
        Listen(zone);
        Listen(runner);

        Frames(90); // 3 s: from x = -3 to x = 6

        // Folded reduces a run of equal events to one word, so the order can be checked apart from
        // the number of stays, which is counted below.
        Assert.Equal("OverlapEnter OverlapStay OverlapExit", Folded(EventsOf("Zone")));
        Assert.Equal("OverlapEnter OverlapStay OverlapExit", Folded(EventsOf("Runner")));
        Assert.All(EventsOf("Zone"), e => Assert.EndsWith(" Runner", e));
        // Overlapping from x = -0.75 to 0.75 at 3 units a second: 0.5 s, 25 steps, one of them the enter.
        Assert.InRange(EventsOf("Zone").Count(e => e.Contains("OverlapStay")), 22, 26);
        Assert.Single(EventsOf("Zone"), e => e.Contains("OverlapExit"));
        // A trigger pushes nothing.
        Assert.InRange(runner.GetComponent<Rigidbody2D>()!.velocity.X, 2.999f, 3.001f);
    }

    [Fact]
    public void ABounceEntersAndExitsAContactWithARecordFromEachSide()
    {
        var ground = Ground();
        var ball = Ball("Ball", new Vector2(0, 2), 0.25f);
        // High bounciness sends the ball back up after the hit, so the contact ends by itself and
        // an exit follows.
        ball.GetComponent<CircleCollider2D>()!.bounciness = 0.9f;
        var ballEar = Listen(ball);
        var groundEar = Listen(ground);

        Frames(30); // the fall takes 0.55 s; the ball is up again well before 1 s

        // A quick bounce may part in the step after the enter, without a stay between.
        Assert.Equal(["Ball:ContactEnter Ground", "Ball:ContactExit Ground"], EventsOf("Ball").Where(e => !e.Contains("Stay")).ToList());
        Assert.Equal("Ground:ContactEnter Ball", EventsOf("Ground")[0]);
        Assert.True(ball.transform.position.Y > 1, "the ball bounced up: " + ball.transform.position);

        // In a record, sceneObject and collider belong to the other side, while otherCollider is
        // the listener's own.
        var hit = ballEar.records[0];
        Assert.Same(ground, hit.sceneObject);
        Assert.Same(ground.GetComponent<BoxCollider2D>(), hit.collider);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), hit.otherCollider);
        Assert.InRange(hit.normal.Y, 0.99f, 1.01f);               // from the ground up to the ball
        Assert.InRange(hit.contactCount, 1, 2);
        Assert.InRange(hit.GetContact(0).point.Y, 0.45f, 0.55f);   // on the ground's top
        // The value is the listener's velocity as seen from the other object: negative for the
        // falling ball, positive in the ground's record, just as the normals are mirrored.
        Assert.True(hit.relativeVelocity.Y < -4, "the ball came down onto the ground: " + hit.relativeVelocity);
        var seenByGround = groundEar.records[0];
        Assert.InRange(seenByGround.normal.Y, -1.01f, -0.99f);
        Assert.True(seenByGround.relativeVelocity.Y > 4);
        var exit = ballEar.records[^1];
        // The surfaces have parted by the time of the exit, so its record has no contact points
        // but still names the other object.
        Assert.Equal(0, exit.contactCount);
        Assert.Same(ground, exit.sceneObject);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHandlerMayDestroyTheOtherObjectFromItsEnterAndHearsOneExit(bool immediately)
    {
        var ground = Ground();
        var ball = Ball("Ball", new Vector2(0, 2), 0.25f);
        var ear = Listen(ball);
        // Destroys the ground from inside the ball's enter event, either at once or deferred. The
        // ball must still hear one exit carrying the ground's name.
        ear.onContactEnter = c =>
        {
            if (immediately) EngineObject.DestroyImmediate(c.sceneObject);
            else EngineObject.Destroy(c.sceneObject);
        };

        Frames(60);

        Assert.False(EngineObject.IsAlive(ground));
        Assert.Equal(["Ball:ContactEnter Ground", "Ball:ContactExit Ground"],
            EventsOf("Ball").Where(e => !e.Contains("Stay")).ToList());
        // The top of the ground is near y = 0.5, so a ball below 0 has passed through where it
        // was.
        Assert.True(ball.transform.position.Y < 0, "with the ground gone the ball falls on");
        Assert.DoesNotContain(logged, l => l.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void AHandlerThatDisablesItsOwnColliderEndsTheOverlapWithOneExitOnEachSide()
    {
        var zone = Zone();
        var runner = Runner(3);
        Listen(zone);
        // The collider goes away during the enter event, before any stay. The exact lists below
        // show that both sides still get their enter, then one exit.
        Listen(runner).onOverlapEnter = _ => runner.GetComponent<CircleCollider2D>()!.enabled = false;

        Frames(90);

        Assert.Equal(["Zone:OverlapEnter Runner", "Zone:OverlapExit Runner"], EventsOf("Zone"));
        Assert.Equal(["Runner:OverlapEnter Zone", "Runner:OverlapExit Zone"], EventsOf("Runner"));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void AnObjectThatGoesAwayEndsItsContactsWithAnExit(string how)
    {
        var ground = Ground();
        var ball = Ball("Ball", new Vector2(0, 1));
        Listen(ground);
        Frames(30);
        Assert.Contains("Ground:ContactEnter Ball", events);

        if (how == "deactivate") ball.SetActive(false);
        else EngineObject.Destroy(ball);
        // A few more frames, so that a deferred Destroy takes effect and the exit is sent.
        Frames(3);

        // Cuts off the listener's name, leaving the event and the other object. It must be the
        // last thing the ground hears.
        Assert.Equal("ContactExit Ball", EventsOf("Ground")[^1].Split(':')[1]);
        Assert.Single(EventsOf("Ground"), e => e.Contains("ContactExit"));
        // No pair may remain in the world, or a vanished ball would still count as touching.
        Assert.Equal(0, Physics2D.world.pairCount);
    }

    [Fact]
    public void ATriggerOnAChildReportsToTheRigidbodysObjectToo()
    {
        new SceneObject("Wall").AddComponent<BoxCollider2D>();
        var runner = Runner(3);
        var sensor = new SceneObject("Sensor");
        // Passing false keeps the local position, so the sensor sits on the runner and travels
        // with it.
        sensor.transform.SetParent(runner.transform, false);
        var c = sensor.AddComponent<CircleCollider2D>();
        c.radius = 0.1f;
        c.isTrigger = true;
        // With the runner's own collider off, the events can come only from the child's trigger,
        // yet the listener is on the parent.
        runner.GetComponent<CircleCollider2D>()!.enabled = false;
        Listen(runner);

        Frames(90);

        Assert.Equal("OverlapEnter OverlapStay OverlapExit", Folded(EventsOf("Runner")));
        Assert.All(EventsOf("Runner"), e => Assert.EndsWith(" Wall", e));
    }

    [Fact]
    public void AHandlerHearsOnlyTheContactEventsItAsksFor()
    {
        var ground = Ground();
        var ball = Ball("Ball", new Vector2(0, 1));
        // The two listeners ask for different events of the same contact, which shows that the
        // choice is made per listener and not per pair.
        Listen(ball).wanted = PhysicsEvents2D.Enter | PhysicsEvents2D.Exit;
        Listen(ground).wanted = PhysicsEvents2D.Stay;

        Frames(30);
        EngineObject.Destroy(ball);
        Frames(2);

        // The ball asked for exits too but was itself destroyed, so its list ends with the enter.
        // The ground skips the exit it did not ask for.
        Assert.Equal(["Ball:ContactEnter Ground"], EventsOf("Ball"));
        Assert.Equal("ContactStay", Folded(EventsOf("Ground")));
        Assert.True(EventsOf("Ground").Count > 20);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOthersStillHear()
    {
        var ground = Ground();
        var ball = Ball("Ball", new Vector2(0, 1));
        // The exception must end up in the log as an Exception entry and must not stop the
        // ground's listener from hearing the same contact.
        Listen(ball).onContactEnter = _ => throw new InvalidOperationException("listener fault");
        Listen(ground);

        Frames(30);

        Assert.Contains(logged, l => l.type == LogType.Exception && l.text.Contains("listener fault"));
        Assert.Contains("Ground:ContactEnter Ball", events);
    }
}
