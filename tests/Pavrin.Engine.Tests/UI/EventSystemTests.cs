/*
 * Drives the event system with injected pointer samples and checks which objects receive which
 * events, and in what order. The constructor sets up an event system and an overlay canvas; Target
 * puts images with a PointerLog on it. Pointer hands over a sample, Frames lets the event system
 * process it, and the tests compare the shared journal. RaycastAll is called directly where the
 * hit order matters, without a frame.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.UI;

public class EventSystemTests : UITestScene
{
    readonly EventSystem events;
    readonly Canvas canvas;

    public EventSystemTests()
    {
        PointerLog.journal.Clear();
        // Adding the input module alone is enough here: the EventSystem is fetched from the same
        // object, so the lookup relies on the module having brought it along.
        events = new SceneObject("EventSystem").AddComponent<PointerInputModule>().GetComponent<EventSystem>()!;
        canvas = OverlayCanvas();
    }

    Image Target(string name, float x, float y, Transform? parent = null)
    {
        var image = ImageAt(name, parent ?? canvas.transform, x, y, 100, 100);
        image.AddComponent<PointerLog>();
        return image;
    }

    /// <summary>
    /// Several samples may be injected before a frame; a press and a release given together still
    /// produce their separate events.
    /// </summary>
    void Pointer(float x, float y, bool down) => events.InjectPointer(new Vector2(x, y), down);

    // A and B overlap in 50..100 × 0..100; B is the later sibling.
    public static TheoryData<string, string> OverlapCases => new()
    {
        { "as built", "B" },
        { "B not a raycast target", "A" },
        { "B inactive", "A" },
        { "B disabled", "A" },
        { "B moved first", "A" },
        { "A on a canvas sorted higher", "A" },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void TheTopmostRaycastTargetWins(string change, string winner)
    {
        var a = Target("A", 0, 0);
        var b = Target("B", 50, 0);
        switch (change)
        {
            case "B not a raycast target": b.raycastTarget = false; break;
            case "B inactive": b.sceneObject.SetActive(false); break;
            case "B disabled": b.enabled = false; break;
            case "B moved first": b.transform.SetAsFirstSibling(); break;
            case "A on a canvas sorted higher":
                var top = OverlayCanvas("Top");
                top.sortingOrder = 1;
                // Passing false keeps the anchored values, so A still covers the tested point
                // after the move.
                a.transform.SetParent(top.transform, false);
                break;
        }
        var hits = new List<Graphic>();

        // The point lies inside both images, so the winner depends on the change alone; the
        // topmost graphic comes first in the list.
        events.RaycastAll(new Vector2(75, 50), hits);

        Assert.Equal(winner, hits[0].name);
    }

    /// <summary>
    /// The second press logs no Enter because the pointer never left A. Releasing over B moves the
    /// hover from A to B, yet Up still goes to the pressed A, and no Click follows for either.
    /// </summary>
    [Fact]
    public void ClickComesOnlyWhenReleasedOverThePressedElement()
    {
        Target("A", 0, 0);
        Target("B", 200, 0);

        Pointer(50, 50, true);
        Pointer(60, 50, false);
        Frames(1);
        Pointer(50, 50, true);
        Pointer(250, 50, false);
        Frames(1);

        Assert.Equal(new[]
        {
            "A:Enter", "A:Down", "A:Up", "A:Click",
            "A:Down", "A:Exit", "B:Enter", "A:Up",
        }, PointerLog.journal);
    }

    /// <summary>
    /// The raycast result and the receiver differ: the icon stays the reported hit, while the
    /// events climb to the panel because the icon handles none.
    /// </summary>
    [Fact]
    public void EventsGoToTheFirstHandlerUpTheParentChain()
    {
        var panel = Target("Panel", 0, 0);
        var icon = ImageAt("Icon", panel.transform, 10, 10, 20, 20); // no handler of its own
        var hits = new List<Graphic>();

        Pointer(20, 20, true);
        Pointer(20, 20, false);
        Frames(1);

        events.RaycastAll(new Vector2(20, 20), hits);
        Assert.Same(icon, hits[0]);
        Assert.Equal(new[] { "Panel:Enter", "Panel:Down", "Panel:Up", "Panel:Click" }, PointerLog.journal);
        Assert.Same(icon.sceneObject, events.GetPointer()!.pointerCurrentRaycast.sceneObject);
    }

    /// <summary>
    /// At x = 30 the pointer is 20 px from the press, so dragging starts. The delta is taken from
    /// the previous sample, 30 - 15 = 15, not from the press point. BeginDrag and the first Drag
    /// come in the same frame, and the release still clicks because it happens over A.
    /// </summary>
    [Fact]
    public void DragBeginsPastTheThresholdAndReportsPositionsAndDeltas()
    {
        Target("A", 0, 0);

        Pointer(10, 10, true);
        Frames(1);
        Pointer(15, 10, true); // 5 px: under the threshold of 10
        Frames(1);
        Pointer(30, 10, true);
        Frames(1);
        Pointer(40, 20, true);
        Frames(1);
        Pointer(40, 20, false);
        Frames(1);

        Assert.Equal(new[]
        {
            "A:Enter", "A:Down",
            "A:BeginDrag@30,10 d15,0 from 10,10", "A:Drag@30,10 d15,0",
            "A:Drag@40,20 d10,10",
            "A:Up", "A:Click", "A:EndDrag@40,20 d0,0",
        }, PointerLog.journal);
    }

    /// <summary>
    /// Enter runs from parent to child and Exit from child to parent. The panel is an ancestor of
    /// both siblings, so it stays entered until the pointer leaves for (500, 500).
    /// </summary>
    [Fact]
    public void MovingBetweenSiblingsExitsOneAndEntersTheOtherOnly()
    {
        var panel = Target("Panel", 0, 0);
        Target("A", 0, 0, panel.transform);
        Target("B", 50, 0, panel.transform);
        var rtA = Rt(panel.transform.GetChild(0).sceneObject);
        rtA.sizeDelta = new Vector2(40, 100);

        Pointer(20, 50, false);
        Frames(1);
        Pointer(80, 50, false);
        Frames(1);
        Pointer(500, 500, false);
        Frames(1);

        Assert.Equal(new[]
        {
            "Panel:Enter", "A:Enter",
            "A:Exit", "B:Enter",
            "B:Exit", "Panel:Exit",
        }, PointerLog.journal);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        var a = Target("A", 0, 0);
        // Target has already added one PointerLog, so the thrower sits between two loggers. The
        // second "A:Down" shows that dispatch goes on past the exception.
        a.AddComponent<Thrower>();
        a.AddComponent<PointerLog>();

        Pointer(50, 50, true);
        Frames(1);

        Assert.Equal(new[] { "A:Enter", "A:Enter", "A:Down", "A:Down" }, PointerLog.journal);
        Assert.Contains(logged, l => l.type == LogType.Exception && l.text.Contains("press failed"));
    }

    [Fact]
    public void WithoutAWindowTheModuleReadsNothingAndWithoutAnEventSystemNothingRuns()
    {
        Target("A", 0, 0);
        Frames(2);
        Assert.Empty(PointerLog.journal);

        // Disabling the event system also clears EventSystem.current, and the injected press then
        // goes unreported.
        events.enabled = false;
        Pointer(50, 50, true);
        Frames(1);
        Assert.Null(EventSystem.current);
        Assert.Empty(PointerLog.journal);
    }

    sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("press failed");
    }
}
