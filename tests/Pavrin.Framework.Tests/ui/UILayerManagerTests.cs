/*
 * Checks the UI root that UILayerManager builds: its camera, canvas, seven numbered layers and
 * four black bars, and how these are fitted to the screen. Most tests create a manager at a chosen
 * window size and call SetPreferResolution, which sets the canvas scaling, pulls in the layer
 * anchors and sizes the bars. Results are read as logical units from the manager, as anchors from
 * the layers, or as pixels through ScreenRect and the UI camera. The first fit has to be called
 * explicitly; after it, a changed window size is followed in the next frame. The remaining tests
 * cover layer numbers, child handling, foreign canvases and UIStretch.
 */
using System.Numerics;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui;

/// <summary>
/// The limits passed to SetPreferResolution here are 4:3 and 20:9. With the reference of 1280 × 720
/// they allow a canvas up to 960 units high or 1600 units wide, and bars cover whatever goes beyond
/// that.
/// </summary>
public sealed class UILayerManagerTests : UIFixture
{
    [Fact]
    public void Creation_builds_the_camera_the_canvas_with_seven_layers_under_the_fill_and_the_event_system()
    {
        var manager = MakeManager(1280, 720);
        Assert.Same(manager, UILayerManager.instance);
        // Adding the one component creates three more root objects beside its own.
        Assert.Equal(["UI", "UICamera", "Canvas", "EventSystem"], Scene.roots.Select(r => r.name));

        var camera = manager.camera;
        Assert.Equal("UICamera", camera.name);
        Assert.Equal(new Vector3(-1000, -1000, -1000), camera.transform.position);
        Assert.Equal(CameraClearFlags.Depth, camera.clearFlags);
        Assert.Equal(Layer.UIMask, camera.cullingMask);
        Assert.Equal(200, camera.farClipPlane);
        Assert.True(camera.orthographic);

        var canvas = manager.GetCanvas();
        Assert.Equal(Layer.UI, canvas.sceneObject.layer);
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.renderMode);
        Assert.Same(camera, canvas.worldCamera);
        Assert.Equal(31, (int)canvas.additionalShaderChannels);
        Assert.Equal("UI", canvas.sortingLayerName);
        Assert.Equal(CanvasScaler.ScaleMode.ScaleWithScreenSize, canvas.GetComponent<CanvasScaler>()!.uiScaleMode);
        Assert.NotNull(canvas.GetComponent<GraphicRaycaster>());
        Assert.NotNull(SceneObject.Find("EventSystem")!.GetComponent<EventSystem>());

        var children = Enumerable.Range(0, canvas.transform.childCount).Select(i => canvas.transform.GetChild(i).name);
        // Siblings are drawn in order, so Fill has to come last for its bars to cover the layers.
        Assert.Equal(["SceneMovie", "Base", "View", "Top", "Tips", "Mask", "Warn", "Fill"], children);
        var fill = canvas.transform.Find("Fill")!;
        Assert.Equal(["Left", "Right", "Top", "Bottom"], Enumerable.Range(0, 4).Select(i => fill.GetChild(i).name));
        Assert.All(["Left", "Right", "Top", "Bottom"], n => Assert.Equal(Color.black, Bar(n).sceneObject.GetComponent<Image>()!.color));

