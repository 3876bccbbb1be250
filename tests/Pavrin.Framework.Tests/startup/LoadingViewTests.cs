/*
 * Drives SplashLoadingView and its download panel, updateUnit, over an instantiated template and
 * reads the results back from labels and images. Both bars work alike: a target is set, and a tick
 * moves _percent towards it frame by frame and ends once it arrives, so tests run frames until
 * isProgressing is false. The panel's speed comes from the clock that the test advances by hand.
 * Children are found by name, and a missing one leads to a warning, not a failure.
 */
using Engine;
using Framework;
using ResUpdate;

namespace Pavrin.Framework.Tests.startup;

/// <summary>The loading view and its download panel over the demo app's loading-screen template, with the
/// Scheduler driving their bars frame by frame.</summary>
public sealed class LoadingViewTests : StartupViewFixture
{
    const string Open = "Assets/Pavrin/Res/Open/Open.prefab";

    SplashLoadingView MakeView(out SceneObject instance)
    {
        instance = DemoTemplate(Open).Instantiate();
        ui.GetLayer(UILayerName.View).AddChild(instance.transform, false);
        return new SplashLoadingView(instance);
    }

    /// <summary>Runs frames until the bar's tick is gone; the labels shown after each frame that moved the bar.</summary>
    List<string> RunBar(Func<bool> ticking, Func<string?> label, Func<float> percent)
    {
        var labels = new List<string>();
        // The limit makes a bar that never stops fail at the assertion below instead of hanging
        // the test run.
        for (var frame = 0; frame < 200 && ticking(); frame++)
        {
            var before = percent();
            Frames(1);
            // A frame in which the bar did not move adds nothing, so the length of the list is the
            // number of moving ticks.
            if (percent() != before) labels.Add(label()!);
        }
        Assert.False(ticking(), "the bar still ticks after 200 frames");
        return labels;
    }

