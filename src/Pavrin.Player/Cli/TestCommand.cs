/*
 * Defines the `test` command, which serves two kinds of process through one set of options.
 * Parsing checks the source folder and the timeout first; the action then looks at `--result`.
 * With it, the process runs as a test process through CaseHost; without it, AppTestRunner runs the
 * app's tests and gets the filter and the JUnit file.
 */
using System.CommandLine;
using Pavrin.Player.AppTests;

namespace Pavrin.Player.Cli;

/// <summary>`pavrin test SOURCE [--filter NAME] [--junit FILE] [--timeout SECONDS]`: an app's own tests
/// (<see cref="AppTestRunner"/>). The hidden options are those of the test processes it starts
/// (<see cref="CaseHost"/>).</summary>
internal static class TestCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var source = new Argument<string>("SOURCE") { Description = "the app's source tree, with its tests under tests/" };
        var filter = new Option<string>("--filter") { Description = "run only the tests whose file or name holds NAME", HelpName = "NAME" };
        var junit = new Option<string>("--junit") { Description = "also write the outcomes as a JUnit XML file", HelpName = "FILE" };
        var timeout = new Option<double?>("--timeout") { Description = "app seconds a test may take (default 60)", HelpName = "SECONDS" };
        // The test processes' own options.
        var app = Hidden<string>("--app");
        var data = Hidden<string>("--data");
        var result = Hidden<string>("--result");
        var log = Hidden<string>("--log");
        var list = Hidden<string[]>("--list");
        var testCase = Hidden<string>("--case");
        var name = Hidden<string>("--name");
        var window = Hidden<bool>("--window");

        // A null value is passed over here, so only a folder that was named and does not exist
        // gets this message.
        source.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (v != null && !Directory.Exists(v)) r.AddError("source folder not found: " + v);
        });
        timeout.Validators.Add(r =>
        {
            // An option that already has an error keeps that one alone, without the range message
            // on top.
            if (r.Errors.Any()) return;
            // Written as a negated "above 0" so that NaN fails too: 0, -5, NaN and infinity are
            // refused, 0.5 passes, and an omitted option (null) is left to the default.
            if (r.GetValueOrDefault<double?>() is { } t && !(t > 0 && double.IsFinite(t)))
                r.AddError("--timeout must be a number of seconds above 0");
        });

        var cmd = new Command("test", "build an app and run its tests") { source, filter, junit, timeout, app, data, result, log, list, testCase, name, window };
        cmd.SetAction(p =>
        {
            var seconds = p.GetValue(timeout) ?? AppTestRunner.DefaultTimeoutSeconds;
            // `--app`, `--data` and `--log` are not checked for null, so whoever passes `--result`
            // must pass them too.
            if (p.GetValue(result) is { } resultFile)
            {
                return CaseHost.Run(new CaseOptions
                {
                    Source = p.GetValue(source)!,
                    AppDir = p.GetValue(app)!,
                    DataDir = p.GetValue(data)!,
                    ResultFile = resultFile,
                    LogFile = p.GetValue(log)!,
                    ListFiles = p.GetValue(list) ?? [],
                    TestFile = p.GetValue(testCase),
                    TestName = p.GetValue(name),
                    Window = p.GetValue(window),
                    TimeoutSeconds = seconds,
                }, error);
            }
            return new AppTestRunner(output, error).Run(p.GetValue(source)!, p.GetValue(filter), p.GetValue(junit), seconds);
        });
        return cmd;
    }

    /// <summary>
    /// Hidden options are left out of the help but still parse.
    /// </summary>
    static Option<T> Hidden<T>(string name) => new(name) { Hidden = true };
}
