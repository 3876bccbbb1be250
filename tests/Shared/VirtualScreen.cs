using System.Diagnostics;
using Engine;

namespace Pavrin.Testing;

/// <summary>What the window tests of every test project share: running a test again under xvfb-run when
/// there is no display, taking screenshots and reading their pixels.</summary>
public static class VirtualScreen
{
    /// <summary>True when a window can open in this process; otherwise <paramref name="test"/> of
    /// <paramref name="testClass"/> has been run in a child process on a virtual screen (and passed).</summary>
    public static bool HasDisplayOrRunUnderIt(Type testClass, string test)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        RunUnderVirtualScreen(testClass, test, ownScreen: false);
        return false;
    }

    const string OwnScreenVariable = "PAVRIN_OWN_SCREEN";

    /// <summary>True when this process has a virtual screen to itself; otherwise <paramref name="test"/> of
    /// <paramref name="testClass"/> has been run in a child process on a new one (and passed). For tests
    /// that send real input through the X server (xdotool), which other tests' windows on a shared
    /// display would receive too.</summary>
    public static bool HasOwnScreenOrRunOnOne(Type testClass, string test)
    {
        if (Environment.GetEnvironmentVariable(OwnScreenVariable) == "1") return true;
        RunUnderVirtualScreen(testClass, test, ownScreen: true);
        return false;
    }

    static void RunUnderVirtualScreen(Type testClass, string test, bool ownScreen)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (ownScreen) psi.Environment[OwnScreenVariable] = "1";
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", "test",
                     testClass.Assembly.Location,
                     "--filter", "FullyQualifiedName=" + testClass.FullName + "." + test })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the window test under xvfb-run did not end within 120 s");
        }
        Assert.True(p.ExitCode == 0, "the window test failed under xvfb-run:\n" + stdout.Result + stderr.Result);
        Assert.Contains("Passed!", stdout.Result);
    }

    /// <summary>The pixel at screen point (x, y), y up from the bottom row.</summary>
    public static Color PixelAt(Texture2D image, int x, int y) => image.GetPixel(x, image.height - 1 - y);

    /// <summary>Fails unless the pixel at screen point (x, y) is <paramref name="expected"/> within ±8 of 255 per channel.</summary>
    public static void AssertPixel(Texture2D image, int x, int y, Color expected)
    {
        var got = PixelAt(image, x, y).ToBytes();
        var want = expected.ToBytes();
        var ok = Math.Abs(got.r - want.r) <= 8 && Math.Abs(got.g - want.g) <= 8 && Math.Abs(got.b - want.b) <= 8;
        Assert.True(ok, $"pixel {x},{y}: expected {want}, got {got}");
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="loop"/> and returns the screenshot taken at
    /// the end of the last one. With PAVRIN_SHOT_DIR set the PNG is kept there as "pavrin-NAME-….png".</summary>
    public static Texture2D Shoot(EngineLoop loop, string name, int frames)
    {
        var keep = Environment.GetEnvironmentVariable("PAVRIN_SHOT_DIR");
        var shot = Path.Combine(string.IsNullOrEmpty(keep) ? Path.GetTempPath() : keep,
            "pavrin-" + name + "-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        loop.RequestScreenshot(shot, Time.frameCount + frames);
        for (var i = 0; i < frames; i++) loop.Step();
        try
        {
            var image = new Texture2D(1, 1);
            Assert.True(image.LoadImage(File.ReadAllBytes(shot)), "the screenshot " + shot + " is not a PNG");
            return image;
        }
        finally
        {
            if (string.IsNullOrEmpty(keep)) File.Delete(shot);
        }
    }
}
