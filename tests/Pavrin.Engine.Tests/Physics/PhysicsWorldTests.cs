/*
 * Builds small scenes from the inherited Ground, Box and Ball helpers, lets time pass, and
 * compares positions, velocities, body counts and recorded events with values worked out by hand.
 * Time passes in two ways: Frames runs the whole engine loop at 30 frames a second, while
 * Physics2D.Simulate advances physics alone by the given step. Tests read results through the
 * transform as well as the rigidbody, so they also check that the two stay in step. Physics2D and
 * its world are static state, so each test counts on starting with an empty world.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Physics;

/// <summary>Bodies in the loop: resting, falling by their gravity scale, teleported, filtered by layer, built
/// from child colliders, and the same run twice under the manual clock.</summary>
public class PhysicsWorldTests : PhysicsScene
{
    [Theory]
    [InlineData("box")]
    [InlineData("ball")]
    public void ABodyComesToRestOnTheStaticGroundAndItsTransformFollows(string kind)
    {
        Ground();
        // Either shape reaches 0.5 below its centre, so on a ground whose top is 0.5 the centre
        // should settle near y = 1.
        var body = kind == "box" ? Box("Body", new Vector2(0.3f, 3)) : Ball("Body", new Vector2(0.3f, 3));

        Frames(120); // 4 s

        // The shape's bottom on the ground's top (0.5), within the solver's skin.
        Assert.InRange(body.transform.position.Y, 0.98f, 1.03f);
        Assert.InRange(body.transform.position.X, 0.25f, 0.35f);
        var rb = body.GetComponent<Rigidbody2D>()!;
        Assert.InRange(rb.velocity.Length(), 0, 0.05f);
        // Only the box has to stay level; a ball may turn without changing its height.
        if (kind == "box") Assert.InRange(MathF.Abs(rb.rotation), 0, 0.5f);
        Assert.True(rb.IsSleeping(), "a body at rest falls asleep");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(-0.5f)]
    public void GravityScaleSetsHowFastABodyFalls(float scale)
    {
        var ball = Ball("Ball", new Vector2(0, 0));
        ball.GetComponent<Rigidbody2D>()!.gravityScale = scale;

        for (var i = 0; i < 50; i++) Physics2D.Simulate(0.02f); // 1 s

        // y = ½ g s t², within the integrator's first-order error.
        var expected = -0.5f * 9.81f * scale;
        // At scale 1 the ball should fall 4.905; a first-order integrator is off by about ½ · 9.81
        // · 1 · 0.02 ≈ 0.098, inside the 0.12 allowed. Abs keeps the bounds in order for the
        // negative scale, and 0.001 leaves some room at scale 0.
        Assert.InRange(ball.transform.position.Y, expected - 0.12f * MathF.Abs(scale) - 0.001f, expected + 0.12f * MathF.Abs(scale) + 0.001f);
    }

    [Fact]
    public void TheMassIsTheRigidbodysUnlessTheCollidersGiveIt()
    {
        var ball = Ball("Ball", Vector2.Zero, radius: 0.5f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // No step runs in this test, so the world is refreshed by hand before the mass is read.
        Physics2D.world.Refresh();
        // The circle's area is about 0.785, so a mass of 1 cannot have come from the collider.
        Assert.Equal(1f, rb.mass, 4);
        rb.mass = 3;
        Assert.Equal(3f, rb.mass, 4);
        rb.useAutoMass = true;
        Assert.Equal(MathF.PI * 0.25f, rb.mass, 3); // area × density 1
    }

    [Fact]
    public void AMovedTransformTeleportsItsBodyWhichGoesOnFromThere()
    {
        Ground();
        var box = Box("Box", new Vector2(0, 1));
        // Two seconds let the box settle on the ground, so the move below has to get a resting
        // body going again.
        Frames(60);
        var rb = box.GetComponent<Rigidbody2D>()!;

        box.transform.position = new Vector3(4, 3, 0);
        Physics2D.Simulate(0.02f);

        Assert.InRange(rb.position.X, 3.99f, 4.01f);
        // One step of gravity lowers the box by only about 9.81 · 0.02² ≈ 0.004, so being strictly
        // below 3 shows that it fell after the move.
        Assert.True(rb.position.Y < 3 && rb.position.Y > 2.9f, "the body falls from the new place: " + rb.position);
        Assert.True(rb.IsAwake());
    }

    [Fact]
    public void ABodyMovedBeforeItsFirstStepTakesItsShapeAlong()
    {
        // As an instantiated copy is: woken where the template stood, then placed.
        Ground();
        var ball = Ball("Ball", Vector2.Zero, 0.25f);
        // The ball was created inside the ground, which spans y from -0.5 to 0.5. With its shape
        // brought along it lands at x = 3, its centre at 0.5 + 0.25 = 0.75.
        ball.transform.position = new Vector3(3, 2, 0);

        Frames(60);

        Assert.InRange(ball.transform.position.X, 2.99f, 3.01f);
        Assert.InRange(ball.transform.position.Y, 0.73f, 0.78f);
    }

    [Fact]
    public void AQueryFindsAStaticColliderWhereItsTransformWasMovedTo()
    {
        var post = new SceneObject("Post");
        post.AddComponent<BoxCollider2D>();
        Assert.Same(post, Physics2D.OverlapPoint(Vector2.Zero)?.sceneObject);

        // No step or frame follows, so the queries themselves must take account of the move.
        post.transform.position = new Vector3(5, 0, 0);

        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(post, Physics2D.OverlapPoint(new Vector2(5, 0))?.sceneObject);
    }

    [Theory]
    [InlineData(ForceMode2D.Impulse, 2f)]
    [InlineData(ForceMode2D.Force, 2f * 0.02f)] // a force of 2 for one step of 0.02 s
    public void AForceGivenRightAfterTheRigidbodyWasAddedMovesIt(ForceMode2D mode, float speed)
    {
        var ball = Ball("Ball", Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0;
        rb.AddForce(new Vector2(2, 0), mode); // mass 1

        for (var i = 0; i < 50; i++) Physics2D.Simulate(0.02f);

        // An impulse of 2 on mass 1 gives speed 2 at once; a force of 2 gives 2 · 0.02 = 0.04. A
        // force that stayed on for all 50 steps would reach 2 and fail here.
        Assert.InRange(rb.velocity.X, speed * 0.99f, speed * 1.01f);
        // The steps add up to one second without gravity, so the distance travelled equals the
        // speed.
        Assert.InRange(ball.transform.position.X, speed * 0.98f - 0.001f, speed * 1.02f + 0.001f);
    }

    [Fact]
    public void AKinematicBodyMovesByItsVelocityAndPushesADynamicOne()
    {
        var pusher = Box("Pusher", new Vector2(0, 0));
        var rb = pusher.GetComponent<Rigidbody2D>()!;
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.velocity = new Vector2(2, 0);
        var pushed = Box("Pushed", new Vector2(1.5f, 0));
        pushed.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        rb.gravityScale = 0;

        for (var i = 0; i < 50; i++) Physics2D.Simulate(0.02f);

        Assert.InRange(pusher.transform.position.X, 1.98f, 2.02f);
        // The pusher's centre ends at 2 and its right side at 2.5, so the pushed box's centre must
        // be near 3 or beyond; 2.9 allows a slight overlap.
        Assert.True(pushed.transform.position.X > 2.9f, "the dynamic box was pushed ahead: " + pushed.transform.position);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LayersThatIgnoreEachOtherPassThrough(bool ignore, bool rests)
    {
        const int BallLayer = 8, GroundLayer = 9;
        if (ignore) Physics2D.IgnoreLayerCollision(BallLayer, GroundLayer);
        Ground(layer: GroundLayer);
        var ball = Ball("Ball", new Vector2(0, 2), layer: BallLayer);
        Listen(ball);

        Frames(60);

        // Set as (ball, ground) but read as (ground, ball): the rule holds in both orders.
        Assert.Equal(ignore, Physics2D.GetIgnoreLayerCollision(GroundLayer, BallLayer));
        Assert.Equal(rests, ball.transform.position.Y > 0.9f);
        Assert.Equal(rests, events.Contains("Ball:ContactEnter Ground"));
    }

    [Fact]
    public void ALayerChangedLaterIsFilteredFromTheNextStep()
    {
        // The rule exists from the start, but ball and ground are both on layer 0, so it has no
        // effect until the ball changes layer.
        Physics2D.IgnoreLayerCollision(3, 0);
        Ground();
        var ball = Ball("Ball", new Vector2(0, 2));
        Frames(30);
        Assert.True(ball.transform.position.Y > 0.9f);

        ball.layer = 3;
        Frames(30);

        Assert.True(ball.transform.position.Y < 0, "the ball on an ignored layer falls through: " + ball.transform.position);
    }

    [Fact]
    public void CollidersOnChildrenMoveWithTheParentsRigidbody()
    {
        Ground();
        var parent = new SceneObject("Dumbbell");
        parent.transform.position = new Vector3(0, 3, 0);
        parent.AddComponent<Rigidbody2D>();
        foreach (var x in new[] { -1f, 1f })
        {
            var end = new SceneObject("End");
            // Each end is parented before it gets its collider, so the collider is added beneath
            // the parent's rigidbody. The ends sit evenly at -1 and 1, which keeps the dumbbell
            // level as it lands.
            end.transform.SetParent(parent.transform, false);
            end.transform.localPosition = new Vector3(x, 0, 0);
            end.AddComponent<CircleCollider2D>().radius = 0.25f;
        }

        Frames(90);

        Assert.Equal(2, Physics2D.world.bodyCount); // the ground's and the dumbbell's; none for the ends
        Assert.InRange(parent.transform.position.Y, 0.73f, 0.78f); // the ends' radius above the ground
        Assert.InRange(MathF.Abs(parent.GetComponent<Rigidbody2D>()!.rotation), 0, 1f);
        Assert.InRange(parent.transform.GetChild(0).position.X, -1.05f, -0.95f);
    }

    [Fact]
    public void TheSameRunTwiceGivesTheSamePlacesToTheLastBit()
    {
        // Each run on a loop and clock of its own, from a fresh engine, as two runs of the player are.
        List<(float, float, float)> first, second;
        using (EngineContext.Open()) first = Pile();
        using (EngineContext.Open()) second = Pile();

        // Exact equality without a tolerance: a difference in the last bit of one float fails the
        // test.
        Assert.Equal(first, second);
        Assert.True(first.Distinct().Count() > 10, "the pile moved apart");
    }

    /// <summary>
    /// Builds its scene in the current engine context, so the caller must open a fresh one for each
    /// run.
    /// </summary>
    List<(float, float, float)> Pile()
    {
        Ground(width: 6);
        var bodies = new List<SceneObject>();
        for (var i = 0; i < 24; i++)
        {
            // Six columns, with integer division giving the row: i = 7 is column 1, row 1, at x =
            // -2 + 0.8 + 0.091 = -1.109 and y = 2.6. The 0.013 shift sets each body 0.078 to the
            // side of the one below, so the stacks are not perfectly upright.
            var at = new Vector2(-2 + i % 6 * 0.8f + i * 0.013f, 1.5f + i / 6 * 1.1f);
            bodies.Add(i % 2 == 0 ? Ball("B" + i, at, 0.3f) : Box("X" + i, at, 0.55f));
        }
        var own = new EngineLoop(new ManualClock(1 / 30.0), LoopOptions.Deterministic);
        for (var i = 0; i < 90; i++) own.Step();
        return bodies.Select(b => (b.transform.position.X, b.transform.position.Y, b.transform.eulerAngles.Z)).ToList();
    }

    [Fact]
    public void ShapesAndBodiesLeaveTheWorldWithTheirComponents()
    {
        var ground = Ground();
        var ball = Ball("Ball", new Vector2(0, 1));
        Frames(10);
        Assert.Equal(2, Physics2D.world.bodyCount);

        ball.GetComponent<Rigidbody2D>()!.enabled = false; // the collider stays, on a static body of its own
        Frames(1);
        Assert.Equal(2, Physics2D.world.bodyCount);
        Assert.Null(ball.GetComponent<CircleCollider2D>()!.attachedRigidbody);

        // One object is destroyed immediately and the other through Destroy; the counts are read
        // after a further frame.
        EngineObject.DestroyImmediate(ball);
        EngineObject.Destroy(ground);
        Frames(1);
        Assert.Equal(0, Physics2D.world.bodyCount);
        Assert.Equal(0, Physics2D.world.colliderCount);
    }

    [Fact]
    public void AnInstantiatedCopyKeepsTheSavedFieldsAndGetsABodyOfItsOwn()
    {
        var ball = Ball("Ball", new Vector2(0, 5), radius: 0.25f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0;
        rb.fixedRotation = true;
        ball.GetComponent<CircleCollider2D>()!.bounciness = 0.8f;

        var copy = EngineObject.Instantiate(ball);
        Frames(10);

        Assert.Equal(0.25f, copy.GetComponent<CircleCollider2D>()!.radius);
        Assert.Equal(0.8f, copy.GetComponent<CircleCollider2D>()!.bounciness);
        Assert.True(copy.GetComponent<Rigidbody2D>()!.fixedRotation);
        Assert.Equal(2, Physics2D.world.bodyCount); // two rigidbodies, no static bodies
        // Gravity scale is a saved field too: with a scale of 1 the copy would have dropped about
        // half a unit in these ten frames.
        Assert.Equal(5f, copy.transform.position.Y, 3);
    }
}
