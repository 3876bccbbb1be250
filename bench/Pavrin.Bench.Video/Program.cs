// Video playback cost: a 10 s H.264/AAC clip at 1080p30 played in real time by our player in a window
// (engine VideoPlayer on libVLC, the picture drawn full screen over the main camera, the sound into the
// mixer), side by side with libVLC's own player (`cvlc`, dummy video and audio outputs: decoding only) and
// with `ffmpeg -re -i clip -f null -` (decoding at the clip's rate, nothing shown). Peers run interleaved,
// one process each, in two rounds; the best round of each is kept. Figures: whole-process CPU seconds
// (user + system of the child, from getrusage), and, for our player, main-thread milliseconds per loop
// frame spent on video (taking pictures and uploading them) and frames dropped playing a 720p30 clip. A row
// of our player without a window (decoding and taking pictures only) shows what the window's drawing adds.
// Needs a display and the peers:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Pavrin.Bench.Video
// Always exits 0; the results are checked (every peer played the clip through) and the targets printed.
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Pavrin.Bench;

const int Seconds = 10;
const int Rounds = 2;

if (args is ["--ours", var clipPath, var fps])
    return Ours.Play(clipPath, int.Parse(fps, CultureInfo.InvariantCulture));

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.WriteLine("no display: run under xvfb-run (see the top of Program.cs)");
    return 0;
}
foreach (var tool in new[] { "ffmpeg", "cvlc" })
    if (PeerProcess.OnPath(tool) == null)
    {
        Console.WriteLine(tool + " not installed: apt-get install ffmpeg vlc-bin vlc-plugin-base");
        return 0;
    }

// VLC refuses to run as root: there, cvlc runs as the unprivileged "nobody", and the clips are made readable.
string[] Cvlc = Environment.UserName == "root" || geteuid() == 0
    ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "cvlc"]
    : ["cvlc"];
var folder = Directory.CreateTempSubdirectory("pavrin-bench-video-").FullName;
if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
try
{
    var clip1080 = MakeClip(folder, 1920, 1080);
    var clip720 = MakeClip(folder, 1280, 720);
    var self = Environment.ProcessPath!;
    var runs = new Dictionary<string, List<Run>>();
    for (var round = 0; round < Rounds; round++)
    {
        Add(runs, "ours 1080p", Measure(self, ["--ours", clip1080, "30"]));
        Add(runs, "ours headless 1080p", Measure(self, ["--ours", clip1080, "0"]));
        Add(runs, "cvlc 1080p", Measure(Cvlc[0], [.. Cvlc[1..], "-q", "--play-and-exit", "--no-video-title-show", "--vout=dummy", "--aout=dummy", clip1080]));
        Add(runs, "ffmpeg 1080p", Measure("ffmpeg", ["-hide_banner", "-loglevel", "error", "-re", "-i", clip1080, "-f", "null", "-"]));
        Add(runs, "ours 720p", Measure(self, ["--ours", clip720, "30"]));
    }

    var ok = true;
    foreach (var (name, list) in runs)
        foreach (var r in list)
        {
            // Real-time playback of a 10 s clip takes about 10 s; each peer must have played it through.
            if (r.exitCode != 0 || r.wall < Seconds * 0.9 || r.wall > Seconds * 2.5)
            {
                ok = false;
                Console.WriteLine($"check failed: {name} exit {r.exitCode}, {r.wall:F1} s");
            }
            if (name.StartsWith("ours") && !(r.metrics.GetValueOrDefault("frames") >= Seconds * 30 * 0.95))
            {
                ok = false;
                Console.WriteLine($"check failed: {name} presented {r.metrics.GetValueOrDefault("frames")} of {Seconds * 30} pictures");
            }
        }

    Run Best(string name) => runs[name].MinBy(r => r.cpu)!;
    var ours = Best("ours 1080p");
    var cvlc = Best("cvlc 1080p");
    var ffmpeg = Best("ffmpeg 1080p");
    var headless = Best("ours headless 1080p");
    var ours720 = runs["ours 720p"];
    Console.WriteLine($"{Seconds} s clips of H.264/AAC at 30 fps, real-time playback, best of {Rounds} interleaved rounds");
    Console.WriteLine($"{"peer",-28}{"CPU s",8}{"wall s",8}{"ratio to cvlc",16}");
    foreach (var (label, r) in new[] { ("ours (window, 1080p)", ours), ("ours (headless, 1080p)", headless), ("cvlc (dummy outputs, 1080p)", cvlc), ("ffmpeg -re -f null (1080p)", ffmpeg) })
        Console.WriteLine($"{label,-28}{r.cpu,8:F2}{r.wall,8:F1}{r.cpu / cvlc.cpu,16:F2}");
    Console.WriteLine($"target: ours at most 1.3x cvlc's CPU: {(ours.cpu <= 1.3 * cvlc.cpu ? "met" : "not met")} ({ours.cpu / cvlc.cpu:F2}x)");
    var dropped = ours720.Max(r => r.metrics.GetValueOrDefault("dropped"));
    Console.WriteLine($"frames dropped playing 720p: {string.Join(", ", ours720.Select(r => r.metrics.GetValueOrDefault("dropped").ToString(CultureInfo.InvariantCulture)))} (target 0: {(dropped == 0 ? "met" : "not met")})");
    var videoMs = runs["ours 1080p"].Min(r => r.metrics.GetValueOrDefault("videoMsPerFrame"));
    var videoMs720 = ours720.Min(r => r.metrics.GetValueOrDefault("videoMsPerFrame"));
    Console.WriteLine($"main-thread ms per loop frame on video: 1080p {videoMs:F3}, 720p {videoMs720:F3} (target under 2 ms: {(videoMs < 2 ? "met" : "not met")})");
    Console.WriteLine($"ours 1080p: {ours.metrics.GetValueOrDefault("loopFrames")} loop frames, {ours.metrics.GetValueOrDefault("frames")} pictures presented, {ours.metrics.GetValueOrDefault("dropped")} dropped");
    Console.WriteLine(ok ? "results checked: every peer played every clip through" : "results checked: SOME RUNS FAILED (see above)");
}
finally
{
    Directory.Delete(folder, recursive: true);
}
return 0;

