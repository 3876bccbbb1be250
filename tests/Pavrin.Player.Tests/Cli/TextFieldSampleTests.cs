using static Pavrin.Player.Tests.Cli.SampleBuild;

namespace Pavrin.Player.Tests.Cli;

/// <summary>samples/textfield-src: its own tests under tests/ pass under `pavrin test` (a click on the field,
/// Chinese typed through the simulated character input, Return, the form lifted above the emulated keyboard);
/// in a window run with --touch-keyboard the field is focused, the emulated keyboard's panel covers the bottom
/// of the window and the form stands lifted above it.</summary>
public sealed class TextFieldSampleTests : IDisposable
{
    readonly SampleBuild _sample = new("textfield-src");

    public void Dispose() => _sample.Dispose();

    [Fact]
    public void The_sample_passes_its_own_tests_of_typing_and_the_keyboard_lift()
    {
        var lines = _sample.RunOwnTests();
        // What the typing did, as the app logged it in the run of that test.
        var log = (string?)System.Xml.Linq.XDocument.Load(_sample.junit).Descendants("testcase")
            .Single(c => ((string?)c.Attribute("name"))!.StartsWith("a name typed in Chinese", StringComparison.Ordinal))
            .Element("system-out");
        Assert.Contains("[info] textfield: name 小明", log);
        Assert.DoesNotContain("[error]", log);
    }

    [Fact]
    public void In_a_window_the_emulated_keyboard_covers_the_bottom_and_the_field_stands_above_it()
    {
        var app = _sample.Build();
        var shot = Path.Combine(_sample.root, "keyboard.png");

        var r = PlayerProcess.Run(["run", "--app", app, "--frames", "302", "--dt", "0.0333", "--size", "1280x720",
            "--touch-keyboard", "300", "--data", _sample.data, "--screenshot", shot + "@300", "--strict"], needsDisplay: true);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        // Rows counted from the top: the panel's background below row 420, a key in its first row, the field's
        // white box lifted to rows 230..300 (its centre 155 above the keyboard), the page's background above.
        SampleBuild.WithScreenshot(shot, image =>
        {
            AssertColour(image, 5, 700, 0.16f, 0.17f, 0.2f);
            AssertColour(image, 60, 455, 0.36f, 0.38f, 0.43f);
            AssertColour(image, 900, 265, 1f, 1f, 1f);
            AssertColour(image, 900, 400, 0.93f, 0.95f, 0.98f);
            AssertColour(image, 1100, 690, 0.16f, 0.17f, 0.2f);
        });
    }
}
