/*
 * Checks how a Text graphic turns its layout into drawn quads: their place, page, uvs and colour,
 * the cases that draw nothing, and the preferred size. TextAt puts a label at a known place, and
 * each drawing test then calls QuadBatch.Collect and compares lastFrameQuads with the layout or
 * with fixed values.
 */
using System.Numerics;
using Engine;
using TextGraphic = Engine.Text;

namespace Pavrin.Engine.Tests.UI;

public class TextGraphicTests : UITestScene
{
    static TextGraphic TextAt(string s, int size = 20)
    {
        var so = Ui("Label", OverlayCanvas().transform);
        var rt = Rt(so);
        // With anchors and pivot at zero the label's local origin is its lower-left corner, so a
        // layout place plus (100, 200) is the screen place.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 200);
        rt.sizeDelta = new Vector2(300, 60);
        var text = so.AddComponent<TextGraphic>();
        text.text = s;
        text.fontSize = size;
        return text;
    }

    [Fact]
    public void EachDrawnGlyphIsOneQuadOnItsPageWithTheLayoutsPlaceAndColour()
    {
        var text = TextAt("Ab <color=#ff0000>中c</color>");
        text.color = Color.green;

        QuadBatch.Collect();

        // The layout also holds empty quads for characters that draw nothing, such as the space;
        // without them A, b, 中 and c remain.
        var glyphs = text.GetLayout().quads.Where(q => !q.isEmpty).ToArray();
        Assert.Equal(4, glyphs.Length);
        var quads = QuadBatch.lastFrameQuads;
        Assert.Equal(glyphs.Length, quads.Count);
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            var q = quads[i];
            Assert.Same(g.texture, q.texture);
            // The rectangle's lower-left corner is at (100, 200) on the screen.
            Assert.Equal(g.bottomLeft + new Vector2(100, 200), q.v0.position);
            Assert.Equal(g.topRight + new Vector2(100, 200), q.v2.position);
            // Layout uvs run down the page, the batch's up.
            Assert.Equal(new Vector2(g.uvMin.X, 1 - g.uvMax.Y), q.v0.uv);
            Assert.Equal(new Vector2(g.uvMax.X, 1 - g.uvMin.Y), q.v2.uv);
            Assert.Equal((i < 2 ? Color.green : Color.red).ToBytes(), q.color);
        }
    }

    [Fact]
    public void TheCrossFadeTintMultipliesTaggedAndPlainColours()
    {
        var text = TextAt("a<color=#ff0000>b</color>");
        // A duration of 0 applies the tint at once. Halving every channel turns the untagged white
        // into (0.5, 0.5, 0.5, 0.5) and the tagged red into (0.5, 0, 0, 0.5).
        text.CrossFadeColor(new Color(0.5f, 0.5f, 0.5f, 0.5f), 0, true, true);

        QuadBatch.Collect();

        Assert.Equal(new[] { new Color(0.5f, 0.5f, 0.5f, 0.5f).ToBytes(), new Color(0.5f, 0, 0, 0.5f).ToBytes() },
            QuadBatch.lastFrameQuads.Select(q => q.color));
    }

    [Theory]
    [InlineData("", 20)]
    [InlineData("abc", 0)]
    [InlineData(" \n ", 20)]
    public void NothingIsDrawnWithoutGlyphsOrSize(string s, int size)
    {
        TextAt(s, size);

        QuadBatch.Collect();

        Assert.Empty(QuadBatch.lastFrameQuads);
    }

    [Fact]
    public void PreferredSizeFollowsWrappingAtTheRectangleWidth()
    {
        var text = TextAt(string.Join(' ', Enumerable.Repeat("word", 30)));

        var oneLine = text.preferredWidth;
        var wrapped = text.preferredHeight;
        // Reading preferredHeight again without wrapping gives the height of one line to compare
        // with the wrapped one.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;

        Assert.True(oneLine > 300, "one line of 30 words is wider than the rectangle: " + oneLine);
        Assert.True(wrapped > 1.5f * text.preferredHeight, $"wrapped at 300 px the text takes several lines: {wrapped} vs {text.preferredHeight}");
    }
}
