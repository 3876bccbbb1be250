/*
 * Checks what adding a Starter does to the camera, ScreenUtil and the UI root, and what StartApp
 * then does with the splash. MakeStarter sets the window size and creates the tagged main camera
 * before the Starter, because the fit happens while the component is added; no test here runs a
 * frame. The test without a main camera builds its Starter by hand and reads the logged error, as
 * does the one for a splash that has no picture.
 */
using System.Numerics;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui;

/// <summary>What the Starter does to the screen when it is created and when the sequence starts: the main
/// camera's fit, the recorded screen measurements, the UI root's fit and the splash on the View layer.</summary>
public sealed class StarterScreenFitTests : UIFixture
{
    static (Starter starter, Camera camera) MakeStarter(int screenWidth, int screenHeight)
    {
        Window.SetHeadlessSize(screenWidth, screenHeight);
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        var component = camera.AddComponent<Camera>();
        return (new SceneObject("Starter").AddComponent<Starter>(), component);
    }

    /// <summary>
    /// The half height is 6.4 / aspect up to 16:9 and 3.6 beyond it: 6.4 / 1.3333 = 4.8. At 1250 ×
    /// 1000 it uses the real aspect, 6.4 / 1.25 = 5.12, while the recorded PreferAspect is clamped
    /// to 1.3333.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 3.6f, 1.7777778f)]   // exactly 16:9: the width formula, practically 3.6
    [InlineData(1024, 768, 4.8f, 1.3333334f)]   // 4:3
    [InlineData(2000, 1000, 3.6f, 2.0f)]        // 2:1
    [InlineData(2400, 1000, 3.6f, 2.2222223f)]  // wider than the range: aspect clamped
    [InlineData(1250, 1000, 5.12f, 1.3333334f)] // narrower than the range: aspect clamped
    public void Creation_fits_the_main_camera_and_records_the_screen(int screenWidth, int screenHeight, float halfHeight, float preferAspect)
    {
        var (_, camera) = MakeStarter(screenWidth, screenHeight);
        Assert.Equal(halfHeight, camera.orthographicSize, 0.0001f);
        Assert.Equal(preferAspect, ScreenUtil.PreferAspect, 0.000001f);
        Assert.Equal((screenWidth, screenHeight), ((int)ScreenUtil.Width, (int)ScreenUtil.Height));
        // The preferred area's top-right corner: the whole height, and the clamped width about the centre.
        var aspect = (float)screenWidth / screenHeight;
        // For 2400 × 1000 this is (2.2222 / 2.4 + 1) · 1200 = 2311.1, inside the right edge. For
        // 1250 × 1000 it is (1.3333 / 1.25 + 1) · 625 = 1291.7, which lies beyond the screen.
        Assert.Equal((preferAspect / aspect + 1) * screenWidth / 2, ScreenUtil.PreferWidth, 0.01f);
        Assert.Equal(screenHeight, ScreenUtil.PreferHeight, 0.01f);
    }

    [Fact]
    public void The_UI_root_comes_first_and_is_fitted_at_creation()
    {
        var (starter, _) = MakeStarter(2400, 1000);
        var components = starter.sceneObject.GetComponents<Component>();
        // The first component after the transform and the Starter itself.
        Assert.IsType<UILayerManager>(components[2]);
        Assert.True(components.IndexOf(UILayerManager.instance!) < components.IndexOf(Scheduler.instance!));
        Assert.Equal(1728f, UILayerManager.instance!.width, 0.01f);
        Assert.Equal(720f, UILayerManager.instance.height);
        // The logical width 1728 exceeds the widest design of 1600 by 128, which is split into two
        // bars of 64.
        Assert.Equal(64, Bar("Left").sizeDelta.X, 0.01f);
    }

    [Fact]
    public void Without_a_main_camera_the_UI_camera_is_left_alone_and_the_fault_is_logged()
    {
        Window.SetHeadlessSize(1024, 768);
        new SceneObject("Starter").AddComponent<Starter>();
        Assert.Equal(5f, UILayerManager.instance!.camera.orthographicSize);
        Assert.Contains(logged, l => l.type == LogType.Error && l.text.Contains("no main camera"));
        // The measurements and the UI fit do not depend on the main camera: 1024 / 768 is still
        // recorded, and the height is 1280 · 768 / 1024 = 960.
        Assert.Equal(1.3333334f, ScreenUtil.PreferAspect);
        Assert.Equal(960f, UILayerManager.instance.height, 0.01f);
    }

    [Fact]
    public void StartApp_shows_the_splash_on_the_View_layer_with_its_picture_as_high_as_the_layer()
    {
        var (starter, _) = MakeStarter(1250, 1000);
        var template = new SceneObject("Splash", new RectTransform());
        var picture = new SceneObject("Image", new RectTransform());
        picture.transform.SetParent(template.transform, false);
        ((RectTransform)picture.transform).sizeDelta = new Vector2(200, 100);
        template.SetActive(false);
        starter.splash = template;

        starter.StartApp();
        var view = UILayerManager.instance!.GetLayer(UILayerName.View).GetTransform();
        var splash = view.Find("Splash(Clone)");
        Assert.NotNull(splash);
        // The last sibling is drawn over the others in its layer, so the splash covers what was
        // there before.
        Assert.Equal(view.childCount - 1, splash.GetSiblingIndex());
        var image = (RectTransform)splash.Find("Image")!;
        // The logical height is 1000 · 1280 / 1250 = 1024, and the width follows from the
        // picture's own 2:1 shape (200 × 100).
        AssertNear(new Vector2(2048, 1024), image.rect.size, 0.01f);
        Assert.Equal(Vector3.Zero, splash.localPosition);
    }

    [Fact]
    public void A_splash_without_its_picture_is_logged_and_still_shown()
    {
        var (starter, _) = MakeStarter(1280, 720);
        var template = new SceneObject("Plain", new RectTransform());
        template.SetActive(false);
        starter.splash = template;
        starter.StartApp();
        // The missing "Image" child costs only the resizing: the clone is on the View layer all
        // the same.
        Assert.NotNull(UILayerManager.instance!.GetLayer(UILayerName.View).GetTransform().Find("Plain(Clone)"));
        Assert.Contains(logged, l => l.type == LogType.Error && l.text.Contains("\"Image\""));
    }
}
