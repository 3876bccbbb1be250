using Engine;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>Where a world-space text's glyphs land: its box placed by the anchor on the object's origin,
/// a font pixel characterSize × 0.1 world units.</summary>
public class TextMeshTests : RenderingScene
{
    static TextMesh TextAt(string text, TextAnchor anchor, float characterSize = 1)
    {
        var tm = new SceneObject("Label").AddComponent<TextMesh>();
        tm.text = text;
        tm.fontSize = 20;
        tm.anchor = anchor;
        tm.characterSize = characterSize;
        return tm;
    }

    // The glyphs' screen box against the object's origin at (640, 360): the anchor point of the box sits there.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void TheAnchorPointOfTheTextsBoxSitsOnTheOrigin(TextAnchor anchor, float fx, float fy)
    {
        MakeCamera();
        var tm = TextAt("HHHH", anchor);

        QuadBatch.Collect();

        var quads = QuadBatch.lastFrameQuads;
        Assert.Equal(4, quads.Count);
        var box = tm.bounds;
        // The box: its anchor point is the object's origin.
        Assert.Equal(0, box.min.X + box.size.X * fx, 3);
        Assert.Equal(0, box.min.Y + box.size.Y * fy, 3);
        // Every glyph lies inside the box, seen through the camera (72 pixels per unit).
        foreach (var q in quads)
        {
            var b = q.bounds;
            Assert.InRange(b.xMin, 640 + box.min.X * 72 - 0.01f, 640 + box.max.X * 72 + 0.01f);
            Assert.InRange(b.yMin, 360 + box.min.Y * 72 - 0.01f, 360 + box.max.Y * 72 + 0.01f);
        }
        Assert.All(quads, q => Assert.Equal(Color.white.ToBytes(), q.color));
    }

    [Fact]
    public void CharacterSizeScalesTheTextAndColourTintsIt()
    {
        MakeCamera();
        var tm = TextAt("Hi", TextAnchor.MiddleCenter);
        QuadBatch.Collect();
        var small = tm.bounds.size;
        tm.characterSize = 2;
        tm.color = Color.red;

        QuadBatch.Collect();

        Assert.Equal(small.X * 2, tm.bounds.size.X, 3);
        Assert.Equal(small.Y * 2, tm.bounds.size.Y, 3);
        // 20 font pixels at character size 2 stand about 4 units high (the line height is the font's).
        Assert.InRange(tm.bounds.size.Y, 3f, 6f);
        Assert.All(QuadBatch.lastFrameQuads, q => Assert.Equal(Color.red.ToBytes(), q.color));
    }

    [Fact]
    public void EmptyTextOrNoSizeDrawsNothing()
    {
        MakeCamera();
        TextAt("", TextAnchor.UpperLeft);
        TextAt("x", TextAnchor.UpperLeft, characterSize: 0);

        QuadBatch.Collect();

        Assert.Empty(QuadBatch.lastFrameQuads);
    }
}
