using Engine;
using static Pavrin.Testing.VirtualScreen;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>Draws a canvas in a real window and reads the frame back. Under a display (the suite runs
/// under xvfb-run) the window opens in this process; without one the test runs itself again in a child
/// process on a virtual screen.</summary>
[Collection(WindowCollection.Name)]
public class UIWindowTests : UI.UITestScene
{
    [Fact]
    public void ImagesAreDrawnInHierarchyOrderWithTheirFill()
    {
        if (!VirtualScreen.HasDisplayOrRunUnderIt(typeof(UIWindowTests), nameof(ImagesAreDrawnInHierarchyOrderWithTheirFill))) return;
        var shot = Path.Combine(Path.GetTempPath(), "pavrin-ui-" + Guid.NewGuid().ToString("N") + ".png");
        Window.Open(320, 240, "ui test", paced: false);
        try
        {
            Window.ClearColor = Color.black;
            var canvas = OverlayCanvas();
            ImageAt("Blue", canvas.transform, 20, 20, 200, 100, Color.blue);
            var red = ImageAt("Red", canvas.transform, 20, 20, 200, 100, Color.red);
            red.type = Image.Type.Filled;
            red.fillMethod = Image.FillMethod.Horizontal;
            red.fillAmount = 0.5f;
            var green = new Texture2D(2, 2);
            green.SetPixels(Enumerable.Repeat(Color.green, 4).ToArray());
            var raw = Ui("Green", canvas.transform).AddComponent<RawImage>();
            raw.texture = green;
            var rt = (RectTransform)raw.transform;
            rt.anchorMin = rt.anchorMax = rt.pivot = System.Numerics.Vector2.Zero;
            rt.anchoredPosition = new System.Numerics.Vector2(240, 150);
            rt.sizeDelta = new System.Numerics.Vector2(40, 40);

            loop.RequestScreenshot(shot, 2);
            Frames(2);

            var image = new Texture2D(1, 1);
            Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
            Assert.Equal((320, 240), (image.width, image.height));
            // Screen points have y up; the image's rows run from the top. Sampled well inside each area,
            // so the only tolerance needed is per channel (±8 of 255) for the read-back.
            AssertPixel(image, 60, 70, Color.red);    // left half: the fill covers the blue
            AssertPixel(image, 180, 70, Color.blue);  // right half: only the blue
            AssertPixel(image, 260, 170, Color.green);
            AssertPixel(image, 300, 220, Color.black);
            AssertPixel(image, 119, 70, Color.red);   // the fill ends at x = 120
            AssertPixel(image, 121, 70, Color.blue);
            Assert.Equal(2, QuadBatch.lastFrameDrawCalls); // white quads in one call, the green texture in another
            EngineObject.DestroyImmediate(green);
        }
        finally
        {
            Window.Close();
            File.Delete(shot);
        }
    }

    [Fact]
    public void TheMouseOfTheWindowReachesTheEventSystem()
    {
        if (!VirtualScreen.HasDisplayOrRunUnderIt(typeof(UIWindowTests), nameof(TheMouseOfTheWindowReachesTheEventSystem))) return;
        UI.PointerLog.journal.Clear();
        var shot = Path.Combine(Path.GetTempPath(), "pavrin-ui-" + Guid.NewGuid().ToString("N") + ".png");
        var target = ImageAt("Target", OverlayCanvas().transform, 100, 100, 50, 50);
        // A first window uploads the white texture; it closes, and its GL context takes the texture along.
        Window.Open(320, 240, "ui test", paced: false);
        Frames(1);
        Window.Close();
        Window.Open(320, 240, "ui test", paced: false);
        try
        {
            new SceneObject("EventSystem").AddComponent<PointerInputModule>();
            target.AddComponent<UI.PointerLog>();

            // Screen points have y up: (125, 125) from the bottom is (125, 115) from the top in this window.
            Platform.current.input.SetMousePosition(new System.Numerics.Vector2(125, 125));
            loop.RequestScreenshot(shot, 3);
            Frames(2);
            Platform.current.input.SetMousePosition(new System.Numerics.Vector2(10, 230));
            Frames(2);

            Assert.Equal(new[] { "Target:Enter", "Target:Exit" }, UI.PointerLog.journal);
            var image = new Texture2D(1, 1);
            Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
            // Drawn with the white texture, uploaded again into this window.
            AssertPixel(image, 125, 125, Color.white);
        }
        finally
        {
            Window.Close();
            File.Delete(shot);
        }
    }
}
