/*
 * Drops a ball through a trigger zone onto a ground, all built from Lua, and checks the events
 * Physic2DHook passes to script functions. Each event test starts a host, runs the scene with its
 * own handlers, advances frames and compares what the handlers noted in the global table heard.
 * The scene must run first, as it creates that table, the hook and the local note function, which
 * the handlers can use only because they are appended to the same chunk. Two further tests use the
 * same scene for world queries and for moving a body.
 */
using Engine;

namespace Pavrin.Framework.Tests.script;

/// <summary>Scripts that assign functions to a hook's fields and build bodies through the engine's surface: a
/// ball dropped through a trigger zone onto a ground.</summary>
public sealed class Physic2DHookTests : ScriptHostFixture
{
    // The ball falls from y = 3 through the zone (a trigger at y = 1.8) onto the ground (top at 0.5).
    const string Scene = """
        heard = {}
        local function note(what) heard[#heard + 1] = what end
        ground = Engine.SceneObject("Ground")
        ground.transform.position = Vector3(0, 0, 0)
        ground:AddComponent(Engine.BoxCollider2D).size = Vector2(10, 1)
        zone = Engine.SceneObject("Zone")
        zone.transform.position = Vector3(0, 1.8, 0)
        local trigger = zone:AddComponent(Engine.BoxCollider2D)
        trigger.size = Vector2(2, 0.4)
        trigger.isTrigger = true
        ball = Engine.SceneObject("Ball")
        ball.transform.position = Vector3(0, 3, 0)
        ball:AddComponent(Engine.Rigidbody2D)
        ball:AddComponent(Engine.CircleCollider2D).radius = 0.25
        hook = ball:AddComponent(Framework.Physic2DHook)
        """;

    /// <summary>
    /// Returns the notes in the order they were made. Lua counts from 1, so entry i of the array is
    /// t[i + 1].
    /// </summary>
    string[] Heard()
    {
        var t = State.GetTable("heard")!;
        var list = new string[t.Length];
        for (var i = 0; i < list.Length; i++) list[i] = (string)t[i + 1]!;
        return list;
    }

    /// <summary>
    /// Merges only neighbouring repeats: stay, stay, exit becomes stay, exit, while the same line
    /// later on is kept. This makes the result independent of how many steps a contact lasts.
    /// </summary>
    static string[] Folded(IEnumerable<string> lines)
    {
        var folded = new List<string>();
        foreach (var l in lines)
            if (folded.Count == 0 || folded[^1] != l) folded.Add(l);
        return folded.ToArray();
    }

    [Fact]
    public void TheSixFieldsHearTheirEventsWithTheEnginesRecords()
    {
        Host();
        Eval(Scene + """
            hook.onOverlapEnter = function(c) note('overlapEnter ' .. c.sceneObject.name .. ' ' .. tostring(c.isTrigger)) end
            hook.onOverlapStay = function(c) note('overlapStay ' .. c.sceneObject.name) end
            hook.onOverlapExit = function(c) note('overlapExit ' .. c.sceneObject.name) end
            hook.onContactEnter = function(c)
                note(string.format('contactEnter %s %s n=%.2f points=%d', c.sceneObject.name, c.collider.sceneObject.name,
                    c.normal.y, c.contactCount))
                local p = c:GetContact(0).point
                note(string.format('at %.1f falling %s', p.y, tostring(c.relativeVelocity.y < 0)))
            end
            hook.onContactStay = function(c) note('contactStay ' .. c.sceneObject.name) end
            hook.onContactExit = function(c) note('contactExit ' .. c.sceneObject.name) end
            """);

        Frames(60);
        // Removing the ground is what ends the contact, as the ball would otherwise rest on it and
        // never cause an exit.
        Eval("Engine.EngineObject.Destroy(ground)");
        Frames(3);

        // The zone reaches down to 1.6, so the ball of radius 0.25 leaves it with its centre at
        // 1.35, before it lands with its centre at 0.75. That puts the overlap exit ahead of the
        // contact enter. The normal of 1.00 points up, and the contact lies on the ground's top at
        // 0.5.
        Assert.Equal(
        [
            "overlapEnter Zone true", "overlapStay Zone", "overlapExit Zone",
            "contactEnter Ground Ground n=1.00 points=1", "at 0.5 falling true", "contactStay Ground", "contactExit Ground",
        ], Folded(Heard()));
        Assert.Empty(Errors);
    }

