using Engine;
using Pavrin.Player.Native;
using Pavrin.Player.Pages;
using static Pavrin.Testing.VirtualScreen;

namespace Pavrin.Player.Tests.Pages;

/// <summary>The privacy page in a real window, read back from screenshots. Under a display the window opens in
/// this process; without one the test runs itself again in a child process on a virtual screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class PrivacyPageWindowTests : PageScene
{
    // 1024 × 576 scales the page's 1280 × 720 layout by 0.8: the panel (900 × 600) spans x 152..872 and
    // y 48..528 around the centre (512, 288); its text starts 328 px left of the centre.
    const int PanelOnlyX = 165, PanelOnlyY = 288, DimX = 60;

    [Fact]
    public void The_page_is_drawn_and_a_click_on_agree_sends_73_and_takes_it_away()
    {
        if (!HasDisplayOrRunUnderIt(typeof(PrivacyPageWindowTests), nameof(The_page_is_drawn_and_a_click_on_agree_sends_73_and_takes_it_away))) return;
        var before = Path.Combine(folder, "before.png");
        var after = Path.Combine(folder, "after.png");
        File.WriteAllText(Path.Combine(folder, PrivacyPage.TextFile), "我们重视你的隐私。We care about your privacy.");
        Window.Open(1024, 576, "privacy page test", paced: false);
        try
        {
            Window.ClearColor = Color.white;
            bridge.CallStatic(DeviceService.ClassName, "sendOpenPrivacy");
            loop.RequestScreenshot(before, 2);
            Frames(2);
            Click(PrivacyPage.ObjectName + "/Panel/Agree");
            Frames(1);
            Assert.Equal(["73"], received);
            loop.RequestScreenshot(after, Time.frameCount + 1);
            Frames(1);
            CopyForViewing(before, "/tmp/privacy-before.png");
            CopyForViewing(after, "/tmp/privacy-after.png");

            var shown = Load(before);
            AssertPixel(shown, PanelOnlyX, PanelOnlyY, OverlayPage.PanelColor);
            // The dim layer darkens the white frame around the panel.
            var dimmed = PixelAt(shown, DimX, PanelOnlyY).ToBytes();
            Assert.InRange((int)dimmed.r, 60, 160);
            // The title (34 px at 0.8, white) sits 200 px above the centre: some pixel there is bright.
            Assert.True(BrightestIn(shown, 190, 470, 834, 506) > 220, "no bright title pixel on the panel");

            var gone = Load(after);
            AssertPixel(gone, PanelOnlyX, PanelOnlyY, Color.white);
            AssertPixel(gone, DimX, PanelOnlyY, Color.white);
        }
        finally
        {
            Window.Close();
        }
    }

    static Texture2D Load(string path)
    {
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(path)), "no screenshot at " + path);
        return image;
    }

    static int BrightestIn(Texture2D image, int x0, int y0, int x1, int y1)
    {
        var best = 0;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var (r, g, b, _) = PixelAt(image, x, y).ToBytes();
                best = Math.Max(best, Math.Min(r, Math.Min(g, b)));
            }
        return best;
    }

    // The screenshots are kept for a person to look at; a copy that cannot be written does not fail the test.
    static void CopyForViewing(string shot, string target)
    {
        try { File.Copy(shot, target, overwrite: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
