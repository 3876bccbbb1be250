/*
 * Drives input through simulated devices and checks what a frame then reports. Simulated events
 * are only queued: they take effect at the next Frames call, which is why each check comes after
 * one. Down, up, text and movement last for a single frame, while held keys and resting fingers
 * carry over until they are released. The second class sends the same simulated mouse through the
 * pointer module to a button.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Input;

using Input = global::Engine.Input;

/// <summary>The frame's input state as the simulated keyboard, mouse and fingers drive it, headless.</summary>
public sealed class InputTests : EngineFixture
{
    [Fact]
    public void AKeyHeldOverFramesIsDownOnceHeldThroughoutAndUpOnce()
    {
        Input.Simulated.Press(KeyCode.Escape);
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        // A frame without new events: the press is no longer news, but the key stays held until
        // its release.
        Frames(1);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Input.Simulated.Release(KeyCode.Escape);
        Frames(1);
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        Frames(1);
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void TypedCharactersOfTheDeviceThenTheSimulatedOnesAreThisFramesTextOnly()
    {
        // This text comes in through the headless platform's own input and the next through the
        // simulation; both end up in one string, the device's part first.
        Platform.headless.input.Type("你好");
        Input.Simulated.Type("，world");
        Frames(1);
        var first = Input.inputString;
        Frames(1);

        Assert.Equal("你好，world", first);
        Assert.Equal("", Input.inputString);
    }

    [Fact]
    public void ATapWithinOneFrameIsBothDownAndUpButNeverHeld()
    {
        Input.Simulated.Tap(KeyCode.Space);
        Input.Simulated.TapButton(1);
        Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Space) && Input.GetKeyUp(KeyCode.Space));
        // The key is already released when the frame's state is read, so code that polls only
        // GetKey misses such a tap.
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.True(Input.GetMouseButtonDown(1) && Input.GetMouseButtonUp(1));
        Assert.False(Input.GetMouseButton(1));
        Frames(1);
        Assert.False(Input.GetKeyDown(KeyCode.Space) || Input.GetMouseButtonDown(1));
    }

    [Fact]
    public void TypedTextIsTheNextFramesInputStringOnlyAndKeepsItsOrder()
    {
        Input.Simulated.Type("ab");
        Input.Simulated.Type("ç字");
        Frames(1);
        Assert.Equal("abç字", Input.inputString);
        Frames(1);
        Assert.Equal("", Input.inputString);
    }

    [Theory]
    [InlineData(KeyCode.Mouse0, 0)]
    [InlineData(KeyCode.Mouse2, 2)]
    public void MouseKeyCodesAreTheMouseButtons(KeyCode key, int button)
    {
        Input.Simulated.PressButton(button);
        Frames(1);
        Assert.True(Input.GetKeyDown(key));
        Assert.True(Input.GetKey(key));
        Assert.True(Input.GetMouseButtonDown(button));
        // The neighbouring button must stay up, which rules out a press that counts for all
        // buttons.
        Assert.False(Input.GetMouseButton(button + 1));
    }

    /// <summary>
    /// Arrows and letters feed the same axis, and opposite keys cancel out: D gives 1 and LeftArrow
    /// -1, so the sum is 0.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", new[] { KeyCode.RightArrow }, 1f)]
    [InlineData("Horizontal", new[] { KeyCode.A }, -1f)]
    [InlineData("Horizontal", new[] { KeyCode.D, KeyCode.LeftArrow }, 0f)]
    [InlineData("Vertical", new[] { KeyCode.W }, 1f)]
    [InlineData("Vertical", new[] { KeyCode.DownArrow }, -1f)]
    [InlineData("Vertical", new KeyCode[0], 0f)]
    public void KeyboardAxesAreRaw(string axis, KeyCode[] held, float expected)
    {
        foreach (var k in held) Input.Simulated.Press(k);
        Frames(1);
        Assert.Equal(expected, Input.GetAxis(axis));
    }

    [Fact]
    public void MouseAxesAreATenthOfThisFramesMovement()
    {
        // This first move only sets a known starting point. The second one gives (130 - 100) / 10
        // = 3 and (80 - 100) / 10 = -2, and a scroll of 2 gives 0.2.
        Input.Simulated.MoveMouse(new Vector2(100, 100));
        Frames(1);
        Input.Simulated.MoveMouse(new Vector2(130, 80));
        Input.Simulated.Scroll(2);
        Frames(1);
        Assert.Equal(new Vector3(130, 80, 0), Input.mousePosition);
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);
        // Nothing moves in this frame, so the axes fall back to zero although the mouse stays
        // where it is.
        Frames(1);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void AnUnknownAxisIsAnErrorNamingIt()
    {
        var e = Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump"));
        Assert.Contains("\"Jump\"", e.Message);
    }

    [Fact]
    public void TouchesBeginMoveStayAndEndOnce()
    {
        Input.Simulated.Touch(7, new Vector2(10, 20));
        Frames(1);
        // A new finger has no earlier position, so its delta is zero.
        Assert.Equal([new Touch(7, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began)], Input.touches);
        Input.Simulated.Touch(7, new Vector2(15, 20));
        Input.Simulated.Touch(8, new Vector2(1, 1));
        Frames(1);
        // The delta is the way since the last frame: 15 - 10 = 5 across and 0 down.
        Assert.Equal([new Touch(7, new Vector2(15, 20), new Vector2(5, 0), TouchPhase.Moved),
                      new Touch(8, new Vector2(1, 1), Vector2.Zero, TouchPhase.Began)], Input.touches);
        Input.Simulated.Lift(7);
        Frames(1);
        // A lifted finger is reported for one more frame, at its last position and after the
        // fingers still down. It counts in touchCount, so code that wants only fingers on the
        // screen has to look at the phase.
        Assert.Equal([new Touch(8, new Vector2(1, 1), Vector2.Zero, TouchPhase.Stationary),
                      new Touch(7, new Vector2(15, 20), Vector2.Zero, TouchPhase.Ended)], Input.touches);
        Assert.Equal(2, Input.touchCount);
        Frames(1);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Input.touches).phase);
        // The ended touch is gone by now, leaving index 0 as the only valid one.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }
}

/// <summary>The event system's pointer reads the frame's input, so a simulated mouse works headless.</summary>
public sealed class SimulatedPointerTests : global::Pavrin.Engine.Tests.UI.UITestScene
{
    [Fact]
    public void ASimulatedMouseClicksAButtonOnlyWhenReleasedOverIt()
    {
        new SceneObject("EventSystem").AddComponent<PointerInputModule>();
        var image = ImageAt("Button", OverlayCanvas().transform, 0, 0, 100, 40);
        var clicks = 0;
        image.AddComponent<Button>().onClick.AddListener(() => clicks++);

        // Press and release fall into separate frames, so the module handles the press at the
        // first position before the pointer moves on to the second.
        void Click(Vector2 down, Vector2 up)
        {
            Input.Simulated.MoveMouse(down);
            Input.Simulated.PressButton(0);
            Frames(1);
            Input.Simulated.MoveMouse(up);
            Input.Simulated.ReleaseButton(0);
            Frames(1);
        }

        Click(new Vector2(50, 20), new Vector2(50, 20));
        Assert.Equal(1, clicks);
        // The press lands on the button but the release far outside it, so the count stays at 1.
        Click(new Vector2(50, 20), new Vector2(500, 500));
        Assert.Equal(1, clicks);
    }
}
