/*
 * Checks Button and Slider with simulated pointer input on an overlay canvas. The constructor sets
 * up the event system and the canvas, and each test then builds its control and drives it through
 * Pointer, which injects a position and a pressed flag and runs one frame. Results are read from
 * the button's state and tint, from listener calls, and from the slider's value and fill
 * rectangle. The pointer keeps its state between calls, so the order of calls in a test forms one
 * continuous gesture.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.UI;

public class ButtonAndSliderTests : UITestScene
{
    static readonly Color Normal = new(1, 1, 1, 1), Over = new(0.8f, 0.8f, 1, 1), Pressed = new(0.5f, 0.5f, 0.5f, 1),
        Disabled = new(0.25f, 0.25f, 0.25f, 0.5f);

    readonly EventSystem events;
    readonly Canvas canvas;

    public ButtonAndSliderTests()
    {
        // Adding the input module brings an EventSystem onto the same object, which is why it can
        // be fetched without being added here.
        events = new SceneObject("EventSystem").AddComponent<PointerInputModule>().GetComponent<EventSystem>()!;
        canvas = OverlayCanvas();
    }

    /// <summary>
    /// With a fade of 0 the tint switches at once, so tests can read it straight after a state
    /// change.
    /// </summary>
    Button MakeButton(float fade = 0)
    {
        var image = ImageAt("Button", canvas.transform, 0, 0, 100, 40, new Color(1, 0, 0, 1));
        var button = image.AddComponent<Button>();
        button.colors = new ColorBlock
        {
            normalColor = Normal, highlightedColor = Over, pressedColor = Pressed, selectedColor = Normal,
            disabledColor = Disabled, colorMultiplier = 1, fadeDuration = fade,
        };
        return button;
    }

    void Pointer(float x, float y, bool down)
    {
        // The injected state has no effect until a frame processes it, so the two calls belong
        // together.
        events.InjectPointer(new Vector2(x, y), down);
        Frames(1);
    }

    [Fact]
    public void ColourFollowsTheStateOfThePointerAndInteractable()
    {
        var button = MakeButton();
        var graphic = button.targetGraphic!;
        var seen = new List<(Button.State, Color)>();
        void Note() => seen.Add((button.currentState, graphic.crossFadeColor));

        Note();
        Pointer(10, 10, false); Note();
        Pointer(10, 10, true); Note();
        Pointer(300, 10, true); Note();   // still held, but off the button
        // Coming back while still held returns to Pressed without a new press.
        Pointer(10, 10, true); Note();
        Pointer(10, 10, false); Note();
        // No frame runs before the next note, so the disabled state and colour must apply at once.
        button.interactable = false; Note();

        Assert.Equal(new[]
        {
            (Button.State.Normal, Normal), (Button.State.Highlighted, Over), (Button.State.Pressed, Pressed),
            (Button.State.Normal, Normal), (Button.State.Pressed, Pressed), (Button.State.Highlighted, Over),
            (Button.State.Disabled, Disabled),
        }, seen);
        QuadBatch.Collect();
        // The drawn colour is the image's red times the tint, channel by channel: 1 * 0.25, 0, 0
        // and 1 * 0.5.
        Assert.Equal(new Color(0.25f, 0, 0, 0.5f).ToBytes(), QuadBatch.lastFrameQuads[0].color);
    }

    [Fact]
    public void ColourFadesOverTheFadeDurationInRealTimeTimesTheMultiplier()
    {
        var button = MakeButton(fade: 0.1f);
        var block = button.colors;
        block.colorMultiplier = 0.5f;
        button.colors = block;
        Time.timeScale = 0; // the fade runs on real time

        Pointer(10, 10, false); // frame 1 starts the fade; 1/30 s passes per frame after it
        Frames(1);
        var partway = button.targetGraphic!.crossFadeColor;
        // Four frames after the start the fade has had 4/30 s, more than its 0.1 s, so it must
        // have reached its end.
        Frames(3);

        // With the multiplier, red goes from 1 * 0.5 = 0.5 to 0.8 * 0.5 = 0.4. One frame in it is
        // about a third of the way, and the margins reject a value still at either end.
        Assert.InRange(partway.r, 0.4f + 1e-3f, 0.5f - 1e-3f);
        Assert.Equal(Over * 0.5f, button.targetGraphic.crossFadeColor);
    }

    [Fact]
    public void OnClickRunsOnlyForAClickOnAnInteractableButton()
    {
        var button = MakeButton();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Three gestures follow: a full click, a press released off the button, and a click while
        // disabled. The first alone counts.
        Pointer(10, 10, true);
        Pointer(10, 10, false);
        Pointer(10, 10, true);
        Pointer(300, 10, false);
        button.interactable = false;
        Pointer(10, 10, true);
        Pointer(10, 10, false);

        Assert.Equal(1, clicks);
    }

    Slider MakeSlider()
    {
        var so = Ui("Slider", canvas.transform);
        var rt = Rt(so);
        // Anchors and pivot at zero put the slider at the canvas corner, 200 wide, so a pointer x
        // divided by 200 is the expected value.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(200, 20);
        so.AddComponent<Image>();
        var area = Rt(Ui("Fill Area", so.transform));
        area.anchorMin = Vector2.Zero;
        area.anchorMax = Vector2.One;
        area.sizeDelta = Vector2.Zero;
        // The fill stretches between its anchors inside the area, so moving anchorMax.X changes
        // its width.
        var fill = Rt(Ui("Fill", area));
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        fill.sizeDelta = Vector2.Zero;
        var slider = so.AddComponent<Slider>();
        slider.fillRect = fill;
        return slider;
    }

    [Fact]
    public void SliderValueMovesTheFillAndNotifiesOnChangeOnly()
    {
        var slider = MakeSlider();
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);

        slider.value = 0.25f;
        // Setting the same value again raises no event, and 7 is clamped to 1 before it is
        // reported. SetValueWithoutNotify moves the fill to half of 200 without an entry in the
        // list.
        slider.value = 0.25f;
        slider.value = 7f;
        slider.SetValueWithoutNotify(0.5f);

        Assert.Equal(new[] { 0.25f, 1f }, changes);
        Assert.Equal(0.5f, slider.fillRect!.anchorMax.X);
        Assert.Equal(100f, slider.fillRect.rect.width, 3);
        Assert.Equal(0f, slider.fillRect.anchorMin.X);
    }

    [Fact]
    public void SliderFollowsThePointerAlongItsArea()
    {
        var slider = MakeSlider();

        // The press alone moves the value, to 150 / 200 = 0.75, before any drag.
        Pointer(150, 10, true);
        Assert.Equal(0.75f, slider.value, 3);
        Pointer(40, 12, true);   // past the drag threshold: a drag
        Assert.Equal(0.2f, slider.value, 3);
        // The drag continues outside the slider, and the value stops at 0.
        Pointer(-50, 12, true);
        Assert.Equal(0f, slider.value);
        Pointer(-50, 12, false);
    }
}
