using static Pavrin.Player.Tests.Cli.SampleBuild;

namespace Pavrin.Player.Tests.Cli;

/// <summary>samples/gallery-src, the widget gallery: its own tests under tests/ pass under `pavrin test` (the
/// date picker and the slider driven with the simulated mouse, the filters, the rich text's link, the text
/// fields typed into and lifted above the emulated keyboard); built with `pavrin build` and run in a window,
/// its show drives the widgets once and the screenshots show the settled picker, the stars with their
/// effects, the rich text, the slider mid-glide and, with --touch-keyboard, the text-field area lifted.</summary>
public sealed class GallerySampleTests : IDisposable
{
    readonly SampleBuild _sample = new("gallery-src");

    public void Dispose() => _sample.Dispose();

    [Fact]
    public void The_gallery_passes_its_own_tests_of_every_widget()
    {
        var lines = _sample.RunOwnTests();
        var report = string.Join("\n", lines);
        foreach (var file in new[] { "tests/widgets.lua", "tests/effects.lua", "tests/text_fields.lua" })
            Assert.Contains(file, report);
        Assert.DoesNotContain("SKIP", report);
        // What the typing did, as the app logged it in the run of that test.
        var log = (string?)System.Xml.Linq.XDocument.Load(_sample.junit).Descendants("testcase")
            .Single(c => ((string?)c.Attribute("name"))!.StartsWith("the name field takes Chinese", StringComparison.Ordinal))
            .Element("system-out");
        Assert.Contains("[info] gallery: name 小明", log);
        Assert.DoesNotContain("[error]", log);
    }

    [Fact]
    public void In_a_window_the_gallery_shows_its_picker_effects_rich_text_and_the_slider_gliding()
    {
        var app = _sample.Build();
        var settled = Path.Combine(_sample.root, "picker.png");
        var gliding = Path.Combine(_sample.root, "glide.png");

        // Frame 386: the picker has settled on 2023-04-30, the link was clicked at 375, the slider rests on its
        // first page. Frame 397: the swipe of frame 390 has been released and the strip is on its way to the
        // second page.
        var r = PlayerProcess.Run(["run", "--app", app, "--frames", "400", "--dt", "0.0333", "--size", "1280x720",
            "--data", _sample.data, "--screenshot", settled + "@386", "--screenshot", gliding + "@397", "--strict"], needsDisplay: true);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        Assert.Contains("[info] gallery: link star gold", SampleBuild.CleanLines(r));
        // Points counted from the top of the window.
        SampleBuild.WithScreenshot(settled, image =>
        {
            AssertColour(image, 640, 110, 0.2f, 0.24f, 0.34f);     // a free spot of the effects' panel
            AssertColour(image, 40, 215, 0.3f, 0.34f, 0.43f);      // the picker's middle band over its panel
            AssertColour(image, 400, 420, 0.95f, 0.55f, 0.25f);    // the first page's card in the middle
            AssertColour(image, 1200, 420, 0.13f, 0.16f, 0.24f);   // nothing right of it yet
            AssertColour(image, 496, 170, 1f, 0.81f, 0.16f);       // the star as it is
            AssertColour(image, 592, 170, 0.79f, 0.79f, 0.79f);    // grey: its luminance
            AssertColour(image, 688, 170, 1f, 0.8f, 0f);           // pure colour: gold in the star's shape
            AssertColour(image, 784, 175, 1f, 0.4f, 0.08f);        // times (1, 0.5, 0.5)
            AssertColour(image, 677, 260, 1f, 0.81f, 0.16f);       // the inline star in the rich text
            AssertColour(image, 520, 293, 1f, 1f, 1f);             // the underline under "Underlined"
            AssertColour(image, 600, 293, 0.2f, 0.24f, 0.34f);     // and none after it
        });
        SampleBuild.WithScreenshot(gliding, image =>
        {
            AssertColour(image, 200, 620, 0.95f, 0.55f, 0.25f);    // the first card, leaving to the left
            AssertColour(image, 640, 420, 0.13f, 0.16f, 0.24f);    // the gap between the cards
            AssertColour(image, 1200, 420, 0.3f, 0.7f, 0.45f);     // the second card, coming in from the right
        });
    }

    [Fact]
    public void In_a_window_with_the_emulated_keyboard_the_note_field_lifts_its_area_above_it()
    {
        var app = _sample.Build();
        var shot = Path.Combine(_sample.root, "keyboard.png");

        // The show focuses the note field at frame 420 when the run emulates a keyboard.
        var r = PlayerProcess.Run(["run", "--app", app, "--frames", "450", "--dt", "0.0333", "--size", "1280x720",
            "--touch-keyboard", "300", "--data", _sample.data, "--screenshot", shot + "@445", "--strict"], needsDisplay: true);

        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        // The area stands 45 pixels higher than it is drawn without the keyboard: its name box reaches row 105
        // (from 125), the note's box ends above row 300 and its old bottom (row 330) shows the background.
        SampleBuild.WithScreenshot(shot, image =>
        {
            AssertColour(image, 1060, 105, 1f, 1f, 1f);
            AssertColour(image, 1060, 290, 1f, 1f, 1f);
            AssertColour(image, 1060, 330, 0.13f, 0.16f, 0.24f);
            AssertColour(image, 5, 700, 0.16f, 0.17f, 0.2f);       // the keyboard's panel along the bottom
            AssertColour(image, 640, 110, 0.2f, 0.24f, 0.34f);     // the effects' panel stays where it is
        });
    }
}
