/*
 * Checks armature playback: the pose at a given time, loop counting, event order and what
 * listeners may do while an event is raised. Most tests call Play on the armature's animation and
 * move it by hand with Advance; a few let Frames drive it to check autoplay and time scaling. Play
 * returns a state object whose time, loop count and completion are read back, and a journal of
 * events shows their order. The sample data has two animations these tests rely on: "walk", a loop
 * of one second, and "blink", a loop of 0.2 seconds that plays twice unless told otherwise.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Skeleton;

/// <summary>Playing animations: the pose the timelines give, loop counts, the events and their order, and
/// listeners that remove themselves, destroy the armature or play something else.</summary>
public class ArmaturePlaybackTests : SkeletonScene
{
    // time, arm x, arm y, arm rotation, root scale x, hand colour (grey level), hand attachment
    [Theory]
    [InlineData(0f, 10f, 0f, 90f, 1f, 1f, "dot")]
    [InlineData(0.25f, 12.5f, 5f, 90f, 1.5f, 0.75f, "dot")]
    [InlineData(0.5f, 15f, 10f, 180f, 2f, 0.5f, null)]
    [InlineData(0.75f, 17.5f, 15f, 180f, 2.5f, 0.25f, null)]
    [InlineData(1.25f, 12.5f, 5f, 90f, 1.5f, 0.75f, "dot")] // the second loop
    public void TheTimelinesMoveTheBonesAndSlots(float time, float armX, float armY, float armRotation, float rootScale, float grey, string? attachment)
    {
        var armature = Armature();
        armature.animation.Play("walk");
        // Over the one-second loop arm x runs from 10 to 20, arm y from 0 to 20, root scale x from
        // 1 to 3 and the grey from 1 to 0, all linearly. The rotation and the attachment do not
        // blend but jump at 0.5. Time 1.25 wraps to 0.25 and gives the same row.
        armature.animation.Advance(time);

        var arm = armature.GetBone("arm")!.Value;
        Assert.Equal(armX, arm.x, 1e-4f);
        Assert.Equal(armY, arm.y, 1e-4f);
        Assert.Equal(armRotation, arm.rotation, 1e-4f);
        Assert.Equal(rootScale, armature.GetBone("root")!.Value.scaleX, 1e-4f);
        var hand = armature.GetSlot("hand")!.Value;
        Assert.Equal(grey, hand.color.r, 1e-4f);
        Assert.Equal(grey, hand.color.a, 1e-4f);
        Assert.Equal(attachment, hand.attachment);
    }

    [Fact]
    public void ChildBonesComposeWithTheirParents()
    {
        var armature = Armature();
        // In the setup pose the arm sits at (10, 0) turned 90°, so the hand, 5 along it, lands at
        // (10, 5).
        Assert.Equal(new Vector2(10, 5), Round(armature.GetBone("hand")!.Value.armaturePosition)); // the setup pose
        armature.animation.Play("walk");
        armature.animation.Advance(0.5f);
        // The arm at (15, 10) turned 180°: the hand 5 along it lands at (10, 10), and the root's scale (2, 1) doubles x.
        Assert.Equal(new Vector2(20, 10), Round(armature.GetBone("hand")!.Value.armaturePosition));
        Assert.Null(armature.GetBone("tail"));
    }

    /// <summary>
    /// Turning by 90° or 180° leaves tiny float remainders, which would break the exact comparison
    /// of vectors.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    // Animation, loops asked, seconds advanced in steps, events, completed, loops counted.
    public static TheoryData<string, int, float[], string[], bool, int> Loops => new()
    {
        { "blink", -1, [0.1f, 0.15f, 0.2f], ["start blink", "loopComplete blink", "loopComplete blink", "complete blink"], true, 2 },
        { "blink", 1, [0.1f, 0.15f], ["start blink", "loopComplete blink", "complete blink"], true, 1 },
        { "blink", 3, [0.1f, 0.15f], ["start blink", "loopComplete blink"], false, 1 },
        // One step over several loop ends raises one loopComplete, and counts them all.
        { "blink", 3, [0.5f], ["start blink", "loopComplete blink"], false, 2 },
        { "blink", 2, [0.5f], ["start blink", "loopComplete blink", "complete blink"], true, 2 },
        { "walk", 0, [0.9f, 0.9f, 0.9f, 0.9f], ["start walk", "loopComplete walk", "loopComplete walk", "loopComplete walk"], false, 3 },
        { "walk", -1, [0.5f], ["start walk"], false, 0 },
    };

    /// <summary>
    /// A playTimes of -1 takes the count stored with the animation, 2 for "blink", and 0 loops
    /// without end. In the first row the time reaches 0.1, 0.25 and 0.45: the second step passes
    /// the loop end at 0.2, the third the one at 0.4, which also completes the animation.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void EventsComeInOrderAndTheStateCountsItsLoops(string name, int playTimes, float[] steps, string[] events, bool completed, int loops)
    {
        var armature = Armature();
        var journal = Journal(armature);
        var state = armature.animation.Play(name, playTimes)!;
        Assert.Empty(journal); // "start" comes with the first advance
        foreach (var step in steps) armature.animation.Advance(step);

        Assert.Equal(events, journal);
        Assert.Equal(completed, state.isCompleted);
        Assert.Equal(!completed, state.isPlaying);
        Assert.Equal(loops, state.currentPlayTimes);
        Assert.Same(state, armature.animation.lastAnimationState);
        // Time past the end is dropped: one play of "blink" advanced by 0.25 s stays at its total
        // time.
        if (completed) Assert.Equal(state.totalTime, state.currentTime);
    }

    [Fact]
    public void ACompletedAnimationRestsOnItsLastPose()
    {
        var armature = Armature();
        armature.animation.Play("walk", 1);
        // Three seconds go well past the single one-second play. The pose stays at the end values,
        // 20 and 3, and does not wrap to the starting 10 and 1.
        armature.animation.Advance(3);
        Assert.Equal(20f, armature.GetBone("arm")!.Value.x, 1e-4f);
        Assert.Equal(3f, armature.GetBone("root")!.Value.scaleX, 1e-4f);
        armature.animation.Advance(1);
        Assert.True(armature.animation.isCompleted);
    }

    [Fact]
    public void TheArmatureAdvancesWithTheScaledFrameTime()
    {
        var armature = Armature();
        var state = armature.animation.Play("walk")!;
        Frames(4); // the first frame has no time step
        // Three steps of a thirtieth make 0.1 s. At half scale three more add 0.05, giving 0.15.
        Assert.Equal(0.1f, state.currentTime, 1e-5f);

        Time.timeScale = 0.5f;
        Frames(3);
        Assert.Equal(0.15f, state.currentTime, 1e-5f);

        Time.timeScale = 1;
        // The armature's own scale stops it even though the global scale is back at 1.
        armature.timeScale = 0;
        Frames(3);
        Assert.Equal(0.15f, state.currentTime, 1e-5f);
    }

    [Fact]
    public void AnArmaturePlaysOnWakingAndTheWaitForItsLoopEnds()
    {
        var armature = Armature(autoPlay: true);
        armature.animationName = "blink"; // too late for this one: it woke with the default
        Assert.Equal("walk", armature.animation.lastAnimationState!.name);

        var so = new SceneObject("Blinker");
        // Kept inactive while the fields are set, because autoplay reads them once, on waking.
        so.SetActive(false);
        var blinker = so.AddComponent<ArmatureComponent>();
        blinker.skeletonData = Data();
        blinker.animationName = "blink";
        blinker.playTimes = 0;
        so.SetActive(true);
        // Listening only after the armature woke still catches "start", which is raised by the
        // first advance and not by Play.
        var journal = Journal(blinker);
        Frames(1 + 7); // 0.2 s of loop end after 6 steps of a thirtieth, give or take the float sums
        Assert.Equal(["start blink", "loopComplete blink"], journal);
        Assert.Equal(0, blinker.animation.lastAnimationState!.playTimes);
    }

    [Fact]
    public void AnUnknownAnimationIsAWarningAndTheCurrentOneGoesOn()
    {
        var armature = Armature();
        // Without a name, Play picks the data's default animation, "walk" here.
        var walk = armature.animation.Play()!;
        Assert.Equal("walk", walk.name);

        Assert.Null(armature.animation.Play("run"));

        Assert.Same(walk, armature.animation.lastAnimationState);
        Assert.Contains(logged, l => l.type == LogType.Warning && l.text.Contains("no animation \"run\""));
        // Data without animations has no default, so Play returns null and no state is created.
        var empty = Armature(Data("{\"bones\": []}", "bare"));
        Assert.Null(empty.animation.Play());
        Assert.Null(empty.animation.lastAnimationState);
    }

    [Fact]
    public void StopHoldsTheAnimationWithoutCompletingIt()
    {
        var armature = Armature();
        var journal = Journal(armature);
        var state = armature.animation.Play("blink")!;
        armature.animation.Advance(0.1f);
        armature.animation.Stop();
        // A stopped state ignores further time: a whole second would otherwise have carried
        // "blink" through both its loops and completed it.
        armature.animation.Advance(1);
        Assert.Equal(["start blink"], journal);
        Assert.False(state.isPlaying);
        Assert.False(state.isCompleted);
        Assert.Equal(0.1f, state.currentTime, 1e-6f);
    }

    public static TheoryData<string> ListenerCases => new() { "removes itself", "removes the next", "destroys the armature", "plays another", "throws" };

    [Theory]
    [MemberData(nameof(ListenerCases))]
    public void ListenersMayChangeTheArmatureWhileItRaisesEvents(string what)
    {
        var armature = Armature();
        var journal = new List<string>();
        // Both variables are declared and assigned ahead of the lambda because first refers to
        // itself and to second; the compiler rejects capturing an unassigned local.
        Action<ArmatureEvent>? second = null;
        Action<ArmatureEvent> first = null!;
        first = e =>
        {
            journal.Add("first " + e.type);
            // Only a loop end triggers the change, so on Complete the first listener just records.
            if (e.type != ArmatureEventType.LoopComplete) return;
            switch (what)
            {
                case "removes itself": armature.RemoveEventListener(ArmatureEventType.LoopComplete, first); break;
                case "removes the next": armature.RemoveEventListener(ArmatureEventType.LoopComplete, second!); break;
                case "destroys the armature": EngineObject.DestroyImmediate(armature.sceneObject); break;
                case "plays another": armature.animation.Play("walk"); break;
                case "throws": throw new InvalidOperationException("listener fault");
            }
        };
        second = e => journal.Add("second " + e.type);
        // Nothing listens for the start event, so the expected journals begin with the first loop
        // end.
        foreach (var type in new[] { ArmatureEventType.LoopComplete, ArmatureEventType.Complete })
        {
            armature.AddEventListener(type, first);
            armature.AddEventListener(type, first); // a second add is ignored
            armature.AddEventListener(type, second);
        }
        armature.animation.Play("blink");

        // The first step passes the loop end at 0.2 s, the second the one at 0.4 s, which is also
        // the end of the two plays and raises Complete.
        armature.animation.Advance(0.25f);
        armature.animation.Advance(0.25f);

        // Removal counts at once: a listener removed before its turn is skipped even in the event
        // being raised, but keeps its separate registration for Complete. Destroying the armature
        // silences the remaining listeners too. After "plays another" the second step moves "walk"
        // to 0.25 s at most, short of a loop end.
        string[] expected = what switch
        {
            "removes itself" => ["first loopComplete", "second loopComplete", "second loopComplete", "first complete", "second complete"],
            "removes the next" => ["first loopComplete", "first loopComplete", "first complete", "second complete"],
            "destroys the armature" => ["first loopComplete"],
            "plays another" => ["first loopComplete", "second loopComplete"], // the listeners of that event still hear it
            _ => ["first loopComplete", "second loopComplete", "first loopComplete", "second loopComplete", "first complete", "second complete"],
        };
        Assert.Equal(expected, journal);
        // The first listener throws at each of the two loop ends; each exception is logged and the
        // second listener is still called.
        Assert.Equal(what == "throws" ? 2 : 0, logged.Count(l => l.type == LogType.Exception));
        if (what == "plays another") Assert.Equal("walk", armature.animation.lastAnimationState!.name);
        if (what == "destroys the armature")
        {
            Frames(2); // a destroyed armature is not advanced again, and nothing fails
            Assert.DoesNotContain(logged, l => l.type is LogType.Exception or LogType.Error);
        }
    }

    [Fact]
    public void AnArmatureWakesWithTheDrawerItsTransformAsksFor()
    {
        // Waking adds the drawer: a plain transform gets an ArmatureRenderer, a RectTransform an
        // ArmatureGraphic. The objects are active, so this happens as the component is added.
        Assert.NotNull(Armature().GetComponent<ArmatureRenderer>());
        var ui = new SceneObject("UI", new RectTransform());
        Assert.NotNull(ui.AddComponent<ArmatureComponent>().GetComponent<ArmatureGraphic>());
        Assert.Null(ui.GetComponent<ArmatureRenderer>());
    }

    [Fact]
    public void AnInstantiatedArmatureKeepsOneDrawerAndPlaysOnItsOwn()
    {
        MakeCamera();
        var original = Armature(autoPlay: true);
        var journal = Journal(original);
        // Moves the original off zero, so that a copy sharing or inheriting its playback time
        // would be noticed below.
        original.animation.Advance(0.25f);

        var copy = (ArmatureComponent)EngineObject.Instantiate(original);

        // The copy already brings the renderer copied from the original, so waking must use that
        // one and not add a second.
        Assert.Single(copy.sceneObject.GetComponents<ArmatureRenderer>());
        Assert.NotSame(original.animation.lastAnimationState, copy.animation.lastAnimationState);
        Assert.Equal(0f, copy.animation.lastAnimationState!.currentTime);
        Assert.Same(original.skeletonData, copy.skeletonData);
        // This passes a loop end in the copy, whose events would show up in the journal had the
        // listeners been copied.
        copy.animation.Advance(1.25f);
        Assert.Equal(["start walk"], journal); // listeners are the original's alone
        // A second drawer on the copy would raise the count from 4 to 6.
        Assert.Equal(4, QuadBatch.Collect()); // two images each, the copy's drawn once
    }
}
