using Engine;

namespace Pavrin.Player.AppTests;

/// <summary>
/// A test's screenshot check: the window's next frame is saved as a PNG and compared with a reference image
/// of the tests folder by <see cref="ImageDiff"/>. Without a window the answer is a skip that says why. A
/// missing reference or a mismatch fails with the path of the screenshot taken, which stays in the run's
/// folder, so it can be looked at and, when right, copied over the reference. Main thread.
/// </summary>
internal sealed class ScreenshotCheck(EngineLoop loop, bool window, string testsDir, string runDir)
{
    public const string NoWindow = "no window for the screenshot check";

    (string reference, string shot, double tolerance, double pixels, int frame)? _pending;
    int _count;
    Dictionary<string, object?>? _reply;

    /// <summary>Asks for the screenshot; <see cref="Poll"/> gives the answer once there is one.</summary>
    public void Take(string reference, double tolerance, double pixels)
    {
        if (!window)
        {
            _reply = new() { ["skip"] = NoWindow + " (" + reference + "): " +
                (DisplayProbeText() ?? "the test file does not ask for one (window = true)") };
            return;
        }
        var shot = Path.Combine(runDir, "screenshot-" + ++_count + ".png");
        var frame = Time.frameCount + 1;
        loop.RequestScreenshot(shot, frame);
        _pending = (reference, shot, tolerance, pixels, frame);
    }

    static string? DisplayProbeText() => Hosting.DisplayProbe.Problem() is { } p ? p.Replace("use --headless or ", "") : null;

    /// <summary>The answer for the harness, or null while there is none yet.</summary>
    public Dictionary<string, object?>? Poll()
    {
        if (_reply != null)
        {
            var reply = _reply;
            _reply = null;
            return reply;
        }
        if (_pending is not { } p || Time.frameCount <= p.frame) return null;
        _pending = null;
        if (!File.Exists(p.shot)) return new() { ["ok"] = false, ["message"] = "the screenshot was not saved: " + p.shot };
        var referenceFile = Path.GetFullPath(Path.Combine(testsDir, p.reference));
        if (!File.Exists(referenceFile))
            return new() { ["ok"] = false, ["message"] = $"no reference image {referenceFile}; the screenshot is {p.shot} (copy it there once it looks right)" };
        var diff = ImageDiff.Compare(File.ReadAllBytes(referenceFile), File.ReadAllBytes(p.shot), p.tolerance, p.pixels);
        return diff.matches
            ? new() { ["ok"] = true }
            : new() { ["ok"] = false, ["message"] = $"the screenshot differs from {p.reference}: {diff.summary}; the screenshot is {p.shot}" };
    }
}
