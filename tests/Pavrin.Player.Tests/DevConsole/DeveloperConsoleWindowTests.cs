/*
 * Checks the developer console by what reaches the screen: the test opens a real window, logs one
 * line of each level, opens the console and reads a screenshot back pixel by pixel. Colours are
 * counted in the panel's rows, and the rows below the panel must stay dark. The screenshot is
 * requested before the frames run, and the window has to stay open until the file has been
 * written.
 */
using Engine;
using Pavrin.Player.DevConsole;

namespace Pavrin.Player.Tests.DevConsole;

/// <summary>The console drawn in a real window (under xvfb-run when there is no display), read back from a
/// screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class DeveloperConsoleWindowTests : EngineFixture
{
    const int Width = 640, Height = 360;

    [Fact]
    public void An_error_line_is_drawn_red_in_the_log_area_and_nothing_below_the_panel()
    {
        // Without a display the helper runs this test again by name in a child process on a
        // virtual screen, and this run then ends here.
        if (!VirtualScreen.HasDisplayOrRunUnderIt(typeof(DeveloperConsoleWindowTests), nameof(An_error_line_is_drawn_red_in_the_log_area_and_nothing_below_the_panel))) return;
        var shot = Path.Combine(Path.GetTempPath(), "pavrin-console-" + Guid.NewGuid().ToString("N") + ".png");
        Window.Open(Width, Height, "console test", paced: false);
        try
        {
            Window.ClearColor = Color.black;
            var console = new SceneObject("Console host").AddComponent<DeveloperConsole>();
            Log.Info("an ordinary line");
            Log.Warning("a warning line");
            Log.Error("something went wrong in the lesson");
            console.Toggle();
            console.TypeText("30$code");
            loop.RequestScreenshot(shot, 2);
            Frames(2);

            var image = new Texture2D(1, 1);
            Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
            Assert.Equal((Width, Height), (image.width, image.height));
            // Copied ahead of the pixel checks, so a picture remains to look at when one of them
            // fails; the finally block deletes only the uniquely named shot.
            File.Copy(shot, Path.Combine(Path.GetTempPath(), "console.png"), overwrite: true);

            // The panel covers the upper 55 % of the screen; below it only the black clear colour shows.
            var panelBottom = (int)(Height * 0.45f);
            int red = 0, yellow = 0, litBelow = 0;
            for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b, _) = VirtualScreen.PixelAt(image, x, y).ToBytes();
                // Rows count from the bottom: 360 * 0.45 gives 162, so rows 0 to 160 must be dark
                // and the colours are counted from row 161 up.
                if (y < panelBottom - 1) { if (r + g + b > 24) litBelow++; continue; }
                if (r > 150 && g < 100 && b < 100) red++;
                if (r > 150 && g > 150 && b < 80) yellow++;
            }
            Assert.True(red > 30, $"{red} red pixels in the log area");
            Assert.True(yellow > 30, $"{yellow} yellow pixels in the log area");
            Assert.Equal(0, litBelow);
            EngineObject.DestroyImmediate(image);
        }
        finally
        {
            Window.Close();
            File.Delete(shot);
        }
    }
}
