/*
 * Runs the player in a real window as a separate process, then reads the PNG it saved to check
 * that the picture has the requested window size.
 */
using System.Buffers.Binary;

namespace Pavrin.Player.Tests.Cli;

public sealed class WindowRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("pavrin-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_window_run_saves_a_screenshot_of_the_window_size()
    {
        var shot = Path.Combine(_dir, "frame10.png");
        var r = PlayerProcess.Run(
            ["run", "--frames", "12", "--dt", "0.0333", "--size", "640x360", "--data", Path.Combine(_dir, "data"),
             "--screenshot", shot + "@10"],
            needsDisplay: true);
        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        var png = File.ReadAllBytes(shot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // After the 8-byte signature come the IHDR chunk's length and type, 4 bytes each, so width
        // starts at 16 and height at 20.
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        Assert.Equal((640, 360), (width, height));
    }
}
