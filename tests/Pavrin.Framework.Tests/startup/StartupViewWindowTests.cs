using Core;
using Engine;
using ResUpdate;
using Start;
using static Pavrin.Testing.VirtualScreen;

namespace Pavrin.Framework.Tests.startup;

/// <summary>The demo app's loading screen with its bar and download panel, and its update dialog over it, drawn
/// in a real window and read back from screenshots (kept in /tmp for a person to look at).</summary>
public sealed class StartupViewWindowTests : StartupViewFixture
{
    [Fact]
    public void The_loading_screen_shows_its_bar_and_panel_and_the_dialog_covers_it()
    {
        if (!HasDisplayOrRunUnderIt(typeof(StartupViewWindowTests), nameof(The_loading_screen_shows_its_bar_and_panel_and_the_dialog_covers_it))) return;
        Window.Open(1280, 720, "startup views test", paced: false);
        try
        {
            ui.SetPreferResolution(Config.MinAspect, Config.MaxAspect);
            StartupBundle(ShowSplashCommand.Url, ResUpdateSelectView.Url);
            Config.IsInAudit = false;
            Config.AppVersion = "1.0.0";
            Config.ResVersion = "1.0.3";
            var context = new StartContext();
            new ShowSplashCommand().Start(context);
            RunUntil(() => context.loadingView != null);
            var view = context.loadingView!;
            view.EnableProgress(true);
            view.SetContent("正在更新资源...");
            view._percent = 0.5f;
            view._toPercent = 0.5f;
            view.StartTick();
            view._toPercent = 0.6f;
            var unit = view.updateUnit!;
            unit.SetActive(true);
            unit.SetProgress(3 << 20, 8 << 20);

            var loading = Shoot(loop, "loading-screen", 20);
            Keep(loading, "/tmp/pavrin-loading-screen.png");
            // Sky at the top, the bar's orange fill at its left end, its white back beyond the fill.
            var sky = PixelAt(loading, 640, 700).ToBytes();
            Assert.True(sky.b > 200 && sky.r < 200, "no sky at the top: " + sky);
            var fill = PixelAt(loading, 640 - 250, 360 - 226).ToBytes();
            Assert.True(fill.r > 220 && fill.g is > 120 and < 220 && fill.b < 120, "no orange fill at the bar's left: " + fill);
            var back = PixelAt(loading, 640 + 250, 360 - 226).ToBytes();
            Assert.True(back.r > 200 && back.g > 200 && back.b > 200, "no light bar back beyond the fill: " + back);
            // The looping "regeng" star above the bar (its pose depends on the frame; its yellow does not).
            var star = 0;
            for (var y = 300; y < 640; y += 2)
                for (var x = 480; x < 800; x += 2)
                {
                    var (r, g, b, _) = PixelAt(loading, x, y).ToBytes();
                    if (r > 230 && g is > 170 and < 230 && b < 90) star++;
                }
            Assert.True(star > 300, "no star drawn above the bar (" + star + " yellow pixels)");
            var panel = PixelAt(loading, 640 - 220, 360 - 112).ToBytes();
            Assert.True(panel.b > 200 && panel.r < 140, "no blue panel fill: " + panel);

            var dialog = new ResUpdateSelectView();
            dialog.Show("发现新版本", "有新的资源可以更新 (5MB)，是否现在更新？", "更新", "以后", null, null);
            RunUntil(() => dialog.sceneObject != null);
            var shown = Shoot(loop, "update-dialog", 3);
            Keep(shown, "/tmp/pavrin-update-dialog.png");
            // The dialog's cream middle at the centre; the dimmed sky outside it.
            var middle = PixelAt(shown, 640, 300).ToBytes();
            Assert.True(middle.r > 240 && middle.g > 230 && middle.b > 200, "no dialog in the middle: " + middle);
            var dimmed = PixelAt(shown, 640, 700).ToBytes();
            Assert.True(dimmed.b < sky.b - 40, "the screen around the dialog is not dimmed: " + dimmed);
        }
        finally
        {
            Window.Close();
        }
    }

    static void Keep(Texture2D shot, string path)
    {
        try { File.WriteAllBytes(path, shot.EncodeToPNG()); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
