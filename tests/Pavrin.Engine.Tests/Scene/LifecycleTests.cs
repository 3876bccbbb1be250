/*
 * Fixes the order in which components receive their notifications over frames, activation changes,
 * reparenting, destruction and shutdown. Recorder components write label and notification name
 * into one static journal, which the tests clear after their setup and then compare with the exact
 * sequence expected. Frames drives the engine through whole frames, while calls such as SetActive,
 * SetParent and setting enabled send their notifications at once, without a frame.
 */
using Engine;

namespace Pavrin.Engine.Tests.Scene;

public class LifecycleTests : EngineFixture
{
    /// <summary>
    /// The journal is static and outlives a test; xUnit builds a new instance for each test, so
    /// this empties it every time.
    /// </summary>
    public LifecycleTests() => Recorder.journal.Clear();

    /// <summary>
    /// The label is set after AddComponent returns. On an active object Awake and OnEnable are
    /// therefore recorded under the default label R; on an inactive one they come later and carry
    /// the given label.
    /// </summary>
    static Recorder Add(SceneObject so, string label)
    {
        var r = so.AddComponent<Recorder>();
        r.label = label;
        return r;
    }

    [Fact]
    public void A_component_on_an_active_object_wakes_at_once_and_starts_in_the_next_frame()
    {
        var so = new SceneObject("a");
        var r = so.AddComponent<Recorder>();
        Assert.Equal(["R:Awake", "R:OnEnable"], Recorder.journal);
        Recorder.journal.Clear();
        // The routine runs to its first yield here, which puts "routine 1" ahead of Start. In a
        // frame, routines resume between Update and LateUpdate.
        r.StartRoutine(Journal());
        Frames(2);
        Assert.Equal(
            ["routine 1", "R:Start", "R:Update", "routine 2", "R:LateUpdate", "R:Update", "routine 3", "R:LateUpdate"],
            Recorder.journal);

        static System.Collections.IEnumerator Journal()
        {
            for (var i = 1; ; i++)
            {
                Recorder.journal.Add("routine " + i);
                yield return null;
            }
        }
    }

