/*
 * Checks how the paged slider lays out pages and tabs, moves its strip and calls the page hooks. A
 * test adds pages with AddPages, goes to a start page with GoTo, acts with the simulated mouse,
 * runs frames by hand until the glide is over, and compares the state through AssertOn. The
 * strip's x is the main measure: page i is in view at −600 × i. Selection changes as soon as a tab
 * is clicked, while focus waits for the glide to end, so many checks depend on how many frames
 * have run.
 */
using System.Numerics;
using System.Text;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui;

/// <summary>The paged slider from a template on the View layer, with pages 600 units wide, dragged and its
/// tabs clicked with the simulated mouse through the event system, on the manual clock (1/30 s a frame).</summary>
public sealed class HorizonalSliderTests : WidgetFixture
{
    /// <summary>
    /// Has to equal the width of the Pages node in the template, since the expected strip positions
    /// are multiples of it.
    /// </summary>
    const float PageWidth = 600;

    /// <summary>
    /// Becomes valid JSON only after TAB_1 and TAB_2 are replaced by the output of Tab. Pages is
    /// the strip that moves; the two children of Progress are the samples from which the slider
    /// clones its tabs.
    /// </summary>
    const string Template = """
    {
      "name": "Slider",
      "rect": { "sizeDelta": [600, 400] },
      "components": [{ "type": "Framework.HorizonalSliderComponent" }],
      "children": [
        { "name": "Pages", "rect": { "anchoredPosition": [0, 50], "sizeDelta": [600, 300] } },
        {
          "name": "Progress",
          "rect": { "anchoredPosition": [0, -170], "sizeDelta": [600, 40] },
          "children": [TAB_1, TAB_2]
        }
      ]
    }
    """;

    /// <summary>
    /// Only the tab's own image takes raycasts; the Select and UnSelect images on top of it are
    /// switched off for them, so a click reaches the tab. Select starts inactive, which is the
    /// unselected look.
    /// </summary>
    static string Tab(string name, float x) => $$"""
    {
      "name": "{{name}}",
      "rect": { "anchoredPosition": [{{x}}, 4], "sizeDelta": [30, 30] },
      "components": [{ "type": "Engine.Image", "fields": { "color": [1, 1, 1, 0.2] } }],
      "children": [
        { "name": "Select", "active": false, "rect": { "sizeDelta": [30, 30] }, "components": [{ "type": "Engine.Image", "fields": { "raycastTarget": false } }] },
        { "name": "UnSelect", "rect": { "sizeDelta": [20, 20] }, "components": [{ "type": "Engine.Image", "fields": { "raycastTarget": false } }] }
      ]
    }
    """;

    /// <summary>A page that notes its hooks.</summary>
    public sealed class NotingPage : PageUnit
    {
        /// <summary>
        /// Hooks in the order they came, so a test can check that one was called once, last or not
        /// at all.
        /// </summary>
        public readonly List<string> calls = new();
        protected override void OnInit() => calls.Add("init");
        protected override void OnShow() => calls.Add("show");
        protected override void OnHide() => calls.Add("hide");
        protected override void OnFocus() => calls.Add("focus");
        protected override void OnUnFocus() => calls.Add("unfocus");
        protected override void OnDispose() => calls.Add("dispose");
    }

    readonly HorizonalSliderComponent _slider;

    public HorizonalSliderTests() : this(1280, 720) { }

    /// <summary>
    /// The screen is as wide in pixels as the canvas is in units, 1280, so in these tests a drag of
    /// 100 pixels moves the strip by 100 units.
    /// </summary>
    HorizonalSliderTests(int width, int height) : base(width, height)
    {
        var json = Template.Replace("TAB_1", Tab("Tab_1", -20)).Replace("TAB_2", Tab("Tab_2", 40));
        _slider = new ObjectTemplate("Slider", Encoding.UTF8.GetBytes(json)).Instantiate(ViewLayer).GetComponent<HorizonalSliderComponent>()!;
    }

