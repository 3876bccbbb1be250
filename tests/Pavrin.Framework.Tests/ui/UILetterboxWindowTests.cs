using System.Numerics;
using Engine;
using Framework;
using static Pavrin.Testing.VirtualScreen;

namespace Pavrin.Framework.Tests.ui;

/// <summary>The letterbox as drawn in a real window, read back from screenshots. Under a display (the suite
/// runs under xvfb-run) the window opens in this process; without one the test runs itself again in a child
/// process on a virtual screen. With PAVRIN_SHOT_DIR set the screenshots are kept there.</summary>
[Collection(WindowCollection.Name)]
public sealed class UILetterboxWindowTests : UIFixture
{
    [Fact]
    public void Black_bars_frame_a_full_View_image_at_2_4_and_follow_the_window_to_1_25()
    {
        if (!VirtualScreen.HasDisplayOrRunUnderIt(typeof(UILetterboxWindowTests),
                nameof(Black_bars_frame_a_full_View_image_at_2_4_and_follow_the_window_to_1_25))) return;
        Window.Open(480, 200, "letterbox test", paced: false);
        try
        {
            // Green shows wherever nothing was drawn, so a missing bar cannot pass for the clear colour.
            Window.ClearColor = Color.green;
            var manager = new SceneObject("UI").AddComponent<UILayerManager>();
            manager.SetPreferResolution(1.3333334f, 2.2222223f);
            var picture = new SceneObject("Picture", new RectTransform());
            manager.GetLayer(UILayerName.View).AddChild(picture.transform, false);
            var rt = (RectTransform)picture.transform;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.offsetMin = rt.offsetMax = Vector2.Zero;
            picture.AddComponent<Image>().color = Color.red;

            // 200 / 720 pixels per unit: each 64-unit bar is 17.8 pixels wide.
            var wide = Shoot(loop, "letterbox-wide", 2);
            Assert.Equal((480, 200), (wide.width, wide.height));
            AssertPixel(wide, 4, 100, Color.black);
            AssertPixel(wide, 16, 190, Color.black);
            AssertPixel(wide, 20, 100, Color.red);
            AssertPixel(wide, 240, 100, Color.red);
            AssertPixel(wide, 460, 10, Color.red);
            AssertPixel(wide, 464, 10, Color.black);
            AssertPixel(wide, 476, 100, Color.black);

            Platform.current.window.Resize(500, 400);
            // 500 / 1280 pixels per unit: each 32-unit bar is 12.5 pixels high; the side bars are gone.
            var tall = Shoot(loop, "letterbox-tall", 3);
            Assert.Equal((500, 400), (tall.width, tall.height));
            AssertPixel(tall, 250, 4, Color.black);
            AssertPixel(tall, 250, 11, Color.black);
            AssertPixel(tall, 250, 14, Color.red);
            AssertPixel(tall, 4, 200, Color.red);
            AssertPixel(tall, 496, 200, Color.red);
            AssertPixel(tall, 250, 386, Color.red);
            AssertPixel(tall, 250, 389, Color.black);
            AssertPixel(tall, 250, 396, Color.black);
        }
        finally
        {
            Window.Close();
        }
    }
}