    [Fact]
    public void A_component_added_during_an_update_starts_and_updates_from_the_next_frame()
    {
        var so = new SceneObject("a");
        var first = Add(so, "A");
        first.onUpdate = r =>
        {
            // The frame check makes this add a single B; without it the second frame would add
            // another.
            if (Time.frameCount == 1) Add(r.sceneObject, "B");
        };
        Frames(1);
        Recorder.journal.Clear();
        Frames(1);
        // B starts before A updates: pending Start calls run ahead of the frame's updates, not
        // just before the component's own.
        Assert.Equal(["B:Start", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate"], Recorder.journal);
    }

    [Fact]
    public void Activation_follows_the_hierarchy_and_each_objects_own_state()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        child.transform.SetParent(parent.transform);
        grandchild.transform.SetParent(child.transform);
        // With the parent inactive, the components added below do not wake, so their labels are in
        // place before Awake is recorded.
        parent.SetActive(false);
        Add(parent, "P");
        Add(child, "C");
        grandchild.SetActive(false);
        Add(grandchild, "G");
        Assert.Empty(Recorder.journal);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        // Waking goes from parent to child, each object completing Awake and OnEnable before the
        // next. G is passed over because its own activeSelf is false.
        Assert.Equal(["P:Awake", "P:OnEnable", "C:Awake", "C:OnEnable"], Recorder.journal);
        Assert.False(grandchild.activeInHierarchy);

        Recorder.journal.Clear();
        grandchild.SetActive(true);
        parent.SetActive(false);
        Assert.Equal(["G:Awake", "G:OnEnable", "P:OnDisable", "C:OnDisable", "G:OnDisable"], Recorder.journal);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_back_enables()
    {
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        var so = new SceneObject("so");
        Add(so, "S");
        Recorder.journal.Clear();
        so.transform.SetParent(inactive.transform);
        Assert.False(so.activeInHierarchy);
        so.transform.SetParent(null);
        // Awake is missing from the second half: it runs once, while OnEnable follows each return
        // to the active state.
        Assert.Equal(["S:OnDisable", "S:OnEnable"], Recorder.journal);
    }

    [Fact]
    public void Start_waits_until_a_component_disabled_before_its_first_frame_is_enabled()
    {
        var so = new SceneObject("a");
        var r = Add(so, "R");
        // Awake and OnEnable have already run at this point; only Start is still pending.
        r.enabled = false;
        Frames(2);
        Assert.DoesNotContain("R:Start", Recorder.journal);
        Recorder.journal.Clear();
        r.enabled = true;
        Frames(1);
        Assert.Equal(["R:OnEnable", "R:Start", "R:Update", "R:LateUpdate"], Recorder.journal);
    }

    [Fact]
    public void Disabling_and_enabling_within_a_frame_keeps_one_update_per_frame()
    {
        var so = new SceneObject("a");
        var r = Add(so, "R");
        Frames(1);
        // Two off-and-on rounds, through the component and through its object, must neither
        // register it for updates more than once nor run Start again.
        r.enabled = false;
        r.enabled = true;
        so.SetActive(false);
        so.SetActive(true);
        Recorder.journal.Clear();
        Frames(1);
        Assert.Equal(["R:Update", "R:LateUpdate"], Recorder.journal);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_takes_the_subtree()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform);
        var grand = new SceneObject("grand");
        grand.transform.SetParent(child.transform);
        Add(parent, "P");
        Add(child, "C");
        Add(grand, "G");
        Frames(1);
        Recorder.journal.Clear();

        // Destroy is called from within P's Update, before C and G have had theirs, yet both still
        // complete the frame.
        parent.GetComponent<Recorder>()!.onUpdate = _ => EngineObject.Destroy(child);
        Frames(1);
        // The end of the frame works in passes: the whole subtree is disabled, then the whole
        // subtree is destroyed, parent before child in both, and only then does the surviving
        // parent hear of the change.
        Assert.Equal(
            ["P:Update", "C:Update", "G:Update", "P:LateUpdate", "C:LateUpdate", "G:LateUpdate",
             "C:OnDisable", "G:OnDisable", "C:OnDestroy", "G:OnDestroy", "P:ChildrenChanged"],
            Recorder.journal);
        Assert.True(child.isDestroyed);
        Assert.True(grand.isDestroyed);
        Assert.Equal(0, parent.transform.childCount);
        Assert.Null(parent.transform.Find("child"));
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_and_stops_updating()
    {
        var so = new SceneObject("a");
        var r = Add(so, "R");
        Frames(1);
        EngineObject.Destroy(r);
        Assert.False(r.isDestroyed);
        Assert.NotNull(so.GetComponent<Recorder>());
        // Until this frame ends the component stays attached and can still be found, as the two
        // checks above show.
        Frames(1);
        Assert.True(r.isDestroyed);
        Assert.Null(so.GetComponent<Recorder>());
        Recorder.journal.Clear();
        Frames(1);
        Assert.Empty(Recorder.journal);
    }

    [Fact]
    public void A_throwing_notification_is_logged_and_the_others_still_run()
    {
        var so = new SceneObject("a");
        var bad = Add(so, "Bad");
        Add(so, "Good");
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        Frames(1);
        // The exception is caught for each notification, so Bad's failure costs neither Good's
        // Update in the same pass nor its LateUpdate.
        Assert.Contains("Good:Update", Recorder.journal);
        Assert.Contains("Good:LateUpdate", Recorder.journal);
        Assert.Contains(logged, l => l.type == LogType.Exception && l.text.Contains("boom"));
    }

    [Fact]
    public void Shutdown_sends_quit_then_destroys_everything()
    {
        var so = new SceneObject("a");
        Add(so, "R");
        Frames(1);
        Recorder.journal.Clear();
        loop.Shutdown();
        Assert.Equal(["R:OnApplicationQuit", "R:OnDisable", "R:OnDestroy"], Recorder.journal);
        Assert.True(so.isDestroyed);
        // The global prefix is needed: within this namespace Engine alone would bind to
        // Pavrin.Engine.
        Assert.Equal(0, global::Engine.Scene.rootCount);
    }

    [Fact]
    public void Focus_changes_reach_live_components()
    {
        var so = new SceneObject("a");
        Add(so, "R");
        Recorder.journal.Clear();
        loop.SetFocus(false);
        // A repeated value is no change and sends nothing, so three calls leave two entries.
        loop.SetFocus(false);
        loop.SetFocus(true);
        Assert.Equal(["R:Focus False", "R:Focus True"], Recorder.journal);
        Assert.True(Application.isFocused);
    }
}
