using System.Diagnostics;

namespace Pavrin.Testing;

/// <summary>
/// Short clips made by ffmpeg the first time a test asks for them (once per test process, in a temporary
/// folder): SMPTE colour bars (seven bars across the top two thirds: grey, yellow, cyan, green, magenta,
/// red, blue) with a 440 Hz tone, 160 × 120 at 30 frames per second.
/// </summary>
public static class VideoClips
{
    static readonly Lazy<string> Folder = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "pavrin-clips-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        return dir;
    });
    static readonly object Gate = new();

    /// <summary>Two seconds of H.264 video and AAC sound in MP4.</summary>
    public static string H264 => Make("bars-2s.mp4", 2, Mp4);

    // The index goes first (faststart), so a player reading over HTTP needs no range request to start.
    const string Mp4 = "-c:v libx264 -preset ultrafast -pix_fmt yuv420p -c:a aac -b:a 64k -movflags +faststart";

    /// <summary>Two seconds of VP9 video and Opus sound in WebM.</summary>
    public static string Vp9 => Make("bars-2s.webm", 2, "-c:v libvpx-vp9 -deadline realtime -cpu-used 8 -b:v 200k -c:a libopus -b:a 48k");

    /// <summary>Half a second of H.264/AAC, for tests that wait for an end.</summary>
    public static string Short => Make("bars-05s.mp4", 0.5, Mp4);

    /// <summary>Six seconds of H.264/AAC, for tests that need a video still playing.</summary>
    public static string Long => Make("bars-6s.mp4", 6, Mp4);

    /// <summary>The bars' colours left to right, as ffmpeg's smptebars draws them (75 % intensity).</summary>
    public static readonly (byte r, byte g, byte b)[] Bars =
    [
        (191, 191, 191), (191, 191, 0), (0, 191, 191), (0, 191, 0), (191, 0, 191), (191, 0, 0), (0, 0, 191),
    ];

    static string Make(string name, double seconds, string codecs)
    {
        lock (Gate)
        {
            var path = Path.Combine(Folder.Value, name);
            if (File.Exists(path)) return path;
            var tmp = path + ".part" + Path.GetExtension(path);
            var args = "-hide_banner -loglevel error -y -f lavfi -i smptebars=size=160x120:rate=30 -f lavfi -i sine=frequency=440:sample_rate=44100 "
                + "-t " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + codecs + " -ac 2 " + tmp;
            using var p = Process.Start(new ProcessStartInfo("ffmpeg", args) { RedirectStandardError = true })!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make " + name + ": " + err);
            File.Move(tmp, path);
            return path;
        }
    }
}
