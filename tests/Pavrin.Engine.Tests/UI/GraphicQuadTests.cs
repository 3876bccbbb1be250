/*
 * Checks the quads that QuadBatch produces for UI graphics: their position, texture coordinates,
 * colour and draw order. The tests build canvases and images, call QuadBatch.Collect directly
 * instead of running a frame, and read lastFrameQuads. Another Collect replaces that result, so
 * tests that compare two states take what they need in between. Filled prepares the image for the
 * fill tests, and Area measures the quads they get back.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.UI;

public class GraphicQuadTests : UITestScene
{
    // An overlay canvas has one unit per pixel, so these rectangles are screen pixels.
    static Image Filled(Image.FillMethod method, int origin, float amount)
    {
        // The full rect spans x 100 to 180 and y 200 to 240; the expected values of the fill tests
        // are parts of it.
        var image = ImageAt("Filled", OverlayCanvas().transform, 100, 200, 80, 40);
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        return image;
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom, 1 from the right or top. Horizontal from the right
    /// at half starts at 100 + 40 = 140 and u runs from 0.5 to 1, so the texture is cut with the
    /// rect rather than squeezed into it. Corner v0 holds the lowest texture coordinates and v2 the
    /// highest.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 100, 200, 40, 40, 0, 0, 0.5f, 1)]
    [InlineData(Image.FillMethod.Horizontal, 1, 140, 200, 40, 40, 0.5f, 0, 0.5f, 1)]
    [InlineData(Image.FillMethod.Vertical, 0, 100, 200, 80, 20, 0, 0, 1, 0.5f)]
    [InlineData(Image.FillMethod.Vertical, 1, 100, 220, 80, 20, 0, 0.5f, 1, 0.5f)]
    public void LinearFillAtHalfCutsRectAndTextureAlike(Image.FillMethod method, int origin, float x, float y, float w, float h,
        float u, float v, float uw, float vh)
    {
        Filled(method, origin, 0.5f);

        QuadBatch.Collect();

        var quad = Assert.Single(QuadBatch.lastFrameQuads);
        Assert.Equal(new Rect(x, y, w, h), quad.bounds);
        Assert.Equal(new Vector2(u, v), quad.v0.uv);
        Assert.Equal(new Vector2(u + uw, v + vh), quad.v2.uv);
    }

    /// <summary>
    /// Half the area, 1600, could also come from the wrong side, so the x range of the quads is
    /// checked as well. The small margin allows for rounding in the cut points.
    /// </summary>
    [Theory]
    [InlineData(0, true, 100, 140)]   // from the bottom, clockwise: the left half
    [InlineData(0, false, 140, 180)]  // from the bottom, anticlockwise: the right half
    [InlineData(2, true, 140, 180)]   // from the top, clockwise: the right half
    public void RadialFillAtHalfCoversHalfTheRect(int origin, bool clockwise, float left, float right)
    {
        var image = Filled(Image.FillMethod.Radial360, origin, 0.5f);
        image.fillClockwise = clockwise;

        QuadBatch.Collect();

        var quads = QuadBatch.lastFrameQuads;
        Assert.Equal(80 * 40 / 2f, quads.Sum(Area), 1);
        foreach (var q in quads)
        {
            Assert.InRange(q.bounds.xMin, left - 1e-3f, right + 1e-3f);
            Assert.InRange(q.bounds.xMax, left - 1e-3f, right + 1e-3f);
        }
    }

    /// <summary>
    /// An empty fill gives no quad and a full one gives four, one per quarter. An eighth covers 80
    /// · 40 / 8 = 400, half of a 40 × 20 quarter, so the cut runs through the rect's corner. A true
    /// 45° cut would cover just 20 · 20 / 2 = 200.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.125f, 1)]
    [InlineData(1f, 4)]
    public void RadialFillAreaFollowsTheAmount(float amount, int quads)
    {
        Filled(Image.FillMethod.Radial360, 0, amount);

        QuadBatch.Collect();

        Assert.Equal(quads, QuadBatch.lastFrameQuads.Count);
        Assert.Equal(80 * 40 * amount, QuadBatch.lastFrameQuads.Sum(Area), 1);
    }

    /// <summary>
    /// Pixels are divided by the texture size: 16/64 and 8/32 give 0.25, (16 + 32)/64 and (8 +
    /// 16)/32 give 0.75. A RawImage's uvRect is already in texture coordinates. The last sprite
    /// would end at 40 + 32 = 72, beyond the 64 px width, and is refused.
    /// </summary>
    [Fact]
    public void SpriteRectBecomesTextureCoordinatesAndRawImageUsesItsUvRect()
    {
        var canvas = OverlayCanvas();
        var tex = new Texture2D(64, 32);
        var image = ImageAt("Sprite", canvas.transform, 0, 0, 10, 10);
        image.sprite = Sprite.Create(tex, new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.5f));
        var raw = Ui("Raw", canvas.transform).AddComponent<RawImage>();
        raw.texture = tex;
        raw.uvRect = new Rect(0.5f, 0, 0.5f, 0.25f);

        QuadBatch.Collect();

        var (s, r) = (QuadBatch.lastFrameQuads[0], QuadBatch.lastFrameQuads[1]);
        Assert.Equal((new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f)), (s.v0.uv, s.v2.uv));
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(1, 0.25f)), (r.v0.uv, r.v2.uv));
        Assert.Same(tex, s.texture);
        Assert.Throws<ArgumentException>(() => Sprite.Create(tex, new Rect(40, 0, 32, 16), Vector2.Zero));
    }

    /// <summary>
    /// The sorting layer outranks the order: "UI" with its untouched order still draws after 5 and
    /// 7 on the default layer. Within a canvas the walk goes depth first, so Child comes before
    /// Sibling. InHigh is created before InLow, which keeps creation order from passing by chance.
    /// Inactive objects and disabled images add no quads.
    /// </summary>
    [Fact]
    public void QuadsComeInHierarchyOrderAndCanvasesBySortingLayerThenOrder()
    {
        var ui = OverlayCanvas("UI");
        ui.sortingLayerName = "UI";
        var low = OverlayCanvas("Low");
        low.sortingOrder = 5;
        var high = OverlayCanvas("High");
        high.sortingOrder = 7;
        var parent = ImageAt("Parent", ui.transform, 0, 0, 10, 10, Color.red);
        ImageAt("Child", parent.transform, 0, 0, 10, 10, Color.green);
        ImageAt("Sibling", ui.transform, 0, 0, 10, 10, Color.blue);
        ImageAt("InHigh", high.transform, 0, 0, 10, 10, Color.white);
        ImageAt("InLow", low.transform, 0, 0, 10, 10, Color.black);
        var hidden = ImageAt("Hidden", ui.transform, 0, 0, 10, 10);
        hidden.sceneObject.SetActive(false);
        var off = ImageAt("Off", ui.transform, 0, 0, 10, 10);
        off.enabled = false;

        QuadBatch.Collect();

        var colours = QuadBatch.lastFrameQuads.Select(q => q.color).ToArray();
        Assert.Equal(new[] { Color.black, Color.white, Color.red, Color.green, Color.blue }.Select(c => c.ToBytes()), colours);
    }

    /// <summary>
    /// At first the popup draws at its place in Back's hierarchy, before InBack, and Front covers
    /// both. With its own order of 2 it moves past Front's 1 to the end.
    /// </summary>
    [Fact]
    public void NestedCanvasDrawsWithItsParentUnlessItOverridesSorting()
    {
        var back = OverlayCanvas("Back");
        var front = OverlayCanvas("Front");
        front.sortingOrder = 1;
        var nested = Ui("Popup", back.transform).AddComponent<Canvas>();
        ImageAt("InPopup", nested.transform, 0, 0, 10, 10, Color.red);
        ImageAt("InFront", front.transform, 0, 0, 10, 10, Color.blue);
        ImageAt("InBack", back.transform, 0, 0, 10, 10, Color.green);

        QuadBatch.Collect();
        // ToArray runs the lazy Select now, so this result does not depend on what the next
        // Collect does to the list.
        var together = QuadBatch.lastFrameQuads.Select(q => q.color).ToArray();
        nested.overrideSorting = true;
        nested.sortingOrder = 2;
        QuadBatch.Collect();
        var apart = QuadBatch.lastFrameQuads.Select(q => q.color).ToArray();

        Assert.Equal(new[] { Color.red, Color.green, Color.blue }.Select(c => c.ToBytes()), together);
        Assert.Equal(new[] { Color.green, Color.blue, Color.red }.Select(c => c.ToBytes()), apart);
    }

    /// <summary>
    /// The holder's offset and doubled scale must not reach the screen: the image keeps the rect it
    /// was given in canvas units.
    /// </summary>
    [Fact]
    public void RootCanvasUnderAPlainParentIsStillPlacedOverTheScreen()
    {
        var holder = new SceneObject("Holder");
        holder.transform.localPosition = new Vector3(50, 60, 0);
        holder.transform.localScale = new Vector3(2, 2, 1);
        var so = Ui("Canvas");
        so.transform.SetParent(holder.transform, false);
        so.AddComponent<Canvas>();
        ImageAt("Image", so.transform, 10, 20, 30, 40);

        QuadBatch.Collect();

        Assert.Equal(new Rect(10, 20, 30, 40), Round(Assert.Single(QuadBatch.lastFrameQuads).bounds));
    }

    /// <summary>
    /// Rect equality is exact, so rounding to three decimals removes the float error left after the
    /// parent's transform is undone.
    /// </summary>
    static Rect Round(Rect r) => new(MathF.Round(r.x, 3), MathF.Round(r.y, 3), MathF.Round(r.width, 3), MathF.Round(r.height, 3));

    [Fact]
    public void CameraCanvasQuadsLandInScreenPixels()
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(-1000, -1000, -1000);
        // The mask admits layer 5 alone, so the canvas object has to be on that layer to be drawn.
        cam.cullingMask = 1 << 5;
        var so = Ui("Canvas");
        so.layer = 5;
        var canvas = so.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        var scaler = so.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(640, 360);
        ImageAt("Image", so.transform, 10, 20, 30, 40);

        QuadBatch.Collect();
        var quad = Assert.Single(QuadBatch.lastFrameQuads);
        // Twice the reference size: every canvas unit is two pixels.
        Assert.Equal(20, quad.bounds.x, 2);
        Assert.Equal(40, quad.bounds.y, 2);
        Assert.Equal(60, quad.bounds.width, 2);
        Assert.Equal(80, quad.bounds.height, 2);
        Assert.Same(cam, QuadBatch.lastFramePasses[0].camera);

        // Nothing but the canvas object's layer changes here, so that layer decides whether the
        // camera draws its images.
        so.layer = 0;
        QuadBatch.Collect();
        Assert.Empty(QuadBatch.lastFrameQuads);
    }

    /// <summary>
    /// Assigning the same material again must not raise a second callback, and neither does adding
    /// the modifier, since the count is read after both. The modifier's output shows up in
    /// materialForRendering and keeps the keyword of the material it copied.
    /// </summary>
    [Fact]
    public void MaterialChangesAreReportedAndModifiersApplyInOrder()
    {
        var image = ImageAt("Image", OverlayCanvas().transform, 0, 0, 10, 10);
        var calls = 0;
        image.RegisterDirtyMaterialCallback(() => calls++);
        var mine = new Material("UI/Grey");
        mine.EnableKeyword("GREY");

        image.material = mine;
        image.material = mine;
        image.AddComponent<SwapMaterial>();

        Assert.Equal(1, calls);
        Assert.Same(Graphic.defaultGraphicMaterial.shaderName, new Material(Graphic.defaultGraphicMaterial).shaderName);
        Assert.Equal("UI/Grey+swapped", image.materialForRendering.shaderName);
        Assert.True(image.materialForRendering.IsKeywordEnabled("GREY"));
        Assert.True(mine.HasProperty("_Color") && mine.HasProperty("_MainTex"));
        Assert.False(mine.HasProperty("_Strength"));
    }

    sealed class SwapMaterial : Component, IMaterialModifier
    {
        /// <summary>
        /// Renames a copy, so the material assigned to the image keeps its own shader name.
        /// </summary>
        public Material GetModifiedMaterial(Material baseMaterial) =>
            new(baseMaterial) { shaderName = baseMaterial.shaderName + "+swapped" };
    }

    /// <summary>
    /// Uses the shoelace formula, which needs the corners in order around the edge. For a 40 × 20
    /// quad from the origin, going up first, the terms are 0, -800, -800 and 0, giving 1600 / 2 =
    /// 800. The absolute value makes the winding irrelevant, and a quad with two equal corners
    /// counts as a triangle.
    /// </summary>
    static float Area(Quad q)
    {
        Vector2[] p = [q.v0.position, q.v1.position, q.v2.position, q.v3.position];
        var sum = 0f;
        // The modulo joins the last corner back to the first and closes the outline.
        for (var i = 0; i < 4; i++) sum += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(sum) / 2;
    }
}
