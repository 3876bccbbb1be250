using System.Globalization;
using Pavrin.Player.Hosting;

namespace Pavrin.Player.Cli;

/// <summary>
/// A quick reading of `pavrin run`'s arguments for the plain case, which is every start: each token an option
/// of the run command, followed by its value (the two flags alone), every value valid. The command-line
/// parser costs a noticeable part of a start; anything this reading is not sure of (a fault, help, a form
/// only the parser reads such as "--frames=1", a response file, a flag's explicit value, a repeated option)
/// gives null, and the parser reads the arguments with its own messages. For what it accepts it makes the
/// options the parser would.
/// </summary>
internal static class RunArguments
{
    public static RunOptions? TryRead(string[] args)
    {
        if (args is not ["run", ..]) return null;
        string? app = null, data = null, size = null, log = null;
        bool headless = false, strict = false;
        int? frames = null;
        double? dt = null;
        var shots = new List<(string path, int frame)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 1; i < args.Length; i++)
        {
            var name = args[i];
            if (name is "--headless" or "--strict")
            {
                if (!seen.Add(name) || i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                if (name == "--headless") headless = true;
                else strict = true;
                continue;
            }
            if (name != "--screenshot" && !seen.Add(name)) return null;
            if (i + 1 >= args.Length) return null;
            var value = args[++i];
            if (value.Length == 0 || value[0] is '-' or '@') return null;
            switch (name)
            {
                case "--app": app = value; break;
                case "--data": data = value; break;
                case "--size": size = value; break;
                case "--log": log = value; break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f <= 0) return null;
                    frames = f;
                    break;
                case "--dt":
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var d) ||
                        !(d > 0 && double.IsFinite(d))) return null;
                    dt = d;
                    break;
                case "--screenshot":
                    if (RunCommand.ParseShot(value) is not { } shot) return null;
                    shots.Add(shot);
                    break;
                default: return null;
            }
        }
        if (app != null && !Directory.Exists(app)) return null;
        if (shots.Count > 0 && (headless || frames is { } budget && shots.Any(s => s.frame > budget))) return null;
        if (RunCommand.ParseSize(size ?? "1280x720") is not var (w, h)) return null;
        return new RunOptions
        {
            AppDir = app ?? AppLayout.DefaultAppDir,
            DataDir = data,
            Headless = headless,
            Frames = frames,
            SecondsPerFrame = dt,
            Width = w,
            Height = h,
            Screenshots = shots.ToArray(),
            LogFile = log,
            Strict = strict,
        };
    }
}
