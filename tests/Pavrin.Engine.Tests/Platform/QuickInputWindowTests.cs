using System.Diagnostics;
using Engine;

namespace Pavrin.Engine.Tests.PlatformBackends;

using Input = global::Engine.Input;

/// <summary>
/// Real key taps and clicks from the X server (xdotool, through XTEST) into a window of the Raylib
/// backend. The loop waits for each tap to be delivered before it steps again, so press and release
/// both arrive between two frames: the hardest case for sampling by state. Held presses (down and up a
/// few frames apart) must still count once, not twice. The test has a virtual screen of its own: other
/// tests' windows on a shared one would take its input, and it theirs. So its window is in a child process,
/// and here it runs beside the other tests rather than in the window collection.
/// </summary>
public sealed class QuickInputWindowTests : EngineFixture
{
    const string Title = "quick input test";
    const int Taps = 10;

    // One tap: xdotool commands, with three frames stepped after each.
    static readonly (string name, string[] tap)[] Cases =
    [
        ("key", ["key --clearmodifiers a"]),
        ("click", ["click 1"]),
        ("held key", ["keydown a", "keyup a"]),
        ("held click", ["mousedown 1", "mouseup 1"]),
    ];

    // One test for the table: each run on a screen of its own costs a child process.
    [Fact]
    public void EveryTapCountsOnce()
    {
        if (!VirtualScreen.HasOwnScreenOrRunOnOne(typeof(QuickInputWindowTests), nameof(EveryTapCountsOnce))) return;
        Window.Open(320, 240, Title, paced: false);
        try
        {
            Frames(2);
            var id = Xdotool("search --sync --name \"^" + Title + "$\"").Split('\n')[0].Trim();
            Xdotool("mousemove --window " + id + " 100 100");
            Frames(3);
            var counted = new List<string>();
            foreach (var (name, tap) in Cases)
            {
                var seen = 0;
                for (var i = 0; i < Taps; i++)
                {
                    foreach (var command in tap)
                    {
                        Xdotool(command);
                        for (var f = 0; f < 3; f++)
                        {
                            Frames(1);
                            var down = name.EndsWith("key") ? Input.GetKeyDown(KeyCode.A) : Input.GetMouseButtonDown(0);
                            if (down) seen++;
                        }
                    }
                }
                counted.Add(name + ": " + seen);
            }
            Assert.Equal(Cases.Select(c => c.name + ": " + Taps), counted);
        }
        finally { Window.Close(); }
    }

    static string Xdotool(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(10_000), "xdotool " + arguments + " did not end");
        Assert.True(p.ExitCode == 0, "xdotool " + arguments + " failed: " + p.StandardError.ReadToEnd());
        return output;
    }
}
