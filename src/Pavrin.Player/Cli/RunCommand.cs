/*
 * Builds the `run` command in three layers: checks on single options, checks on combinations of
 * options, and an action that turns the parsed values into a RunOptions and returns the exit code.
 * ParseSize and ParseShot read the two compound text forms; the checks call them to refuse bad
 * text, and the action calls them again to get the numbers. RunArguments uses the same two methods
 * for its quick reading, so a change to either form reaches both ways of starting a run.
 */
using System.CommandLine;
using System.Globalization;
using Pavrin.Player.Hosting;
using Pavrin.Player.Watch;

namespace Pavrin.Player.Cli;

/// <summary>`pavrin run`: its options, their validation, and the hand-off to <see cref="PlayerHost"/>.</summary>
internal static class RunCommand
{
    /// <summary>The command; a valid run goes to <paramref name="run"/> (the player: <see cref="PlayerHost.Run"/>).</summary>
    public static Command Create(Func<RunOptions, int> run, TextWriter error)
    {
        var app = new Option<string>("--app") { Description = "the app folder (default: the demo app)", HelpName = "DIR" };
        var data = new Option<string>("--data") { Description = "the writable data folder", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "run without a window" };
        // Nullable, so that a run without the option carries null instead of a number the checks
        // would refuse.
        var frames = new Option<int?>("--frames") { Description = "end after N frames", HelpName = "N" };
        var dt = new Option<double?>("--dt") { Description = "manual clock: seconds per frame, no sleeping", HelpName = "SECONDS" };
        var size = new Option<string>("--size") { Description = "window or screen size", HelpName = "WxH" };
        var shots = new Option<string[]>("--screenshot") { Description = "save a PNG of the window at a frame", HelpName = "FILE@FRAME" };
        var log = new Option<string>("--log") { Description = "also write the log to a file", HelpName = "FILE" };
        var strict = new Option<bool>("--strict") { Description = "exit 1 when any script error was logged (app test runs)" };
        var watch = new Option<string>("--watch") { Description = "build an app source tree, run it and reload what changes in it", HelpName = "SOURCE" };
        var keyboard = new Option<int?>("--touch-keyboard") { Description = "emulate a touch keyboard this many pixels high while a text field is focused", HelpName = "PIXELS" };

        // A null value matches no relational pattern, so a missing option passes.
        Check(frames, v => v is <= 0 ? "--frames must be a whole number above 0" : null);
        // Written as a negated "above 0 and finite" so that NaN is refused too: it fails every
        // comparison, and a plain "d <= 0" would let it through.
        Check(dt, v => v is { } d && !(d > 0 && double.IsFinite(d)) ? "--dt must be a number of seconds above 0" : null);
        // 0 is accepted and means the same as leaving the option out, since the action falls back
        // to 0.
        Check(keyboard, v => v is < 0 or > 16384 ? "--touch-keyboard must be a whole number of pixels from 0 to 16384" : null);
        Check(size, v => v != null && ParseSize(v) == null ? "--size must look like 1280x720" : null);
        Check(shots, v => (v ?? []).Where(s => ParseShot(s) == null)
            .Select(s => "--screenshot must look like FILE@FRAME with FRAME above 0: " + s).FirstOrDefault());
        Check(app, v => v != null && !Directory.Exists(v) ? "app folder not found: " + v : null);
        Check(watch, v => v != null && !Directory.Exists(v) ? "source folder not found: " + v : null);

        var cmd = new Command("run", "run an app package") { app, data, headless, frames, dt, size, shots, log, strict, watch, keyboard };
        cmd.Validators.Add(r =>
        {
            if (r.GetValue(watch) != null && r.GetValue(app) != null)
                r.AddError("--watch runs the app it builds from SOURCE: it cannot be used with --app");
        });
        cmd.Validators.Add(r =>
        {
            var shotArgs = r.GetValue(shots) ?? [];
            if (shotArgs.Length == 0 || r.Errors.Any()) return;
            if (r.GetValue(headless))
            {
                r.AddError("--screenshot needs a window: it cannot be used with --headless");
                return;
            }
            // Without --frames there is no last frame to compare with, so any frame number stands.
            if (r.GetValue(frames) is not { } budget) return;
            // With --frames 20, "a.png@20" passes and "a.png@21" is refused. Malformed values are
            // passed over, as the option's own check covers them.
            foreach (var shot in shotArgs)
                if (ParseShot(shot) is { } parsed && parsed.frame > budget)
                    r.AddError($"--screenshot {shot}: frame {parsed.frame} comes after the last frame of the run (--frames {budget})");
        });
        cmd.SetAction(p =>
        {
            // The null-forgiving reads here and for the screenshots hold only because CommandLine
            // returns before invoking when there are parse errors. RunArguments repeats the
            // default size, so both must change together.
            var (w, h) = ParseSize(p.GetValue(size) ?? "1280x720")!.Value;
            var options = new RunOptions
            {
                AppDir = p.GetValue(app) ?? AppLayout.DefaultAppDir,
                DataDir = p.GetValue(data),
                Headless = p.GetValue(headless),
                Frames = p.GetValue(frames),
                SecondsPerFrame = p.GetValue(dt),
                Width = w,
                Height = h,
                Screenshots = (p.GetValue(shots) ?? []).Select(s => ParseShot(s)!.Value).ToArray(),
                LogFile = p.GetValue(log),
                Strict = p.GetValue(strict),
                TouchKeyboardHeight = p.GetValue(keyboard) ?? 0,
            };
            // With --watch, AppDir holds the default folder, because --app is refused beside it.
            return p.GetValue(watch) is { } source ? WatchRun.Run(options, source, error) : run(options);
        });
        return cmd;
    }

    /// <summary>Adds a check of the parsed value; a value that did not parse is already an error.</summary>
    static void Check<T>(Option<T> option, Func<T?, string?> check) => option.Validators.Add(r =>
    {
        if (r.Errors.Any()) return;
        T? value;
        // Reading the value converts its text, which throws when the text does not fit T;
        // returning leaves the message to the parser.
        try { value = r.GetValueOrDefault<T>(); }
        catch (InvalidOperationException) { return; }
        if (check(value) is { } message) r.AddError(message);
    });

    /// <summary>
    /// "1280x720" gives (1280, 720); "1280", "1x2x3", "+5x5" and "0x720" give null, as each side
    /// must be bare digits from 1 to 16384.
    /// </summary>
    internal static (int w, int h)? ParseSize(string s)
    {
        var parts = s.Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        return w is > 0 and <= 16384 && h is > 0 and <= 16384 ? (w, h) : null;
    }

    internal static (string path, int frame)? ParseShot(string s)
    {
        var at = s.LastIndexOf('@');
        // Covers both a missing "@" (-1) and an empty path (0).
        if (at <= 0) return null;
        if (!int.TryParse(s[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame <= 0) return null;
        return (s[..at], frame);
    }
}
