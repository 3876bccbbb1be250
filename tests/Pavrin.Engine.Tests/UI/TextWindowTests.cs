using System.Numerics;
using Engine;
using TextGraphic = Engine.Text;

namespace Pavrin.Engine.Tests.UI;

/// <summary>Draws a rich text of Chinese and Latin with the system fonts in a real window (a virtual screen
/// without a display) and reads the frame back. Set PAVRIN_TEXT_SHOT to a path to keep the screenshot.</summary>
[Collection(WindowCollection.Name)]
public class TextWindowTests : UITestScene
{
    const string Plain = "Hi 你好";
    const string Red = "红色 red";
    static readonly string Markup = Plain + " <b>粗体</b> <size=40>大</size> <color=#ff0000>" + Red + "</color> end";

    [Fact]
    public void TaggedSpansAreDrawnInTheirColoursOnTheDarkBackground()
    {
        if (!VirtualScreen.HasDisplayOrRunUnderIt(typeof(TextWindowTests), nameof(TaggedSpansAreDrawnInTheirColoursOnTheDarkBackground))) return;
        var shot = Path.Combine(Path.GetTempPath(), "pavrin-text-" + Guid.NewGuid().ToString("N") + ".png");
        Window.Open(480, 160, "text test", paced: false);
        try
        {
            var dark = new Color(0.1f, 0.1f, 0.15f);
            Window.ClearColor = dark;
            var so = Ui("Label", OverlayCanvas().transform);
            var rt = Rt(so);
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(10, 10);
            rt.sizeDelta = new Vector2(460, 140);
            var text = so.AddComponent<TextGraphic>();
            text.text = Markup;
            text.fontSize = 28;
            text.color = new Color(0.95f, 0.95f, 0.95f);

            loop.RequestScreenshot(shot, 2);
            Frames(2);
            var keep = Environment.GetEnvironmentVariable("PAVRIN_TEXT_SHOT");
            if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, overwrite: true);

            var image = new Texture2D(1, 1);
            Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
            var layout = text.GetLayout();
            Assert.Single(layout.lines);
            var plainBox = ScreenBounds(text, layout, 0, Plain.Length);
            var redStart = Markup.IndexOf(Red, StringComparison.Ordinal);
            var redBox = ScreenBounds(text, layout, redStart, Red.Length);

            var (plainRed, plainLight) = Count(image, plainBox);
            var (redRed, redLight) = Count(image, redBox);
            // Glyph strokes cover well over a tenth of their boxes at this size; antialiased edges fade
            // towards the background, never towards the other colour.
            Assert.True(plainLight > plainBox.width * plainBox.height / 20, $"light pixels in the plain span: {plainLight}");
            Assert.True(redRed > redBox.width * redBox.height / 20, $"red pixels in the coloured span: {redRed}");
            Assert.Equal(0, plainRed);
            Assert.Equal(0, redLight);
            // Left of the text and below the line only the background shows.
            VirtualScreen.AssertPixel(image, 5, 80, dark);
            VirtualScreen.AssertPixel(image, 240, 20, dark);
        }
        finally
        {
            Window.Close();
            File.Delete(shot);
        }
    }

    // The screen rectangle around the drawn glyphs of the characters [start, start + length).
    static Rect ScreenBounds(TextGraphic text, TextLayout layout, int start, int length)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = start; i < start + length; i++)
        {
            var q = layout.quads[i];
            if (q.isEmpty) continue;
            for (var k = 0; k < 4; k++)
            {
                var p = text.transform.TransformPoint(new Vector3(q.Corner(k), 0));
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        Assert.True(min.X < max.X, "no glyph drawn in " + start + ".." + (start + length));
        return Rect.FromMinMax(min, max);
    }

    static (int red, int light) Count(Texture2D image, Rect box)
    {
        int red = 0, light = 0;
        for (var y = (int)MathF.Ceiling(box.yMin); y < (int)box.yMax; y++)
            for (var x = (int)MathF.Ceiling(box.xMin); x < (int)box.xMax; x++)
            {
                var c = VirtualScreen.PixelAt(image, x, y);
                if (c.r > 0.6f && c.g < 0.3f && c.b < 0.3f) red++;
                if (c.r > 0.7f && c.g > 0.7f && c.b > 0.7f) light++;
            }
        return (red, light);
    }
}
