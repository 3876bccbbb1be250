using System.Numerics;
using Engine;
using Framework;
using static Pavrin.Testing.VirtualScreen;

namespace Pavrin.Framework.Tests.ui;

/// <summary>A button pressed with the (simulated) mouse in a real window grows on screen by the trigger's
/// press animation and shrinks back on release; read back from screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class ButtonTriggerWindowTests : UIFixture
{
    [Fact]
    public void A_pressed_button_is_drawn_a_tenth_larger_and_back_to_its_size_after_release()
    {
        if (!HasDisplayOrRunUnderIt(typeof(ButtonTriggerWindowTests),
                nameof(A_pressed_button_is_drawn_a_tenth_larger_and_back_to_its_size_after_release))) return;
        Window.Open(640, 360, "button trigger test", paced: false);
        try
        {
            Window.ClearColor = Color.green;
            var manager = new SceneObject("UI").AddComponent<UILayerManager>();
            var buttonObject = new SceneObject("Btn_Ok", new RectTransform());
            manager.GetLayer(UILayerName.View).AddChild(buttonObject.transform, false);
            var rt = (RectTransform)buttonObject.transform;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = Vector2.Zero;
            // 200 x 100 units on a 640 x 360 screen: 160 x 80 pixels round the centre (320, 180).
            rt.sizeDelta = new Vector2(200, 100);
            buttonObject.AddComponent<Image>().color = Color.red;
            buttonObject.AddComponent<Button>();
            var trigger = ButtonTrigger.Get(buttonObject.transform);
            var clicks = 0;
            trigger.AddClickListener(_ => clicks++, null);

            var idle = Shoot(loop, "button-idle", 2);
            AssertPixel(idle, 320 + 76, 180, Color.red);
            AssertPixel(idle, 320 + 84, 180, Color.green);
            AssertPixel(idle, 320, 180 + 42, Color.green);

            Input.Simulated.MoveMouse(new Vector2(320, 180));
            Input.Simulated.PressButton(0);
            // The press animation takes 0.1 s: four frames of the 30 per second clock see it through.
            var pressed = Shoot(loop, "button-pressed", 5);
            Assert.Equal(1.1f, buttonObject.transform.localScale.X, 3);
            AssertPixel(pressed, 320 + 84, 180, Color.red);
            AssertPixel(pressed, 320, 180 + 42, Color.red);
            AssertPixel(pressed, 320 + 92, 180, Color.green);
            Assert.Equal(0, clicks);

            Input.Simulated.ReleaseButton(0);
            var released = Shoot(loop, "button-released", 4);
            AssertPixel(released, 320 + 76, 180, Color.red);
            AssertPixel(released, 320 + 84, 180, Color.green);
            Assert.Equal(1, clicks);
        }
        finally
        {
            Window.Close();
        }
    }
}