    /// <summary>
    /// In the first row eight steps of 0.02 lead from 0.5 to about 0.66, and the ninth covers the
    /// small rest. Labels are cut off, not rounded: the second step lands just below 0.54 in single
    /// precision and shows 53%.
    /// </summary>
    public static TheoryData<float, float, float, int, string[]?> Bars() => new()
    {
        // from, to, where it stops, ticks that move it, the labels on the way (null: not listed)
        { 0.5f, 0.6666667f, 0.6666667f, 9, ["52%", "53%", "55%", "57%", "59%", "61%", "63%", "65%", "66%"] },
        // Fifty steps of 0.02 stay just below 1 in single precision: the 51st reaches it.
        { 0f, 1f, 1f, 51, null },
        { 0.99f, 1f, 1f, 1, ["100%"] },
        // A target below what the bar shows stops it where it is.
        { 0.8f, 0.6666667f, 0.8f, 0, [] },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void The_bar_moves_at_most_two_percent_a_frame_and_never_back(float from, float to, float stop, int ticks, string[]? labels)
    {
        var view = MakeView(out var instance);
        // The fields are set directly so that a row can begin at any position. StartTick comes
        // after them because it is what sets the bar in motion.
        view._percent = from;
        view._toPercent = to;
        view.StartTick();

        var shown = RunBar(() => view.isProgressing, () => Label(instance, "Txt_Progress"), () => view._percent);

        Assert.Equal(ticks, shown.Count);
        if (labels != null) Assert.Equal(labels, shown);
        Assert.Equal(stop, view._percent);
        // A bar that never moved has not written its fill amount, so there is nothing to compare
        // in that case.
        if (ticks > 0)
            Assert.Equal(stop, instance.transform.Find("Img_Progress")!.sceneObject.GetComponent<Image>()!.fillAmount);
        if (stop == 1f) Assert.Equal("100%", Label(instance, "Txt_Progress"));
    }

    [Fact]
    public void The_template_has_every_child_and_starts_with_the_bar_and_status_hidden()
    {
        var view = MakeView(out var instance);
        // A warning with "lacks" would mean that the template and the child names used by the view
        // no longer match.
        Assert.DoesNotContain(logged, l => l.type == LogType.Warning && l.text.Contains("lacks"));
        Assert.NotNull(view.updateUnit);
        Assert.NotNull(view.armatureComponent);
        string[] progress = ["Bitmap 2_1", "Bitmap 4_1", "Img_Progress", "Txt_Content"];
        Assert.All(progress, p => Assert.False(instance.transform.Find(p)!.sceneObject.activeSelf, p));
        Assert.False(view.updateUnit!.sceneObject.activeSelf);
        Assert.Equal("0%", Label(instance, "Txt_Progress"));

        view.SetVersion("1.2.3", "1.2.7");
        view.SetContent("初始化底层模块中...");
        view.EnableProgress(true);
        Assert.Equal("App: v1.2.3", Label(instance, "Txt_Version"));
        Assert.Equal("Res: v1.2.7", Label(instance, "Txt_ResVersion"));
        Assert.Equal("初始化底层模块中...", Label(instance, "Txt_Content"));
        Assert.All(progress, p => Assert.True(instance.transform.Find(p)!.sceneObject.activeSelf, p));
        view.EnableProgress(false);
        Assert.All(progress, p => Assert.False(instance.transform.Find(p)!.sceneObject.activeSelf, p));
    }

    [Fact]
    public void A_screen_without_children_is_still_driven_and_names_what_it_lacks()
    {
        var bare = new SceneObject("Bare", new RectTransform());
        var view = new SplashLoadingView(bare);
        view._toPercent = 1;
        view.StartTick();
        view.SetVersion("1.0.0", "1.0.0");
        view.EnableProgress(true);
        // Going from 0 to 1 takes 51 ticks, so 60 frames are enough. The progress value must
        // advance even though there is no image or label to show it.
        Frames(60);
        Assert.Equal(1f, view._percent);
        Assert.Null(view.updateUnit);
        Assert.Contains(logged, l => l.type == LogType.Warning && l.text.Contains("Bare lacks Img_Progress") && l.text.Contains("UpdateProgress"));
    }

    [Fact]
    public void A_destroyed_screen_stops_its_bar()
    {
        var view = MakeView(out var instance);
        view._toPercent = 1;
        view.StartTick();
        Frames(2);
        // Destroyed after two frames, while the bar is still far from its target. The tick has to
        // notice this and end, since a tick that threw on each frame would show up as a logged
        // exception.
        EngineObject.DestroyImmediate(instance);
        Frames(2);
        Assert.False(view.isProgressing);
        Assert.DoesNotContain(logged, l => l.type == LogType.Exception);
    }

    [Fact]
    public void The_panel_rewrites_its_size_every_time_and_its_speed_at_most_twice_a_second()
    {
        var view = MakeView(out var instance);
        var unit = view.updateUnit!;
        unit.SetActive(true);
        unit.Reset();
        const string speed = "UpdateProgress/Layout/Txt_Speed", size = "UpdateProgress/Layout/Txt_DownloadSize";

        unit.SetProgress(512, 4096);
        Assert.Equal("512B/4KB", Label(instance, size));
        // The first report has no earlier one to measure against, so the speed stays blank while
        // the size is already shown.
        Assert.Equal("", Label(instance, speed));

        clock.Advance(0.5);
        unit.SetProgress(1536, 4096);
        Assert.Equal("1.5KB/4KB", Label(instance, size));
        Assert.Equal("3KB/S", Label(instance, speed)); // 1536 bytes in 0.5 s

        // Only a quarter of a second has passed since the last speed was worked out, so the size
        // changes and the speed text stays.
        clock.Advance(0.25);
        unit.SetProgress(2048, 4096);
        Assert.Equal("2KB/4KB", Label(instance, size));
        Assert.Equal("3KB/S", Label(instance, speed));

        clock.Advance(0.25);
        // The byte count equals the previous report, yet the speed is not zero: it is measured
        // from the last time the speed was written, (2048 - 1536) / 0.5 = 1024 bytes a second.
        unit.SetProgress(2048, 4096);
        Assert.Equal("1KB/S", Label(instance, speed)); // 512 bytes since the last measurement, 0.5 s ago
    }

    [Fact]
    public void The_panel_bar_runs_to_the_downloaded_fraction_and_hiding_resets_it()
    {
        var view = MakeView(out var instance);
        var unit = view.updateUnit!;
        unit.SetActive(true);
        unit.SetProgress(1, 4);
        var labels = RunBar(() => unit.isProgressing, () => Label(instance, "UpdateProgress/Txt_Progress"), () => unit._percent);
        // One of four is 0.25: twelve steps of 0.02 reach 0.24 and the thirteenth adds the rest.
        Assert.Equal(13, labels.Count);
        Assert.Equal("25%", labels[^1]);
        Assert.Equal(0.25f, instance.transform.Find("UpdateProgress/Img_Progress")!.sceneObject.GetComponent<Image>()!.fillAmount);

        // Fed once per frame, the bar stops whenever it catches up and starts again with the next report.
        for (var i = 2; i <= 4; i++)
        {
            unit.SetProgress(i, 4);
            // Each report raises the target by 0.25, which takes about 13 ticks, so 20 frames let
            // the bar arrive and stop before the next report.
            Frames(20);
        }
        Assert.Equal(1f, unit._percent);

        // A total of zero must still give a readable label.
        unit.SetProgress(0, 0);
        Assert.Equal("0B/0B", Label(instance, "UpdateProgress/Layout/Txt_DownloadSize"));
        // Hiding also ends the tick and puts the value and its label back to zero, so the next
        // download does not begin with a full bar.
        unit.SetActive(false);
        Assert.False(unit.sceneObject.activeSelf);
        Assert.False(unit.isProgressing);
        Assert.Equal(0f, unit._percent);
        Assert.Equal("0%", Label(instance, "UpdateProgress/Txt_Progress"));
    }
}