[DllImport("libc")]
static extern uint geteuid();

static void Add(Dictionary<string, List<Run>> runs, string name, Run run)
{
    if (!runs.TryGetValue(name, out var list)) runs[name] = list = new List<Run>();
    list.Add(run);
}

static string MakeClip(string folder, int w, int h)
{
    var path = Path.Combine(folder, $"clip-{h}p.mp4");
    Console.Error.WriteLine($"making {path}...");
    var p = Process.Start(new ProcessStartInfo("ffmpeg",
        $"-hide_banner -loglevel error -y -f lavfi -i testsrc2=size={w}x{h}:rate=30 -f lavfi -i sine=frequency=440:sample_rate=44100 " +
        $"-t {Seconds} -c:v libx264 -preset veryfast -pix_fmt yuv420p -b:v 6M -c:a aac -b:a 128k -ac 2 -movflags +faststart {path}"))!;
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make the clip");
    if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
    return path;
}

// Runs one peer to its end; its CPU time is what getrusage adds up for waited-for children meanwhile.
static Run Measure(string program, string[] arguments)
{
    var start = PeerProcess.Output(program);
    foreach (var a in arguments) start.ArgumentList.Add(a);
    var before = Rusage.Children();
    var watch = Stopwatch.StartNew();
    Console.Error.WriteLine("running " + Path.GetFileName(program) + " " + string.Join(" ", arguments.Select(Path.GetFileName)) + "...");
    var metrics = new Dictionary<string, double>();
    using var p = Process.Start(start)!;
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
        if (line.Split('\t') is [var metric, var value] &&
            double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            metrics[metric] = number;
    p.WaitForExit();
    var wall = watch.Elapsed.TotalSeconds;
    var cpu = Rusage.Children() - before;
    return new Run(cpu, wall, p.ExitCode, metrics);
}

record Run(double cpu, double wall, int exitCode, Dictionary<string, double> metrics);

static class Rusage
{
    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long userSeconds, userMicros, systemSeconds, systemMicros;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)] public long[] rest;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int getrusage(int who, out RUsage usage);

    /// <summary>User + system CPU seconds of the children waited for so far.</summary>
    public static double Children()
    {
        if (getrusage(-1, out var u) != 0) return double.NaN;
        return u.userSeconds + u.systemSeconds + (u.userMicros + u.systemMicros) / 1e6;
    }
}

// Our side, in a process of its own: a 1280 × 720 window at the app's 30 frames a second, the clip full
// screen over the main camera with its sound into the mixer, until it ends. With a rate of 0: no window
// (the headless backend, paced at 30 frames a second), so the pictures are decoded and taken but neither
// uploaded nor drawn; what the window adds is the rest.
static class Ours
{
    public static int Play(string path, int fps)
    {
        using var context = EngineContext.Open();
        Log.ConsoleLevel = LogType.Warning;
        var loop = new EngineLoop(new StopwatchClock(pace: true));
        if (fps > 0) Window.Open(1280, 720, "Pavrin video bench", paced: true);
        Application.targetFrameRate = fps > 0 ? fps : 30;
        try
        {
            var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
            var camera = cameraObject.AddComponent<Camera>();
            new SceneObject("Listener").AddComponent<AudioListener>();
            var player = new SceneObject("Video").AddComponent<VideoPlayer>();
            player.playOnAwake = false;
            player.renderMode = VideoRenderMode.CameraNearPlane;
            player.targetCamera = camera;
            player.audioOutputMode = VideoAudioOutputMode.Direct;
            player.clip = new VideoClip(Path.GetFileName(path), File.ReadAllBytes(path));
            var ended = false;
            player.loopPointReached += _ => ended = true;
            player.errorReceived += (_, m) => { Console.Error.WriteLine(m); ended = true; };
            player.Play();
            loop.Step();
            long loopFrames = 0, frames = 0, dropped = 0;
            var limit = Stopwatch.StartNew();
            while (!ended && limit.Elapsed.TotalSeconds < 30)
            {
                loop.Step();
                loopFrames++;
                frames = player.frame;
                dropped = player.droppedFrames;
            }
            var videoMs = player.mainThreadTime.TotalMilliseconds / Math.Max(1, loopFrames);
            Console.WriteLine("frames\t" + frames.ToString(CultureInfo.InvariantCulture));
            Console.WriteLine("dropped\t" + dropped.ToString(CultureInfo.InvariantCulture));
            Console.WriteLine("loopFrames\t" + loopFrames.ToString(CultureInfo.InvariantCulture));
            Console.WriteLine("videoMsPerFrame\t" + videoMs.ToString("R", CultureInfo.InvariantCulture));
            return ended ? 0 : 1;
        }
        finally
        {
            if (fps > 0) Window.Close();
        }
    }
}
