/*
 * Checks how a RectTransform derives its rect and local position from anchors, pivot, size delta
 * and anchored position, and how writes to other properties feed back into those values. Most
 * tests hang a child under the 400 × 200 rectangle from Parent, change one or more properties and
 * read the results. No frame is run in between, so the layout has to be current whenever it is
 * read. AssertRect and AssertNear compare with a small tolerance for float error.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.UI;

public class RectTransformTests : UITestScene
{
    // Parent: 400 × 200, pivot in the middle, so its rectangle spans (-200, -100) to (200, 100).
    RectTransform Parent()
    {
        var rt = Rt(Ui("Parent"));
        rt.sizeDelta = new Vector2(400, 200);
        return rt;
    }

    /// <summary>
    /// The size is the anchors' share of the parent plus sizeDelta, and the rect starts at minus
    /// pivot times size. For the left column the width is 0.25 · 400 + 10 = 110 and the rect starts
    /// at -0.2 · 110 = -22. The local position is the pivot's point between the anchors plus the
    /// anchored position: -200 + 0.2 · 100 + 3 = -177.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, expected rect, expected local position
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 100), Vector2.Zero, new Rect(-50, -50, 100, 100), Vector2.Zero },
        { "stretch", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(-200, -100, 400, 200), Vector2.Zero },
        { "bottom-left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50, 30), new(5, 6), new Rect(0, 0, 50, 30), new(-195, -94) },
        { "top-right", Vector2.One, Vector2.One, Vector2.One, new(50, 30), new(-5, -6), new Rect(-50, -30, 50, 30), new(195, 94) },
        { "top band", new(0, 1), Vector2.One, new(0.5f, 1), new(-20, 40), new(0, -10), new Rect(-190, -40, 380, 40), new(0, 90) },
        { "left column, pivot off centre", Vector2.Zero, new(0.25f, 1), new(0.2f, 0.5f), new(10, -20), new(3, 0), new Rect(-22, -90, 110, 180), new(-177, 0) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ChildIsLaidOutInsideTheParentRect(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 sizeDelta,
        Vector2 anchored, Rect expectedRect, Vector2 expectedLocal)
    {
        var child = Rt(Ui(name, Parent()));
        child.anchorMin = aMin;
        child.anchorMax = aMax;
        child.pivot = pivot;
        child.sizeDelta = sizeDelta;
        child.anchoredPosition = anchored;

        AssertRect(expectedRect, child.rect);
        AssertNear(expectedLocal, new Vector2(child.localPosition.X, child.localPosition.Y));
    }

    /// <summary>
    /// The lower-left corner lands at (-200 + 10, -100 + 20) = (-190, -80) and the upper-right at
    /// (170, 60). That makes 360 × 140 around the centre (-10, -10). The size delta is offsetMax
    /// minus offsetMin, so it is negative when the child is inset.
    /// </summary>
    [Fact]
    public void OffsetsPlaceTheCornersRelativeToTheAnchors()
    {
        var child = Rt(Ui("Child", Parent()));
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);

        AssertRect(new Rect(-180, -70, 360, 140), child.rect);
        AssertNear(new Vector2(-10, -10), new Vector2(child.localPosition.X, child.localPosition.Y));
        AssertNear(new Vector2(10, 20), child.offsetMin);
        AssertNear(new Vector2(-30, -40), child.offsetMax);
        AssertNear(new Vector2(-40, -60), child.sizeDelta);
    }

    /// <summary>
    /// The corners come in the order lower left, upper left, upper right, lower right. The parent's
    /// scale doubles the child, so its 50 × 30 becomes 100 × 60 in the world. An array with room
    /// for fewer than four corners is refused.
    /// </summary>
    [Fact]
    public void WorldCornersFollowTheParentsPlacementAndScale()
    {
        var parent = Parent();
        parent.localPosition = new Vector3(1000, 500, 0);
        parent.localScale = new Vector3(2, 2, 1);
        var child = Rt(Ui("Child", parent));
        child.anchorMin = child.anchorMax = Vector2.Zero;
        child.pivot = Vector2.Zero;
        child.sizeDelta = new Vector2(50, 30);
        var corners = new Vector3[4];

        child.GetWorldCorners(corners);

        // parent's bottom-left corner is at 1000 - 2·200, 500 - 2·100
        AssertNear(new Vector3(600, 300, 0), corners[0]);
        AssertNear(new Vector3(600, 360, 0), corners[1]);
        AssertNear(new Vector3(700, 360, 0), corners[2]);
        AssertNear(new Vector3(700, 300, 0), corners[3]);
        Assert.Throws<ArgumentException>(() => child.GetWorldCorners(new Vector3[3]));
    }

    /// <summary>
    /// The resize has to pass through two levels. The stretched child becomes 800 - 20 by 600 - 20,
    /// the corner follows its upper-right point, and the fill takes the left half, with its centre
    /// at -390 + 195 = -195.
    /// </summary>
    [Fact]
    public void ParentResizeMovesAndStretchesDescendants()
    {
        var parent = Parent();
        var stretched = Rt(Ui("Stretched", parent));
        stretched.anchorMin = Vector2.Zero;
        stretched.anchorMax = Vector2.One;
        stretched.offsetMin = new Vector2(10, 10);
        stretched.offsetMax = new Vector2(-10, -10);
        var corner = Rt(Ui("Corner", stretched));
        corner.anchorMin = corner.anchorMax = Vector2.One;
        corner.pivot = Vector2.One;
        corner.sizeDelta = new Vector2(20, 20);
        var fill = Rt(Ui("Fill", stretched));
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0.5f, 1);
        fill.sizeDelta = Vector2.Zero;

        parent.sizeDelta = new Vector2(800, 600);

        AssertRect(new Rect(-390, -290, 780, 580), stretched.rect);
        AssertNear(new Vector2(390, 290), new Vector2(corner.localPosition.X, corner.localPosition.Y));
        AssertRect(new Rect(-195, -290, 390, 580), fill.rect);
        AssertNear(new Vector2(-195, 0), new Vector2(fill.localPosition.X, fill.localPosition.Y));
        AssertNear(new Vector3(390, 290, 0), corner.TransformPoint(Vector3.Zero));
    }

    /// <summary>
    /// The anchored position locates the pivot, so moving the pivot to the lower-left corner leaves
    /// it at 10. The rectangle shifts instead, from -50..50 to 0..100 around that point.
    /// </summary>
    [Fact]
    public void PivotChangeKeepsTheAnchoredPositionAndMovesTheRect()
    {
        var child = Rt(Ui("Child", Parent()));
        child.sizeDelta = new Vector2(100, 50);
        child.anchoredPosition = new Vector2(10, 0);

        child.pivot = Vector2.Zero;

        AssertNear(new Vector2(10, 0), child.anchoredPosition);
        AssertRect(new Rect(0, 0, 100, 50), child.rect);
        AssertNear(new Vector2(10, 0), new Vector2(child.localPosition.X, child.localPosition.Y));
    }

    /// <summary>
    /// The anchors' share is subtracted from the wanted size: 100 - 400 = -300 across, and 30 - 0.5
    /// · 200 = -70 upwards.
    /// </summary>
    [Fact]
    public void SetSizeWithCurrentAnchorsAdjustsOnlyTheSizeDelta()
    {
        var child = Rt(Ui("Child", Parent()));
        child.anchorMin = new Vector2(0, 0);
        child.anchorMax = new Vector2(1, 0.5f);
        child.sizeDelta = Vector2.Zero;

        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 30);

        Assert.Equal(new Vector2(100, 30), child.rect.size);
        AssertNear(new Vector2(-300, -70), child.sizeDelta);
        Assert.Equal(new Vector2(1, 0.5f), child.anchorMax);
    }

    /// <summary>
    /// The anchor is the parent's upper-right corner at (200, 100), so (160, 70) means an anchored
    /// position of (-40, -30). The second write has to win over the first rather than add to it.
    /// Widening the parent to 600 moves the anchor to 300, and the child follows to 300 - 40 = 260
    /// with its z unchanged.
    /// </summary>
    [Fact]
    public void LocalPositionSetThroughTheTransformMovesTheAnchoredPosition()
    {
        var parent = Parent();
        var child = Rt(Ui("Child", parent));
        child.anchorMin = child.anchorMax = Vector2.One;

        child.localPosition = new Vector3(150, 60, 5);
        child.localPosition = new Vector3(160, 70, 5); // a second move before anything is read

        AssertNear(new Vector2(-40, -30), child.anchoredPosition);
        parent.sizeDelta = new Vector2(600, 200);
        AssertNear(new Vector3(260, 70, 5), child.localPosition);
    }

    /// <summary>
    /// Under the first parent the child sits at (-200 + 20, -100 + 10) = (-180, -90). Keeping the
    /// world position therefore turns the anchored position into (-1130, -40). Otherwise the
    /// anchored (20, 10) is kept and measured from the new parent's corner, which moves the child.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReparentingKeepsAnchoredValuesOrTheWorldPosition(bool worldPositionStays)
    {
        var a = Parent();
        var b = Rt(Ui("Other"));
        b.sizeDelta = new Vector2(100, 100);
        b.localPosition = new Vector3(1000, 0, 0);
        var child = Rt(Ui("Child", a));
        child.anchorMin = child.anchorMax = Vector2.Zero;
        child.anchoredPosition = new Vector2(20, 10);
        var worldBefore = child.position;

        child.SetParent(b, worldPositionStays);

        if (worldPositionStays)
        {
            AssertNear(worldBefore, child.position);
            // b's lower-left corner is at world (950, -50)
            AssertNear(new Vector2(worldBefore.X - 950, worldBefore.Y + 50), child.anchoredPosition);
        }
        else
        {
            AssertNear(new Vector2(20, 10), child.anchoredPosition);
            AssertNear(new Vector3(970, -40, 0), child.position);
        }
    }

    [Fact]
    public void InstantiatedTreeKeepsItsLayout()
    {
        var parent = Parent();
        var panel = Rt(Ui("Panel", parent));
        panel.anchorMin = new Vector2(0.1f, 0);
        panel.anchorMax = new Vector2(0.9f, 1);
        panel.offsetMin = panel.offsetMax = Vector2.Zero;
        var label = Rt(Ui("Label", panel));
        label.anchorMin = label.anchorMax = new Vector2(0, 1);
        label.pivot = new Vector2(0, 1);
        label.anchoredPosition = new Vector2(4, -4);

        // The copy goes under a second parent of the same size and place, so even the world
        // positions of the two labels must agree. The lookup by name below relies on children
        // keeping their names when copied.
        var copy = EngineObject.Instantiate(panel.sceneObject, Parent(), false);
        var copyLabel = (RectTransform)copy.transform.Find("Label")!;

        AssertRect(panel.rect, ((RectTransform)copy.transform).rect);
        AssertNear(label.position, copyLabel.position);
        AssertNear(new Vector2(4, -4), copyLabel.anchoredPosition);
    }

    /// <summary>
    /// Comparing the lower corner and the size is enough to fix the whole rectangle.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        AssertNear(expected.min, actual.min);
        AssertNear(expected.size, actual.size);
    }

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
