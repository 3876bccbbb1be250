using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.PlatformBackends;

using Input = global::Engine.Input;

/// <summary>
/// Device events as a window system delivers them between two frames, through the headless backend's
/// event queue: a press and a release that both arrive before the next frame still count once each.
/// </summary>
public sealed class DeviceInputQueueTests : global::Pavrin.Engine.Tests.UI.UITestScene
{
    static HeadlessInput Device => Platform.headless.input;

    [Fact]
    public void EveryQuickTapBetweenTwoFramesCountsOnce()
    {
        var downs = 0;
        var ups = 0;
        for (var i = 0; i < 10; i++)
        {
            Device.KeyDown(KeyCode.A);
            Device.KeyUp(KeyCode.A);
            Frames(1);
            if (Input.GetKeyDown(KeyCode.A)) downs++;
            if (Input.GetKeyUp(KeyCode.A)) ups++;
            Assert.False(Input.GetKey(KeyCode.A));
        }
        Assert.Equal((10, 10), (downs, ups));
        Frames(1);
        Assert.False(Input.GetKeyDown(KeyCode.A) || Input.GetKeyUp(KeyCode.A));
    }

    public static TheoryData<string, bool[], bool, bool, bool> Sequences => new()
    {
        // events between two frames (true: down), then: down this frame, up this frame, held after it
        { "held", [true], true, false, true },
        { "tap", [true, false], true, true, false },
        { "tap, then down again", [true, false, true], true, true, true },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TheLastEventDecidesWhatIsHeldAndEveryEdgeShows(string name, bool[] events, bool down, bool up, bool held)
    {
        foreach (var e in events)
        {
            if (e) Device.KeyDown(KeyCode.Space);
            else Device.KeyUp(KeyCode.Space);
        }
        Frames(1);
        Assert.True((down, up, held) == (Input.GetKeyDown(KeyCode.Space), Input.GetKeyUp(KeyCode.Space), Input.GetKey(KeyCode.Space)), name);
        Frames(1);
        Assert.False(Input.GetKeyDown(KeyCode.Space), name);
        Assert.Equal(held, Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void AQuickClickBetweenTwoFramesClicksAButtonOnce()
    {
        new SceneObject("EventSystem").AddComponent<PointerInputModule>();
        var image = ImageAt("Button", OverlayCanvas().transform, 0, 0, 100, 40);
        var clicks = 0;
        image.AddComponent<Button>().onClick.AddListener(() => clicks++);
        Input.Simulated.MoveMouse(new Vector2(50, 20));
        Frames(1);

        Device.ButtonDown(0);
        Device.ButtonUp(0);
        Frames(1);
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Frames(2);
        Assert.Equal(1, clicks);
    }
}
