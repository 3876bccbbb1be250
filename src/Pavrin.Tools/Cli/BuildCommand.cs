/*
 * Connects the build subcommand to ContentBuild.Run. Create declares the arguments and passes the
 * parsed values on to Run, whose return value becomes the exit code. Run checks the folders and
 * the optional key first, then builds while a PercentLine shows progress, and ends with a summary.
 * Code 2 means the call was wrong, 1 that the build failed, 0 that it succeeded.
 */
using System.CommandLine;
using Pavrin.Tools.Build;
using Command = System.CommandLine.Command;

namespace Pavrin.Tools.Cli;

/// <summary>`pavrin build SOURCE OUT`: an app source tree into an app folder (package and engine data).</summary>
internal static class BuildCommand
{
    public const string Usage = "usage: pavrin build SOURCE OUT [--update-key PUBLIC]";

    public static Command Create(TextWriter output, TextWriter error, bool terminal)
    {
        var source = new Argument<string>("SOURCE") { Description = "the app source tree (layout: docs/formats.md)" };
        var target = new Argument<string>("OUT") { Description = "the app folder to write (replaced whole if it holds a build)" };
        var key = new Option<string?>("--update-key") { Description = "a public key (pavrin keygen's .pub): the app then accepts only updates signed with its private key" };
        var command = new Command("build", "build an app source tree into a package and engine data folder") { source, target, key };
        command.SetAction(p => Run(p.GetValue(source)!, p.GetValue(target)!, p.GetValue(key), output, error, terminal));
        return command;
    }

    static int Run(string source, string target, string? keyFile, TextWriter output, TextWriter error, bool terminal)
    {
        if (!Directory.Exists(source)) return Fail(error, 2, "no such folder: " + source);
        string? updateKey = null;
        if (keyFile != null)
        {
            if (!File.Exists(keyFile)) return Fail(error, 2, "no such key file: " + keyFile);
            updateKey = File.ReadAllText(keyFile);
            // CheckPublic returns null for a key it accepts, otherwise the words for the message.
            // Without the option updateKey stays null.
            var wrong = Publish.UpdateKeys.CheckPublic(updateKey);
            if (wrong != null) return Fail(error, 2, "--update-key " + keyFile + ": " + wrong);
        }
        // Must come before Full: Path.GetFullPath throws ArgumentException on an empty path, and
        // nothing here catches that.
        if (target.Length == 0) return Fail(error, 2, "OUT must be a folder path");
        var problem = PackageWriter.CheckTarget(Full(source), Full(target));
        if (problem != null) return Fail(error, 2, problem);

        var line = new PercentLine(output, "building", terminal);
        BuildSummary summary;
        try
        {
            summary = ContentBuild.Run(source, target, line.Show, updateKey);
        }
        catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException)
        {
            // On a terminal the percentage stands on an unfinished line; ending it first keeps the
            // message off that line.
            line.End();
            return Fail(error, 1, e.Message);
        }
        line.End();
        output.WriteLine($"built {summary.bundles} bundles ({summary.assets} assets), {summary.scripts} scripts and " +
            $"{summary.addons} add-on packages from {source} into {target}");
        return 0;
    }

    /// <summary>
    /// Gives both folders one form for CheckTarget: with "/work" as the current folder, "out" and
    /// "out/" both become "/work/out".
    /// </summary>
    static string Full(string path) => Path.GetFullPath(path).Replace('\\', '/').TrimEnd('/');

    /// <summary>
    /// Only code 2 adds the usage line, since a failed build is not a mistake in the arguments.
    /// </summary>
    static int Fail(TextWriter error, int code, string message)
    {
        error.WriteLine("pavrin build: " + message);
        if (code == 2) error.WriteLine(Usage);
        return code;
    }
}
