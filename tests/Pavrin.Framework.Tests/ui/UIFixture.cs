using System.Numerics;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui;

/// <summary>A fresh engine with a headless screen of a chosen size (put back to 1280 × 720 afterwards) and
/// helpers to read where UI rectangles land on the screen.</summary>
public abstract class UIFixture : FolderFixture
{
    protected static UILayerManager MakeManager(int screenWidth, int screenHeight)
    {
        Window.SetHeadlessSize(screenWidth, screenHeight);
        return new SceneObject("UI").AddComponent<UILayerManager>();
    }

    /// <summary>The rectangle's screen area in pixels, seen through <paramref name="camera"/>: (xMin, yMin, xMax, yMax).</summary>
    protected static Vector4 ScreenRect(RectTransform rt, Camera camera)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var a = camera.WorldToScreenPoint(corners[0]);
        var b = camera.WorldToScreenPoint(corners[2]);
        return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    protected static void AssertNear(Vector4 expected, Vector4 actual, float tolerance = 0.05f) =>
        Assert.True(Vector4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static RectTransform Bar(string name) => (RectTransform)SceneObject.Find("Canvas/Fill/" + name)!.transform;

    public override void Dispose()
    {
        Window.SetHeadlessSize(1280, 720);
        base.Dispose();
    }
}