    /// <summary>
    /// Builds n pages and adds them in order, so pages[i] belongs to tab i. Nothing is selected
    /// afterwards; tests that need a start page call GoTo.
    /// </summary>
    NotingPage[] AddPages(int n)
    {
        var pages = new NotingPage[n];
        for (var i = 0; i < n; i++)
        {
            var so = new SceneObject("Page" + i, new RectTransform());
            ((RectTransform)so.transform).sizeDelta = new Vector2(PageWidth, 300);
            so.AddComponent<Image>();
            pages[i] = so.AddComponent<NotingPage>();
            _slider.AddPage(pages[i]);
        }
        return pages;
    }

    /// <summary>
    /// 0 with the first page in view, −600 with the second, −1200 with the third.
    /// </summary>
    float StripX => _slider.pagesTransform.anchoredPosition.X;

    /// <summary>
    /// Measured from the strip's parent plus the strip's own offset of 50, so the point stays put
    /// on screen while the strip slides. The 50 is in pixels and fits only where a pixel is one
    /// unit.
    /// </summary>
    Vector2 StripCentre => ScreenPoint(_slider.pagesTransform.parent!) + new Vector2(0, 50);

    Vector2 TabPoint(int i) => ScreenPoint(_slider.tabs[i].transform);

    /// <summary>
    /// Nine frames are 0.3 s, which outlasts the 0.2 s glide of six frames.
    /// </summary>
    void Glide() => Frames(9);

    /// <summary>Clicks tab <paramref name="i"/> and lets the glide end.</summary>
    void GoTo(int i)
    {
        Tap(TabPoint(i));
        Glide();
        Assert.Equal(i, _slider.SelectIndex);
    }

    /// <summary>
    /// Holds only after the glide has ended, because it wants the strip at rest and the page
    /// focused. It also checks the other pages and tabs, so a second focused page or a tab left
    /// selected fails here.
    /// </summary>
    void AssertOn(int index, NotingPage[] pages)
    {
        Assert.Equal(index, _slider.SelectIndex);
        Assert.Equal(-PageWidth * index, StripX, 3);
        Assert.False(_slider.isGliding);
        for (var i = 0; i < pages.Length; i++)
        {
            Assert.Equal(i == index, pages[i].IsFocusing);
            Assert.Equal(i == index, _slider.tabs[i].IsSelected);
            Assert.Equal(i == index, _slider.tabs[i].transform.Find("Select")!.sceneObject.activeSelf);
            Assert.Equal(i != index, _slider.tabs[i].transform.Find("UnSelect")!.sceneObject.activeSelf);
        }
    }

    [Fact]
    public void Added_pages_lie_a_page_apart_hidden_each_with_a_tab_and_nothing_is_selected()
    {
        var pages = AddPages(3);

        Assert.Equal([0f, 600, 1200], pages.Select(p => ((RectTransform)p.transform).anchoredPosition.X));
        Assert.All(pages, p => Assert.Same(_slider.pagesTransform, p.transform.parent));
        // Adding a page calls hide without a show before it, and every later hook list in these
        // tests starts with this pair.
        Assert.All(pages, p => Assert.Equal(["init", "hide"], p.calls));
        Assert.All(pages, p => Assert.False(p.IsShowing || p.IsFocusing));
        Assert.Equal([0, 1, 2], _slider.tabs.Select(t => t.Index));
        Assert.Equal(-1, _slider.SelectIndex);
        // The sample tabs are hidden; the clones are shown and start unselected, as the template shows them.
        Assert.False(_slider.transform.Find("Progress/Tab_1")!.sceneObject.activeSelf);
        Assert.All(_slider.tabs, t => Assert.True(t.sceneObject.activeSelf && !t.IsSelected));
    }

    public static TheoryData<int, float[]> TabRows => new()
    {
        // tab count, their x: centred on the sample tabs' midpoint (10), the samples' spacing (60) apart
        { 1, [10] },
        { 2, [-20, 40] },
        { 3, [-50, 10, 70] },
    };

    [Theory]
    [MemberData(nameof(TabRows))]
    public void The_tab_row_stays_centred_on_the_sample_tabs_midpoint(int count, float[] xs)
    {
        AddPages(count);

        // Tab i lies at 10 + (i − (count − 1) / 2) × 60. With three tabs that is 10 − 60, 10 and
        // 10 + 60.
        Assert.Equal(xs, _slider.tabs.Select(t => ((RectTransform)t.transform).anchoredPosition.X));
        // The height is taken over from the sample tabs, which stand at y = 4.
        Assert.All(_slider.tabs, t => Assert.Equal(4, ((RectTransform)t.transform).anchoredPosition.Y));
    }