        Assert.Equal([0, 1, 2, 3, 4, 5, 6], UILayerName.AllName);
        // A layer's number is also its position among the canvas children and so its drawing
        // order; inserting a child before the layers would break this.
        foreach (var number in UILayerName.AllName)
        {
            var layer = manager.GetLayer(number).GetTransform();
            Assert.Equal(UILayerFcatory.GetDesc(number), layer.name);
            Assert.Equal(number, layer.GetSiblingIndex());
            Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (layer.anchorMin, layer.anchorMax, layer.offsetMin, layer.offsetMax));
        }
        // The logical size stays zero until SetPreferResolution is called, so a reader of width or
        // height has to wait for the first fit.
        Assert.Equal((0f, 0f), (manager.width, manager.height));
        // Before any fit the bars take no room.
        Assert.All(["Left", "Right", "Top", "Bottom"], n => Assert.Equal(0, Bar(n).rect.width * Bar(n).rect.height));
    }

    [Fact]
    public void A_second_manager_is_refused_with_the_singleton_message()
    {
        var first = MakeManager(1280, 720);
        new SceneObject("Another").AddComponent<UILayerManager>();
        Assert.Same(first, UILayerManager.instance);
        // The refusal arrives as a logged exception and not as one thrown out of AddComponent, so
        // the test reads the log. The second manager must also build no canvas of its own.
        Assert.Contains(logged, l => l.type == LogType.Exception && l.text.EndsWith("This is a singleton, type is UILayerManager."));
        Assert.Single(Scene.roots, r => r.name == "Canvas");
    }

    /// <summary>
    /// At 2400 × 1000 the height is held at 720, so the width is 2400 · 0.72 = 1728; 128 units
    /// beyond 1600 make 64 per side, and 64 / 1728 = 0.037037. At 1250 × 1000 the width is held at
    /// 1280, so the height is 1024; 64 units beyond 960 make 32 per side, and 32 / 1024 = 0.03125.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float> Fits => new()
    {
        // screen, match, logical width and height, layer anchors x and y (min; max is 1 − min)
        { 2400, 1000, 1, 1728, 720, 0.037037f, 0 },   // aspect 2.4: 64-unit bars left and right
        { 1250, 1000, 0, 1280, 1024, 0, 0.03125f },   // aspect 1.25: 32-unit bars above and below
        { 1280, 720, 0, 1280, 720, 0, 0 },            // exactly 16:9 follows the width
        { 2000, 1000, 1, 1440, 720, 0, 0 },           // 2:1, within 1600 units
        { 2000, 900, 1, 1600, 720, 0, 0 },            // 20:9 is exactly the widest design: no bars
        { 1024, 768, 0, 1280, 960, 0, 0 },            // 4:3 is exactly the tallest design: no bars
    };

    [Theory, MemberData(nameof(Fits))]
    public void SetPreferResolution_fits_the_canvas_and_pulls_the_layers_in_past_the_limits(
        int screenWidth, int screenHeight, float match, float width, float height, float marginX, float marginY)
    {
        var manager = MakeManager(screenWidth, screenHeight);
        manager.SetPreferResolution(1.3333334f, 2.2222223f);
        var scaler = manager.GetCanvas().GetComponent<CanvasScaler>()!;
        Assert.Equal(new Vector2(1280, 720), scaler.referenceResolution);
        // 0 scales by width and 1 by height. The switch lies just above 16:9, which itself still
        // follows the width.
        Assert.Equal(match, scaler.matchWidthOrHeight);
        Assert.Equal(width, manager.width, 0.01f);
        Assert.Equal(height, manager.height, 0.01f);
        foreach (var number in UILayerName.AllName)
        {
            var layer = manager.GetLayer(number).GetTransform();
            AssertNear(new Vector2(marginX, marginY), layer.anchorMin);
            AssertNear(new Vector2(1 - marginX, 1 - marginY), layer.anchorMax);
        }
        // Exact zero where the limit is met exactly: the comparisons are strictly greater.
        var side = marginX == 0 ? 0 : marginX * width;
        // The margins are fractions of the canvas, so they are multiplied by the logical size to
        // get the bar thickness in units.
        var topBottom = marginY == 0 ? 0 : marginY * height;
        Assert.All(["Left", "Right"], n => Assert.Equal(side, Bar(n).sizeDelta.X, marginX == 0 ? 0 : 0.01f));
        Assert.All(["Top", "Bottom"], n => Assert.Equal(topBottom, Bar(n).sizeDelta.Y, marginY == 0 ? 0 : 0.01f));
        // Fill keeps the whole canvas while the layers are pulled in; if it shrank with them, the
        // bars would no longer reach the screen edges.
        var fill = (RectTransform)Bar("Left").parent!;
        Assert.Equal((Vector2.Zero, Vector2.One), (fill.anchorMin, fill.anchorMax));
        // The manager's width and height are right as soon as the call returns, but the canvas
        // rectangle is read only after a frame has applied the scaling.
        Frames(1);
        // The canvas itself is the logical size.
        AssertNear(new Vector2(width, height), ((RectTransform)manager.GetCanvas().transform).rect.size, 0.05f);
    }

    [Fact]
    public void At_aspect_2_4_the_side_bars_cover_64_units_each_and_the_layers_the_band_between()
    {
        var manager = MakeManager(2400, 1000);
        manager.SetPreferResolution(1.3333334f, 2.2222223f);
        var cam = manager.camera;
        // 1000 / 720 pixels per unit: 64 units are 88.9 pixels.
        AssertNear(new Vector4(0, 0, 88.889f, 1000), ScreenRect(Bar("Left"), cam));
        // The right bar starts at 2400 − 88.889 = 2311.111 pixels, which is also where the layers
        // end.
        AssertNear(new Vector4(2311.111f, 0, 2400, 1000), ScreenRect(Bar("Right"), cam));
        Assert.Equal(0, Bar("Top").rect.height);
        Assert.Equal(0, Bar("Bottom").rect.height);
        AssertNear(new Vector4(88.889f, 0, 2311.111f, 1000), ScreenRect(manager.GetLayer(UILayerName.Warn).GetTransform(), cam));
    }

    /// <summary>
    /// Screen y counts up from the bottom edge, so the top bar spans 1000 − 31.25 = 968.75 to 1000.
    /// </summary>
    [Fact]
    public void At_aspect_1_25_the_top_and_bottom_bars_cover_32_units_each_and_the_layers_the_band_between()
    {
        var manager = MakeManager(1250, 1000);
        manager.SetPreferResolution(1.3333334f, 2.2222223f);
        var cam = manager.camera;
        // 1250 / 1280 pixels per unit: 32 units are 31.25 pixels.
        AssertNear(new Vector4(0, 968.75f, 1250, 1000), ScreenRect(Bar("Top"), cam));
        AssertNear(new Vector4(0, 0, 1250, 31.25f), ScreenRect(Bar("Bottom"), cam));
        Assert.Equal(0, Bar("Left").rect.width);
        AssertNear(new Vector4(0, 31.25f, 1250, 968.75f), ScreenRect(manager.GetLayer(UILayerName.View).GetTransform(), cam));
    }

    [Fact]
    public void A_later_call_keeps_the_earlier_bars_while_a_resized_window_gets_a_fresh_fit_in_the_next_frame()
    {
        var manager = MakeManager(2400, 1000);
        manager.SetPreferResolution(1.3333334f, 2.2222223f);
        var view = manager.GetLayer(UILayerName.View).GetTransform();

        Window.SetHeadlessSize(1250, 1000);
        // A direct call adds the bars the new size needs but does not clear old ones: Left keeps
        // its 64 units from 2400 × 1000 while Top gets 32.
        manager.SetPreferResolution(1.3333334f, 2.2222223f);
        Assert.Equal(64, Bar("Left").sizeDelta.X, 0.001f);
        Assert.Equal(32, Bar("Top").sizeDelta.Y, 0.001f);
        Assert.Equal(0.03125f, view.anchorMin.Y, 0.0001f);
        Frames(1); // the call itself saw this size: nothing to follow
        Assert.Equal(64, Bar("Left").sizeDelta.X, 0.001f);

        Window.SetHeadlessSize(2000, 1000);
        // Following a resize starts afresh. 2000 × 1000 lies within both limits, so all four bars
        // and the layer margins go back to zero.
        Frames(1);
        Assert.Equal((1440f, 720f), (manager.width, manager.height));
        Assert.All(["Left", "Right", "Top", "Bottom"], n => Assert.Equal(Vector2.Zero, Bar(n).sizeDelta));
        Assert.Equal((Vector2.Zero, Vector2.One), (view.anchorMin, view.anchorMax));

        Window.SetHeadlessSize(1250, 1000);
        Frames(1);
        AssertNear(new Vector4(0, 968.75f, 1250, 1000), ScreenRect(Bar("Top"), manager.camera));
        AssertNear(new Vector4(0, 31.25f, 1250, 968.75f), ScreenRect(view, manager.camera));
        // Unlike after the direct call above, the same window size now leaves no side bars,
        // because the fit began from a cleared state.
        Assert.Equal(Vector2.Zero, Bar("Left").sizeDelta);
    }

    /// <summary>
    /// The manager has no limits to apply until SetPreferResolution has been called once, so a
    /// resize before that leaves size and bars at zero.
    /// </summary>
    [Fact]
    public void Without_a_first_fit_a_resize_fits_nothing()
    {
        var manager = MakeManager(1280, 720);
        Window.SetHeadlessSize(2400, 1000);
        Frames(2);
        Assert.Equal((0f, 0f), (manager.width, manager.height));
        Assert.Equal(Vector2.Zero, Bar("Left").sizeDelta);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void Layer_numbers_outside_0_to_6_are_out_of_range(int number)
    {
        var manager = MakeManager(1280, 720);
        Assert.Throws<IndexOutOfRangeException>(() => manager.GetLayer(number));
        Assert.Throws<IndexOutOfRangeException>(() => UILayerFcatory.GetDesc(number));
        Assert.Throws<IndexOutOfRangeException>(() => UILayerFcatory.CreateUILayer(number, (RectTransform)manager.GetCanvas().transform));
        // Seven layers and Fill make eight children; the failed CreateUILayer call must not leave
        // a ninth behind.
        Assert.Equal(8, manager.GetCanvas().transform.childCount);
    }

    [Fact]
    public void AddChild_reparents_last_with_or_without_the_world_position_and_RemoveChild_leaves_the_child_alive_at_the_root()
    {
        var manager = MakeManager(1280, 720);
        Frames(1);
        var view = manager.GetLayer(UILayerName.View);
        var first = new SceneObject("First");
        view.AddChild(first.transform, false);
        var child = new SceneObject("Child");
        child.transform.position = new Vector3(3, 4, 0);

        // With false the local position keeps its numbers and the world position changes, since it
        // is now measured from a layer under the canvas.
        view.AddChild(child.transform, false);
        Assert.Same(view.GetTransform(), child.transform.parent);
        Assert.Equal(1, child.transform.GetSiblingIndex());
        Assert.Equal(new Vector3(3, 4, 0), child.transform.localPosition);
        Assert.NotEqual(new Vector3(3, 4, 0), child.transform.position);

        var kept = new SceneObject("Kept");
        kept.transform.position = new Vector3(3, 4, 0);
        manager.GetLayer(UILayerName.Warn).AddChild(kept.transform, true);
        // Keeping the world position means converting it through the canvas scale and an offset of
        // about a thousand units, so the result is compared with a tolerance.
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0), kept.transform.position) < 1e-3f);

        view.SetAsFirstSibling(child.transform);
        Assert.Equal(["Child", "First"], new[] { view.GetTransform().GetChild(0).name, view.GetTransform().GetChild(1).name });
        view.SetAsLastSibling(child.transform);
        Assert.Equal(1, child.transform.GetSiblingIndex());

        // RemoveChild only detaches: the object moves to the scene root and stays alive, and
        // destroying it is left to the caller.
        view.RemoveChild(child.transform);
        Assert.Null(child.transform.parent);
        Assert.True(EngineObject.IsAlive(child));
        Assert.Contains(child, Scene.roots);
    }

    /// <summary>
    /// The move is made within the child's own parent. The layer neither checks that the child
    /// belongs to it nor takes it over.
    /// </summary>
    [Fact]
    public void Sibling_moves_work_on_a_child_of_another_parent()
    {
        var manager = MakeManager(1280, 720);
        var parent = new SceneObject("Elsewhere");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.transform.SetParent(parent.transform);
        b.transform.SetParent(parent.transform);
        manager.GetLayer(UILayerName.Base).SetAsFirstSibling(b.transform);
        Assert.Equal((0, 1), (b.transform.GetSiblingIndex(), a.transform.GetSiblingIndex()));
        Assert.Same(parent.transform, b.transform.parent);
    }

    /// <summary>
    /// The anchors are the edges of the design band as fractions of the canvas. At 1280 × 720 the
    /// band is 960 high on a canvas of 720, so it starts at (720 − 960) / 2 = −120, and −120 / 720
    /// = −1/6.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2> CanvasRects => new()
    {
        { 2400, 1000, new Vector2(0.037037f, 0), new Vector2(0.962963f, 1) },
        { 1250, 1000, new Vector2(0, 0.03125f), new Vector2(1, 0.96875f) },
        // Lower than 960 units: the rectangle reaches beyond the canvas.
        { 1280, 720, new Vector2(0, -1 / 6f), new Vector2(1, 1 + 1 / 6f) },
    };

    [Theory, MemberData(nameof(CanvasRects))]
    public void SetCanvasToPreferResolution_gives_the_root_scaling_and_puts_the_band_on_the_root_canvas(
        int screenWidth, int screenHeight, Vector2 min, Vector2 max)
    {
        var manager = MakeManager(screenWidth, screenHeight);
        manager.SetPreferResolution(1.3333334f, 2.2222223f);
        var other = new SceneObject("Popup", new RectTransform());
        var canvas = other.AddComponent<Canvas>();
        var scaler = other.AddComponent<CanvasScaler>();
        // A value far from 1280 × 720 proves that the call overwrites it.
        scaler.referenceResolution = new Vector2(10, 10);

        manager.SetCanvasToPreferResolution(canvas);
        Assert.Equal(new Vector2(1280, 720), scaler.referenceResolution);
        Assert.Equal(manager.GetCanvas().GetComponent<CanvasScaler>()!.matchWidthOrHeight, scaler.matchWidthOrHeight);
        // The scaling goes to the canvas passed in, but the band's anchors are set on the
        // manager's own root canvas.
        var root = (RectTransform)manager.GetCanvas().transform;
        AssertNear(min, root.anchorMin);
        AssertNear(max, root.anchorMax);
    }

    /// <summary>
    /// The scaling is written to a CanvasScaler on the given canvas, so the caller has to add one
    /// first; the call does not create it.
    /// </summary>
    [Fact]
    public void SetCanvasToPreferResolution_refuses_a_canvas_without_a_scaler()
    {
        var manager = MakeManager(1280, 720);
        var canvas = new SceneObject("Bare", new RectTransform()).AddComponent<Canvas>();
        Assert.Throws<InvalidOperationException>(() => manager.SetCanvasToPreferResolution(canvas));
    }

    [Fact]
    public void UIStretch_keeps_a_tenth_of_the_width_free_on_each_side()
    {
        var parent = new SceneObject("Parent", new RectTransform());
        ((RectTransform)parent.transform).sizeDelta = new Vector2(1000, 500);
        var holder = new SceneObject("Holder", new RectTransform());
        // The parent is set before UIStretch is added, because the stretch is measured against the
        // parent and is already in place without a frame.
        holder.transform.SetParent(parent.transform, false);
        var stretch = holder.AddComponent<UIStretch>();
        var rt = (RectTransform)holder.transform;
        Assert.Equal(0.1f, stretch.GetFringePersent());
        // A tenth of 1000 is 100 per side, which leaves 800; the height is not reduced. The
        // offsets stay zero, so the margin lies in the anchors and scales with the parent.
        AssertNear(new Vector2(800, 500), rt.rect.size, 0.01f);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rt.offsetMin, rt.offsetMax));
    }
}
