/*
 * Checks how a CanvasScaler turns the screen size into a canvas scale factor, and how the canvas
 * is then sized and placed. CameraCanvas builds a canvas that scales against a 1280 × 720
 * reference and is drawn by its own camera. The tests set the headless window size and the
 * matching rule, then read the scale, rect or corners back. A resize after the canvas has been
 * laid out needs a frame before it shows.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.UI;

public class CanvasScalerTests : UITestScene
{
    (Canvas canvas, CanvasScaler scaler, Camera cam) CameraCanvas()
    {
        // The camera stands far from the origin, so a canvas that failed to follow it would miss
        // the expected position by about a thousand units.
        var cam = new SceneObject("UICamera").AddComponent<Camera>();
        cam.transform.position = new Vector3(-1000, -1000, -1000);
        var so = Ui("Canvas");
        var canvas = so.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        var scaler = so.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        return (canvas, scaler, cam);
    }

    /// <summary>
    /// For 2400 × 1000 the ratios are 2400/1280 = 1.875 and 1000/720 = 1.3889. Halfway, the
    /// logarithmic blend gives √(1.875 · 1.3889) = 1.6137, where a linear mean would give 1.6319.
    /// The canvas size is the screen divided by the scale: 2400/1.6137 = 1487.2.
    /// </summary>
    [Theory]
    // screen, match, scale, canvas size
    [InlineData(2400, 1000, 0f, 1.875f, 1280f, 533.333f)]
    [InlineData(2400, 1000, 1f, 1.388889f, 1728f, 720f)]
    [InlineData(2400, 1000, 0.5f, 1.613743f, 1487.22f, 619.68f)]
    [InlineData(1250, 1000, 0f, 0.9765625f, 1280f, 1024f)]
    [InlineData(1250, 1000, 1f, 1.388889f, 900f, 720f)]
    [InlineData(1600, 900, 0f, 1.25f, 1280f, 720f)]
    [InlineData(1600, 900, 1f, 1.25f, 1280f, 720f)]
    [InlineData(1280, 720, 0.3f, 1f, 1280f, 720f)]
    public void ScaleBlendsWidthAndHeightRatiosLogarithmically(int w, int h, float match, float scale, float canvasW, float canvasH)
    {
        Window.SetHeadlessSize(w, h);
        var (canvas, scaler, _) = CameraCanvas();
        scaler.matchWidthOrHeight = match;

        Assert.Equal(scale, canvas.scaleFactor, 4);
        var size = canvas.rectTransform!.rect.size;
        Assert.Equal(canvasW, size.X, 1);
        Assert.Equal(canvasH, size.Y, 1);
    }

    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 1.388889f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 1.875f)]
    public void ExpandAndShrinkTakeTheSmallerAndTheLargerRatio(CanvasScaler.ScreenMatchMode mode, float scale)
    {
        var scaler = Ui("Canvas").AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.screenMatchMode = mode;

        Assert.Equal(scale, scaler.ScaleFor(new Vector2(2400, 1000)), 4);
    }

    /// <summary>
    /// The plane lies 100 in front of the camera's z of -1000, hence -900. A layer stretched over
    /// the canvas must project to the screen's own corners, which ties the canvas scale to the
    /// camera's view.
    /// </summary>
    [Fact]
    public void CameraCanvasFillsTheViewAtThePlaneDistance()
    {
        Window.SetHeadlessSize(2400, 1000);
        var (canvas, scaler, cam) = CameraCanvas();
        scaler.matchWidthOrHeight = 1;
        canvas.planeDistance = 100;
        var layer = Rt(Ui("Layer", canvas.transform));
        layer.anchorMin = Vector2.Zero;
        layer.anchorMax = Vector2.One;
        layer.offsetMin = layer.offsetMax = Vector2.Zero;
        var corners = new Vector3[4];

        layer.GetWorldCorners(corners);

        AssertNear(new Vector3(-1000, -1000, -900), canvas.transform.position);
        AssertNear(new Vector3(0, 0, 100), cam.WorldToScreenPoint(corners[0]));
        AssertNear(new Vector3(2400, 1000, 100), cam.WorldToScreenPoint(corners[2]));
        Assert.Equal(10f, corners[1].Y - corners[0].Y, 3); // twice the orthographic size
    }

    [Fact]
    public void CanvasFollowsAScreenResizeInTheNextFrame()
    {
        var (canvas, scaler, _) = CameraCanvas();
        scaler.matchWidthOrHeight = 1;
        Assert.Equal(new Vector2(1280, 720), canvas.rectTransform!.rect.size);

        Window.SetHeadlessSize(2400, 1000);
        // The scale is now 1000/720, so the width becomes 2400/1.3889 = 1728.
        Frames(1);

        Assert.Equal(1728f, canvas.rectTransform.rect.width, 1);
    }

    /// <summary>
    /// A factor of 2 halves the 1280 × 720 screen to 640 × 360 units. The canvas sits at the
    /// screen's centre in pixels and its transform carries the factor.
    /// </summary>
    [Fact]
    public void ConstantPixelSizeUsesTheGivenFactorOnAnOverlayCanvas()
    {
        var canvas = OverlayCanvas();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.scaleFactor = 2;

        Assert.Equal(new Vector2(640, 360), canvas.rectTransform!.rect.size);
        AssertNear(new Vector3(640, 360, 0), canvas.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), canvas.transform.localScale);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}
