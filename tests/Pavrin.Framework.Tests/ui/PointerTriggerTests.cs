/*
 * Drives the button, click and drag triggers with injected pointer samples and checks which
 * listeners run, with which arguments, and how the button's scale moves from frame to frame. The
 * constructor builds the event system and a canvas with a raycaster, and Element puts a hittable
 * image on it. Samples queued by Pointer or Tap do nothing until a frame runs, so a test queues
 * first and then steps with Frames or Run. Run records scale and click count per frame, and
 * AssertTimeline compares them with TapTimeline. The dispatch and destruction tests call
 * InvokeClickListener directly, without pointer or animation.
 */
using System.Numerics;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui;

/// <summary>The three pointer triggers on a real overlay canvas, pressed through the event system, with a
/// manual clock of 1/32 s per frame (so the animation times fall on exact frame values).</summary>
public sealed class PointerTriggerTests : UIFixture
{
    readonly EventSystem _events;
    readonly Canvas _canvas;

    public PointerTriggerTests()
    {
        Window.SetHeadlessSize(1280, 720);
        // 1/32 is exact in binary, so frame times add up without rounding. 0.1 s falls between
        // frame 3 (0.09375) and frame 4 (0.125), and 0.05 s between frame 1 (0.03125) and frame 2
        // (0.0625); another step would change the frame counts in TapTimeline.
        clock.SecondsPerFrame = 1 / 32.0;
        _events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject("Canvas", new RectTransform());
        _canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        Frames(1);
    }

    /// <summary>An image of 100 × 100 pixels with its bottom-left corner at (0, 0) of the screen.</summary>
    SceneObject Element(string name)
    {
        var so = new SceneObject(name, new RectTransform());
        so.transform.SetParent(_canvas.transform, false);
        var rt = (RectTransform)so.transform;
        // With anchors and pivot all at zero, sizeDelta is the size itself and the element grows
        // away from its bottom-left corner. The tap point (50, 50) therefore stays inside while
        // the scale rises, and (500, 500) stays outside.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(100, 100);
        rt.anchoredPosition = Vector2.Zero;
        so.AddComponent<Image>();
        return so;
    }

    (ButtonTrigger trigger, List<object?[]> clicks) MakeButton(Vector3? scale = null)
    {
        var so = Element("Button");
        so.transform.localScale = scale ?? Vector3.One;
        so.AddComponent<Button>();
        var trigger = ButtonTrigger.Get(so.transform);
        var clicks = new List<object?[]>();
        // Each click stores its argument array, so clicks.Count is the number of clicks so far.
        trigger.AddClickListener(a => clicks.Add(a), ["host"]);
        return (trigger, clicks);
    }

    /// <summary>Queues one pointer sample; it is handled in the UI step of the next frame.</summary>
    void Pointer(float x, float y, bool down) => _events.InjectPointer(new Vector2(x, y), down);

    /// <summary>
    /// Both samples are queued before a frame runs, so press and release are handled in the same UI
    /// step.
    /// </summary>
    void Tap(float x = 50, float y = 50)
    {
        Pointer(x, y, true);
        Pointer(x, y, false);
    }

    /// <summary>Runs <paramref name="n"/> frames and notes the x scale and the number of clicks after each.</summary>
    List<(float scale, int clicks)> Run(int n, Transform t, List<object?[]> clicks, Action<int>? before = null)
    {
        var seen = new List<(float, int)>();
        for (var i = 0; i < n; i++)
        {
            // Runs ahead of the frame, so a sample queued for index i is handled in frame i and
            // already shows in entry i.
            before?.Invoke(i);
            Frames(1);
            seen.Add((t.localScale.X, clicks.Count));
        }
        return seen;
    }