    [Fact]
    public void AnEmptyFieldIgnoresItsEventAndNilClearsOne()
    {
        Host();
        Eval(Scene + """
            hook.onContactEnter = function(c) note('contactEnter') end
            hook.onOverlapEnter = function(c) note('overlapEnter') end
            hook.onOverlapEnter = nil
            """);

        Frames(60);

        // Compared without folding, so a second enter would fail the test. The cleared field and
        // those never assigned add nothing.
        Assert.Equal(["contactEnter"], Heard());
        Assert.Null(Eval("return hook.onOverlapEnter"));
        Assert.True((bool)Eval("return hook.onContactEnter ~= nil")!);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AScriptMayDestroyTheOtherObjectFromTheEnterAndHearsOneExit()
    {
        Host();
        Eval(Scene + """
            hook.onContactEnter = function(c) note('enter') Engine.EngineObject.Destroy(c.sceneObject) end
            hook.onContactExit = function(c) note('exit ' .. c.sceneObject.name .. ' ' .. c.contactCount) end
            """);

        Frames(60);

        // The exit still names the destroyed ground but carries no contact points. A second enter
        // or exit would add a line.
        Assert.Equal(["enter", "exit Ground 0"], Heard());
        // Below 0 the ball has passed the place where the ground's top was, so the body no longer
        // holds it up.
        Assert.True((double)Eval("return ball.transform.position.y")! < 0);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheStepGoesOn()
    {
        Host();
        Eval(Scene + """
            hook.onOverlapEnter = function(c) error('zone fault') end
            hook.onContactEnter = function(c) note('landed') end
            """);

        Frames(60);

        // The fault may be logged as an error or as an exception; the test accepts both.
        Assert.Contains(Lines(LogType.Error).Concat(Lines(LogType.Exception)), l => l.Contains("zone fault"));
        // The landing comes after the faulty overlap in the same fall, so hearing it shows that
        // the simulation and the other handlers went on.
        Assert.Equal(["landed"], Heard());
    }

    [Fact]
    public void ScriptsQueryTheWorldThroughThePhysicsFacade()
    {
        Host();
        Eval(Scene);
        // Takes the ball out of mask 1, which holds only layer 0, while the zone and the ground
        // stay in it. No frame runs in this test, so the ball is still at y = 3.
        Eval("ball.layer = 5");
        var result = Eval("""
            local down = Engine.Physics2D.Raycast(Vector2(0, 5), Vector2(0, -1), 10, Engine.Physics2D.AllLayers)
            local groundOnly = Engine.Physics2D.Raycast(Vector2(0, 5), Vector2(0, -1), 10, 1)
            local point = Engine.Physics2D.OverlapPoint(Vector2(0, 1.8))
            local masked = Engine.Physics2D.OverlapCircle(Vector2(0, 3), 0.1, 1)
            local boxes = Engine.Physics2D.OverlapBoxAll(Vector2(0, 1), Vector2(1, 4), 0)
            return string.format('%s %.2f %s %s %s %d', down.collider.sceneObject.name, down.distance,
                groundOnly.collider.sceneObject.name, point.sceneObject.name, tostring(masked), boxes.Length)
            """);
        // From y = 5 the ray meets the ball's top at 3.25, a distance of 1.75. With mask 1 it
        // skips the ball and meets the zone before the ground, since queries hit triggers too. The
        // masked circle around the ball finds nothing, and the box from y = -1 to 3 touches all
        // three.
        Assert.Equal("Ball 1.75 Zone Zone nil 3", result);
    }

    [Fact]
    public void ScriptsDriveBodiesAndTheDebugView()
    {
        Host();
        // Without gravity the ball keeps its height, so the impulse alone moves it, and only
        // sideways.
        Eval(Scene + """
            body = ball:GetComponent(Engine.Rigidbody2D)
            body.gravityScale = 0
            body:AddForce(Vector2(1.5, 0), Engine.ForceMode2D.Impulse)
            Engine.Physics2D.debugView = true
            """);

        Frames(30); // 1 s
        // Read before the body is stopped. At 1.5 units a second, 48 steps of 1/50 s give 1.44 and
        // 50 give 1.5, both within the range below.
        var moved = (double)Eval("return ball.transform.position.x")!;
        Eval("body.velocity = Vector2(0, 0) body.gravityScale = 1");
        // Gives the ball three seconds to fall, settle on the ground and go to sleep.
        Frames(90);

        Assert.InRange(moved, 1.38, 1.52); // mass 1: 1.5 units a second, for the 48 to 50 steps of the second
        Assert.True((bool)Eval("return body:IsSleeping() and not body:IsAwake()")!);
        Assert.True(Physics2D.debugView);
        Assert.Empty(Errors);
    }
}