    [Fact]
    public void Clicking_a_tab_selects_it_glides_over_0_2_s_and_focuses_the_page_only_at_the_end()
    {
        var pages = AddPages(3);
        GoTo(0);
        AssertOn(0, pages);

        // No Glide here: the next lines look at the state just after the click, when the index is
        // already 2 but neither page has focus.
        Tap(TabPoint(2));
        Assert.Equal(2, _slider.SelectIndex);
        Assert.False(pages[0].IsFocusing);   // unfocused at once
        Assert.False(pages[2].IsFocusing);
        var xs = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            Frames(1);
            xs.Add(StripX);
            // The fifth frame, with the strip at about −1166.67, is the last one before it
            // arrives, so focus must still be missing.
            if (i == 4) Assert.False(pages[2].IsFocusing);
        }

        // Out-quadratic from 0 to −1200 over 0.2 s: six frames after the one of the click.
        float[] expected = [-1200 * (1 - 25 / 36f), -1200 * (1 - 16 / 36f), -1200 * (1 - 9 / 36f), -1200 * (1 - 4 / 36f), -1200 * (1 - 1 / 36f), -1200, -1200, -1200];
        // After k frames (1 − k/6)² of the way is left: 25/36 after the first, which puts the
        // strip at −366.67, and 1/36 after the fifth. The last three values show that it stays at
        // −1200 once there.
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], xs[i], 2);
        AssertOn(2, pages);
        Assert.Equal(["init", "hide", "focus"], pages[2].calls);
        Assert.Equal(["init", "hide", "focus", "unfocus"], pages[0].calls);
    }

    [Fact]
    public void A_tab_clicked_during_a_glide_takes_the_glide_over_and_its_page_is_focused_only_at_the_end()
    {
        var pages = AddPages(3);
        GoTo(0);
        // The second click comes while the strip is still on its way to page 2, so the glide to
        // page 1 starts from a point between pages.
        Tap(TabPoint(2));
        Frames(2);
        Tap(TabPoint(1));
        var focusedWhileMoving = false;
        // Twelve frames are 0.4 s, enough for the new glide and for any remainder of the first to
        // show itself.
        for (var i = 0; i < 12; i++)
        {
            Frames(1);
            // Page 1 is at −600, so a focus with the strip more than 0.01 away from there came too
            // early.
            if (pages[1].IsFocusing && MathF.Abs(StripX + PageWidth) > 0.01f) focusedWhileMoving = true;
        }

        Assert.False(focusedWhileMoving);
        AssertOn(1, pages);
        Assert.Equal(["init", "hide", "focus"], pages[1].calls);
        // Page 2 was selected for a moment but the strip never came to rest on it, so it gets no
        // focus at all.
        Assert.DoesNotContain("focus", pages[2].calls);
    }

    [Fact]
    public void Dragging_past_either_end_stops_at_the_end_pages()
    {
        var pages = AddPages(3);
        GoTo(0);
        var seen = new List<float>();

        // Six steps of 50 to the right on the first page: the strip may not move even during the
        // drag, not just return afterwards.
        Drag(StripCentre, new Vector2(300, 0), 6, () => seen.Add(StripX));
        Glide();
        Assert.All(seen, x => Assert.Equal(0, x));
        AssertOn(0, pages);

        seen.Clear();
        // No Glide follows this drag, so the next press finds the strip still near −1100. Only 100
        // of the next 500 pixels can then be used before the end at −1200.
        Drag(StripCentre, new Vector2(-1100, 0), 11, () => seen.Add(StripX));
        Assert.Equal(-1100, seen.Min(), 3);
        seen.Clear();
        Drag(StripCentre, new Vector2(-500, 0), 5, () => seen.Add(StripX));
        Glide();
        Assert.All(seen, x => Assert.InRange(x, -1200, -1100));
        Assert.Equal(-1200, seen.Min(), 3);
        AssertOn(2, pages);
    }

    public static TheoryData<int, float, int> Swipes => new()
    {
        // start page, pointer movement (right positive), the page it ends on
        { 0, -100, 1 },     // a short swipe left moves on one page
        { 0, 100, 0 },      // right on the first page: stays
        { 1, -100, 2 },
        { 1, 100, 0 },
        { 2, -100, 2 },     // left on the last page: stays
        { 0, -420, 2 },     // 0.7 of a page: the drag itself reached page 1, the release steps on to 2
        { 2, 420, 0 },
        { 0, -1000, 2 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_ends_one_page_further_in_its_direction_within_the_pages(int start, float dx, int end)
    {
        var pages = AddPages(3);
        GoTo(start);

        // A drag of 100 is a sixth of a page, so only the step on release changes the page. The
        // drag of −1000 covers 1.67 pages and still ends on index 2, the last one.
        Drag(StripCentre, new Vector2(dx, 0), 5);
        Glide();

        AssertOn(end, pages);
    }

    [Fact]
    public void A_tap_on_the_strip_glides_back_to_the_selected_page_and_changes_nothing_else()
    {
        var pages = AddPages(3);
        GoTo(1);
        // Copies of the lists, because the pages go on adding to their own; comparing the live
        // lists would prove nothing.
        var calls = pages.Select(p => p.calls.ToArray()).ToArray();

        Tap(StripCentre);
        // The strip is already at −600, yet the tap starts a glide. Its end must not focus page 1
        // a second time, which the comparison of the hook lists checks.
        Assert.True(_slider.isGliding);
        Glide();

        AssertOn(1, pages);
        Assert.Equal(calls, pages.Select(p => p.calls.ToArray()).ToArray());
    }

    [Fact]
    public void A_tap_before_any_page_is_selected_selects_the_first_and_focuses_it()
    {
        var pages = AddPages(2);

        Tap(StripCentre);
        Glide();

        AssertOn(0, pages);
        // The index is −1 when the tap comes, so the log is checked too: going from no selection
        // to page 0 may not log an error.
        Assert.DoesNotContain(logged, l => l.type >= LogType.Error);
    }

    [Fact]
    public void A_press_during_a_glide_stops_it_where_it_is()
    {
        var pages = AddPages(3);
        GoTo(0);
        Tap(TabPoint(2));
        // Three of the glide's six frames, so the press lands while the strip is moving.
        Frames(3);
        var from = StripCentre;
        Input.Simulated.MoveMouse(from);
        Input.Simulated.PressButton(0);
        Frames(1);
        var held = StripX;
        // Longer than the rest of the glide would take, so a glide still running would change the
        // position.
        Frames(6);

        // Strictly between the start at 0 and the target at −1200: the strip was stopped on its
        // way.
        Assert.InRange(held, -1199, -1);
        Assert.Equal(held, StripX);
        Assert.False(pages[2].IsFocusing);

        // The press did not change the selection, so a release without movement glides on to page
        // 2.
        Input.Simulated.ReleaseButton(0);
        Glide();
        Assert.Equal(2, _slider.SelectIndex);
        Assert.Equal(-1200, StripX, 3);
        Assert.True(pages[2].IsFocusing);
    }

    [Fact]
    public void Selecting_an_index_outside_the_pages_is_an_out_of_range_error_and_keeps_the_selection()
    {
        var pages = AddPages(2);
        GoTo(1);

        // −1 is what SelectIndex reads with nothing selected, but it cannot be set; 2 equals the
        // page count and is the first index too high.
        foreach (var bad in new[] { -1, 2, 5 })
        {
            var e = Assert.Throws<ArgumentOutOfRangeException>(() => _slider.SetSelectIndex(bad));
            Assert.Equal(bad, e.ActualValue);
        }
        AssertOn(1, pages);
    }

    [Fact]
    public void Destroying_the_slider_disposes_its_pages_and_stops_the_glide()
    {
        var pages = AddPages(2);
        GoTo(0);
        Tap(TabPoint(1));
        Frames(2);

        EngineObject.Destroy(_slider.sceneObject);
        // Enough frames for the interrupted glide to have ended, so a focus or an error from it
        // would show up below.
        Frames(8);

        Assert.All(pages, p => Assert.Equal("dispose", p.calls[^1]));
        Assert.DoesNotContain("focus", pages[1].calls);
        Assert.DoesNotContain(logged, l => l.type >= LogType.Error);
    }

    [Fact]
    public void A_page_list_on_the_template_adds_its_pages_hidden_at_the_start_and_selects_the_first()
    {
        const string json = """
        {
          "name": "Listed",
          "rect": { "sizeDelta": [600, 400] },
          "components": [
            { "type": "Framework.HorizonalSliderComponent" },
            { "type": "Framework.SliderPageList", "fields": { "pages": [{ "ref": "Pages/B" }, { "ref": "Pages/A" }] } }
          ],
          "children": [
            {
              "name": "Pages", "rect": { "sizeDelta": [600, 300] },
              "children": [
                { "name": "A", "rect": { "sizeDelta": [600, 300] }, "components": [{ "type": "Engine.Image" }, { "type": "Framework.PageUnit" }] },
                { "name": "B", "rect": { "sizeDelta": [600, 300] }, "components": [{ "type": "Engine.Image" }, { "type": "Framework.PageUnit" }] }
              ]
            },
            { "name": "Progress", "rect": { "sizeDelta": [600, 40] }, "children": [TAB_1, TAB_2] }
          ]
        }
        """;
        var slider = new ObjectTemplate("Listed", Encoding.UTF8.GetBytes(json.Replace("TAB_1", Tab("Tab_1", -20)).Replace("TAB_2", Tab("Tab_2", 40))))
            .Instantiate(ViewLayer).GetComponent<HorizonalSliderComponent>()!;
        // The list takes effect only once a frame has run; until then the slider has no pages.
        Assert.Empty(slider.pages);

        Frames(1);

        // The order is that of the list, B before A, and not that of the children in the tree.
        Assert.Equal(["B", "A"], slider.pages.Select(p => p.sceneObject.name));
        Assert.Equal([0f, 600], slider.pages.Select(p => ((RectTransform)p.transform).anchoredPosition.X));
        // After one frame page 0 is selected but not yet focused.
        Assert.All(slider.pages, p => Assert.False(p.IsShowing || p.IsFocusing));
        Assert.Equal(0, slider.SelectIndex);
        Assert.Equal([true, false], slider.tabs.Select(t => t.IsSelected));
    }

    /// <summary>A 2560 × 1440 screen: the canvas is still 1280 units wide, so a pixel is half a unit.</summary>
    public sealed class OnALargerScreen : WidgetFixture
    {
        public OnALargerScreen() : base(2560, 1440) { }

        [Fact]
        public void Pointer_pixels_are_turned_into_ui_units_by_the_canvas_width()
        {
            var json = Template.Replace("TAB_1", Tab("Tab_1", -20)).Replace("TAB_2", Tab("Tab_2", 40));
            var slider = new ObjectTemplate("Slider", Encoding.UTF8.GetBytes(json)).Instantiate(ViewLayer).GetComponent<HorizonalSliderComponent>()!;
            // Builds its own pages, since AddPages works on the other class's slider and this
            // fixture has its own screen size.
            for (var i = 0; i < 2; i++)
            {
                var so = new SceneObject("Page" + i, new RectTransform());
                ((RectTransform)so.transform).sizeDelta = new Vector2(PageWidth, 300);
                so.AddComponent<Image>();
                slider.AddPage(so.AddComponent<NotingPage>());
            }
            Assert.Equal(0.5f, HorizonalSliderComponent.ScreenUnit2uiUnit);
            // Taken from the strip itself: StripCentre's offset of 50 units would be 100 pixels on
            // this screen.
            var strip = ScreenPoint(slider.pagesTransform);
            var seen = new List<float>();

            Drag(strip, new Vector2(-400, 0), 4, () => seen.Add(slider.pagesTransform.anchoredPosition.X));

            // 400 pixels at 0.5 units each are 200 units, read during the drag, before the release
            // can glide on.
            Assert.Equal(-200, seen[^1], 3);
        }
    }
}