    /// <summary>
    /// Scales may differ by rounding, click counts may not. The lengths are compared first so that
    /// the loop cannot run past the shorter list.
    /// </summary>
    static void AssertTimeline((float scale, int clicks)[] expected, List<(float scale, int clicks)> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i].scale - actual[i].scale) < 1e-5f && expected[i].clicks == actual[i].clicks,
                $"frame {i}: expected {expected[i]}, got {actual[i]}");
        }
    }

    // A tap: the press phase starts in the frame of the tap and grows over 0.1 s (four frames), the release
    // phase starts in the frame the press phase ends and shrinks over 0.05 s (two frames); the click comes
    // in the frame the scale is back at 1.
    static readonly (float, int)[] TapTimeline =
    [
        (1f, 0),                 // the tap: press phase begins
        (1.0231934f, 0),         // 1/32 s: 1 + 0.1·s(0.3125)
        (1.0683594f, 0),         // 2/32 s: 1 + 0.1·s(0.625)
        (1.0988770f, 0),         // 3/32 s: 1 + 0.1·s(0.9375)
        (1.1f, 0),               // 0.1 s reached: press done, release phase begins
        (1.0316406f, 0),         // 1/32 s of release: 1.1 − 0.1·s(0.625)
        (1f, 1),                 // 0.05 s reached: back at 1, click
        (1f, 1),
        (1f, 1),
    ];

    /// <summary>
    /// The curve s in TapTimeline is 3t² − 2t³: s(0.3125) = 0.2929688 − 0.0610352 = 0.2319336,
    /// which gives the scale 1.0231934.
    /// </summary>
    [Fact]
    public void A_tap_grows_the_button_to_1_1_shrinks_it_back_and_clicks_at_the_end_on_all_axes()
    {
        // A different scale on each axis shows whether the animation works relative to the
        // button's own scale; a return to 1 would fail.
        var (trigger, clicks) = MakeButton(new Vector3(2, 3, 0.5f));
        Tap();
        var seen = Run(TapTimeline.Length, trigger.transform, clicks);
        // Run reads the x scale, so the table is multiplied by the starting x of 2 and peaks at
        // 2.2. The y and z axes are checked after the run by the comparison of the whole vector.
        AssertTimeline(TapTimeline.Select(e => (e.Item1 * 2, e.Item2)).ToArray(), seen);
        Assert.Equal(new Vector3(2, 3, 0.5f), trigger.transform.localScale);
        Assert.Equal(["host"], clicks[0]);
    }

    [Fact]
    public void Creation_takes_the_button_and_gives_it_colours_without_tint_but_grey_when_disabled()
    {
        var (trigger, _) = MakeButton();
        Assert.Same(trigger.sceneObject.GetComponent<Button>(), trigger.button);
        var c = trigger.button!.colors;
        Assert.Equal((Color.white, Color.white, Color.white), (c.normalColor, c.highlightedColor, c.pressedColor));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), c.disabledColor);
        Assert.Equal((1f, 0f), (c.colorMultiplier, c.fadeDuration));
        // Get returns the component already on the object, so a second call neither adds another
        // nor loses the listeners of the first.
        Assert.Same(trigger, ButtonTrigger.Get(trigger.transform));
        Assert.Single(trigger.sceneObject.GetComponents<ButtonTrigger>());
    }

    /// <summary>
    /// Indexes into TapTimeline: 1 and 2 lie in the press phase, 4 is the frame where press hands
    /// over to release, and 5 lies in the release phase.
    /// </summary>
    public static TheoryData<int> TapFrames => new() { 1, 2, 4, 5 };

    [Theory]
    [MemberData(nameof(TapFrames))]
    public void More_taps_while_the_sequence_runs_add_no_animation_and_no_second_click(int secondTapFrame)
    {
        var (trigger, clicks) = MakeButton();
        Tap();
        var seen = Run(TapTimeline.Length, trigger.transform, clicks, i => { if (i == secondTapFrame) Tap(); });
        AssertTimeline(TapTimeline, seen);

        Tap(); // once idle, a tap plays again and clicks again
        var again = Run(TapTimeline.Length, trigger.transform, clicks);
        // The list still holds the click of the first run, so every expected count is one higher:
        // 0 becomes 1 and 1 becomes 2.
        AssertTimeline(TapTimeline.Select(e => (e.Item1, e.Item2 + 1)).ToArray(), again);
    }

    [Fact]
    public void Holding_keeps_the_button_grown_until_the_release_which_then_shrinks_it_and_clicks()
    {
        var (trigger, clicks) = MakeButton();
        Pointer(50, 50, true);
        // Eight frames outlast the press phase, which ends at index 4, so the last entries show
        // the scale resting at 1.1.
        var held = Run(8, trigger.transform, clicks);
        Assert.Equal((1.1f, 0), held[^1]);

        Pointer(50, 50, false);
        var released = Run(3, trigger.transform, clicks);
        // The frame that handles the release still shows 1.1, because the shrinking only begins
        // there; the click follows two frames later.
        AssertTimeline([(1.1f, 0), (1.0316406f, 0), (1f, 1)], released);
    }

    [Fact]
    public void A_release_outside_plays_both_phases_and_reports_no_click()
    {
        var (trigger, clicks) = MakeButton();
        Pointer(50, 50, true);
        // The release misses the element, so no click is reported, yet the scale still runs
        // through the full table. Only the click counts are replaced by 0.
        Pointer(500, 500, false);
        var seen = Run(TapTimeline.Length, trigger.transform, clicks);
        AssertTimeline(TapTimeline.Select(e => (e.Item1, 0)).ToArray(), seen);
    }

    [Fact]
    public void A_tap_on_a_button_that_is_not_interactable_plays_nothing_and_clicks_nothing()
    {
        var (trigger, clicks) = MakeButton();
        trigger.button!.interactable = false;
        Tap();
        var seen = Run(TapTimeline.Length, trigger.transform, clicks);
        Assert.All(seen, s => Assert.Equal((1f, 0), s));

        trigger.button.interactable = true;
        Tap();
        // Exactly one click at the end shows that the tap made while disabled was dropped and not
        // saved up.
        Assert.Equal((1f, 1), Run(TapTimeline.Length, trigger.transform, clicks)[^1]);
    }

    [Fact]
    public void Click_trigger_forwards_down_up_and_click_with_the_stored_values_and_the_event_record()
    {
        var so = Element("Clickable");
        var trigger = ClickTrigger.Get(so.transform);
        var seen = new List<string>();
        // The event record is appended after the stored values: one value gives length 2, null
        // gives length 1 and two values give length 3.
        trigger.AddDownListener(a => seen.Add($"down:{a[0]}:{a.Length}:{a[^1] is PointerEventData}"), ["d"]);
        trigger.AddUpListener(a => seen.Add($"up:{a.Length}:{a[^1] is PointerEventData}"), null);
        trigger.AddClickListener(a => seen.Add($"click:{a[0]},{a[1]}:{a.Length}:{a[^1] is PointerEventData}"), [1, 2]);

        Tap();
        Frames(1);
        Assert.Equal(["down:d:2:True", "up:1:True", "click:1,2:3:True"], seen);

        seen.Clear();
        Pointer(50, 50, true);
        Pointer(500, 500, false);
        Frames(1);
        // The pressed element still hears the release at (500, 500) as an up, but no click
        // follows.
        Assert.Equal(["down:d:2:True", "up:1:True"], seen);
    }

    [Fact]
    public void Drag_trigger_reports_begin_at_the_press_drags_while_moving_and_end_at_the_release()
    {
        var so = Element("Draggable");
        var trigger = DragTrigger.Get(so.transform);
        var seen = new List<string>();
        trigger.AddBeginListener(a => seen.Add("begin"), null);
        trigger.AddDragListener(a => seen.Add("drag " + ((PointerEventData)a[^1]!).position.X), null);
        trigger.AddEndListener(a => seen.Add("end"), null);

        // All four samples are handled in one frame, yet each is reported by itself, so both moves
        // appear. The release at the place of the last move adds no further drag.
        Pointer(10, 10, true);
        Pointer(40, 10, true);
        Pointer(70, 10, true);
        Pointer(70, 10, false);
        Frames(1);
        Assert.Equal(["begin", "drag 40", "drag 70", "end"], seen);

        seen.Clear();
        Tap();
        Frames(1);
        // Begin is tied to the press and not to the first movement, so a tap without any movement
        // still gives a begin and an end.
        Assert.Equal(["begin", "end"], seen);
    }

    [Fact]
    public void Host_listeners_are_stored_once_keep_their_first_values_and_removal_of_unknown_ones_does_nothing()
    {
        var so = Element("Clickable");
        var trigger = ClickTrigger.Get(so.transform);
        var seen = new List<object?>();
        Action<object?[]> first = a => seen.Add(a[0]);
        trigger.AddClickListener(first, ["first"]);
        // The same delegate is already stored, so this call adds no second entry and does not
        // replace the values either.
        trigger.AddClickListener(first, ["second"]);
        // This lambda is a new delegate that equals no stored one. The next call passes a known
        // delegate to the down list, where it was never added.
        trigger.RemoveClickListener(a => { });
        trigger.RemoveDownListener(first);
        Tap();
        Frames(1);
        Assert.Equal(["first"], seen);

        trigger.RemoveClickListener(first);
        Tap();
        Frames(1);
        Assert.Single(seen);
    }

    /// <summary>
    /// A listener removed before its turn is skipped ("b removes c" gives a,b), removing an earlier
    /// one does not make a later one miss its turn ("b removes a" still reaches c), and one added
    /// during a dispatch waits for the next.
    /// </summary>
    public static TheoryData<string, string, string> Changes => new()
    {
        // which listener changes what during the first dispatch, the calls of the first and of the second dispatch
        { "b removes itself", "a,b,c", "a,c" },
        { "b removes c", "a,b", "a,b" },
        { "b removes a", "a,b,c", "b,c" },
        { "c removes itself", "a,b,c", "a,b" },
        { "a removes everything", "a", "" },
        { "b adds d", "a,b,c", "a,b,c,d" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_dispatch_stays_within_its_list_when_listeners_remove_themselves_others_or_add_new_ones(
        string change, string firstCalls, string secondCalls)
    {
        var (trigger, _) = MakeButton();
        var calls = new List<string>();
        var listeners = new Dictionary<string, Action<object?[]>>();
        var changed = false;
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            // The lambdas look up the dictionary only when called, after the loop has filled it,
            // so each can reach listeners created later. d is created here but not registered.
            listeners[name] = _ =>
            {
                calls.Add(name);
                // The first word of the text names the listener that acts, and the flag limits the
                // change to one time, so the second dispatch shows only its result.
                if (changed || !change.StartsWith(name + " ")) return;
                changed = true;
                var words = change.Split(' ');
                switch (words[1])
                {
                    case "removes" when words[2] == "itself": trigger.RemoveClickListener(listeners[name]); break;
                    case "removes" when words[2] == "everything":
                        foreach (var l in listeners.Values) trigger.RemoveClickListener(l);
                        break;
                    case "removes": trigger.RemoveClickListener(listeners[words[2]]); break;
                    case "adds": trigger.AddClickListener(listeners[words[2]], null); break;
                }
            };
        }
        foreach (var name in new[] { "a", "b", "c" }) trigger.AddClickListener(listeners[name], null);

        trigger.InvokeClickListener();
        var first = string.Join(",", calls);
        calls.Clear();
        trigger.InvokeClickListener();
        Assert.Equal((firstCalls, secondCalls), (first, string.Join(",", calls)));
    }

    [Fact]
    public void A_destroyed_trigger_drops_its_listeners()
    {
        var (trigger, clicks) = MakeButton();
        // Destroys at once, without waiting for a frame. The C# object can still be called
        // afterwards, and its list must then be empty.
        EngineObject.DestroyImmediate(trigger);
        trigger.InvokeClickListener();
        Assert.Empty(clicks);
    }
}
