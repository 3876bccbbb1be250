using System.Numerics;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui;

/// <summary>A panel filling the View layer of a 1280 × 720 screen (one unit per pixel, the parent 720 high)
/// holding a text field 400 × 60; the emulated keyboard is up while the field is focused.</summary>
public sealed class TouchKeyboardAdjusterTests : UIFixture
{
    readonly RectTransform container;
    readonly RectTransform reference;
    readonly TextField field;

    public TouchKeyboardAdjusterTests()
    {
        var manager = MakeManager(1280, 720);
        manager.SetPreferResolution(1.3333334f, 2.2222223f);
        container = new RectTransform();
        var panel = new SceneObject("Panel", container);
        manager.GetLayer(UILayerName.View).AddChild(container, false);
        container.anchorMin = Vector2.Zero;
        container.anchorMax = Vector2.One;
        container.sizeDelta = Vector2.Zero;
        reference = new RectTransform();
        new SceneObject("Field", reference).transform.SetParent(panel.transform, false);
        reference.sizeDelta = new Vector2(400, 60);
        field = reference.sceneObject.AddComponent<TextField>();
        Canvas.ForceUpdateCanvases();
    }

    TouchKeyboardAdjuster Adjuster(float referenceY)
    {
        reference.anchoredPosition = new Vector2(0, referenceY);
        Canvas.ForceUpdateCanvases();
        return TouchKeyboardAdjuster.Get(reference, container);
    }

    [Theory]
    // No keyboard: a field at least offsetY (120 + 30) above the bottom edge (-360) stays; a lower one rises to it.
    [InlineData(0, 0, 0)]
    [InlineData(-210, 0, 0)]
    [InlineData(-300, 0, 90)]
    // A 300-pixel keyboard: the field's centre goes 150 above its top edge (-60).
    [InlineData(-300, 300, 390)]
    // So tall that the field would pass the parent's top: its top edge stops there (centre at 330).
    [InlineData(-300, 600, 630)]
    public void TheContainerLiftsTheFieldAboveTheKeyboardWithinTheParent(float referenceY, int keyboard, float expectedLift)
    {
        TouchScreenKeyboard.emulatedHeight = keyboard;
        var adjuster = Adjuster(referenceY);
        field.ActivateInputField();
        Frames(1);

        Assert.Equal(150, adjuster.offsetY);
        Assert.Equal(keyboard, adjuster.GetKeyboardHeight());
        Assert.Equal(expectedLift, container.localPosition.Y, 3);
    }

    [Fact]
    public void TheContainerComesDownWhenTheKeyboardDoesAndDisablingPutsItBackExactly()
    {
        TouchScreenKeyboard.emulatedHeight = 300;
        container.localPosition = new Vector3(5, 0, -3);
        var adjuster = Adjuster(0);
        Frames(1);
        var down = container.localPosition;
        field.ActivateInputField();
        Frames(1);
        var up = container.localPosition;
        field.DeactivateInputField();
        Frames(1);
        var downAgain = container.localPosition;
        field.ActivateInputField();
        Frames(1);
        adjuster.enabled = false;

        Assert.Equal(new Vector3(5, 0, -3), down);
        Assert.Equal(new Vector3(5, 90, -3), up);
        Assert.Equal(down, downAgain);
        Assert.Equal(new Vector3(5, 0, -3), container.localPosition);
    }

    [Fact]
    public void ASecondGetReturnsTheAdjusterWithItsFirstContainer()
    {
        TouchScreenKeyboard.emulatedHeight = 300;
        var first = Adjuster(-300);
        var other = new RectTransform();
        new SceneObject("Other", other).transform.SetParent(container.parent, false);
        var second = TouchKeyboardAdjuster.Get(reference, other);
        field.ActivateInputField();
        Frames(1);

        Assert.Same(first, second);
        Assert.Equal(390, container.localPosition.Y, 3);
        Assert.Equal(0, other.localPosition.Y);
    }
}
