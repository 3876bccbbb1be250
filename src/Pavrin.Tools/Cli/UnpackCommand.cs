/*
 * Checks the two arguments, runs a DirectoryUnzipper behind a progress line, and turns its outcome
 * into console text and an exit code. Create only binds the parsed arguments to Run, which does
 * the work in order: validate, create the folder, unpack, report. Every failure Run detects goes
 * through Fail, which prints the prefixed message and hands back the code to return.
 */
using System.CommandLine;
using Engine;
using Framework;
using Command = System.CommandLine.Command;

namespace Pavrin.Tools.Cli;

/// <summary>`pavrin unpack FILE DIR`: unpacks an update archive into a folder, as a resource update does.</summary>
internal static class UnpackCommand
{
    public static Command Create(TextWriter output, TextWriter error, bool terminal)
    {
        var file = new Argument<string>("FILE") { Description = "the archive file" };
        var dir = new Argument<string>("DIR") { Description = "the folder to unpack into (created if missing)" };
        var command = new Command("unpack", "unpack an update archive into a folder") { file, dir };
        command.SetAction(p => Run(p.GetValue(file)!, p.GetValue(dir)!, output, error, terminal));
        return command;
    }

    static int Run(string file, string dir, TextWriter output, TextWriter error, bool terminal)
    {
        if (!File.Exists(file)) return Fail(error, 2, "no such archive file: " + file);
        // A path where nothing exists yet passes this check, because the folder is created next.
        if (dir.Length == 0 || File.Exists(dir)) return Fail(error, 2, "DIR must be a folder path, not a file: " + dir);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(error, 1, e.Message);
        }

        var unzipper = DirectoryUnzipper.FromFile(file, dir);
        // The unpacker's step lines are for the app's log; here the progress line and the messages
        // below say the same, so only exceptions reach the console.
        var level = Log.ConsoleLevel;
        Log.ConsoleLevel = LogType.Exception;
        try
        {
            unzipper.Start();
            ProgressLine.Follow(output, "unpacking", () => unzipper.isDone, unzipper.progress, terminal);
        }
        finally
        {
            // The level is static and would outlast this command, so it is put back even when
            // starting or following the unpacker throws.
            Log.ConsoleLevel = level;
        }

        // Warnings come before the error check, so skipped entries are named even when the
        // unpacking failed.
        foreach (var path in unzipper.listSkipped)
            error.WriteLine($"pavrin unpack: warning: skipped \"{path}\": its target lies outside {dir}");
        if (unzipper.isError) return Fail(error, 1, unzipper.error!);
        var skipped = unzipper.listSkipped.Count;
        // The total includes skipped entries: 10 with 2 skipped prints "unpacked 8 files" and "(2
        // skipped)", still with exit code 0.
        output.WriteLine($"unpacked {unzipper.progress.total - skipped} files from {file} into {dir}" +
            (skipped > 0 ? $" ({skipped} skipped)" : ""));
        return 0;
    }

    static int Fail(TextWriter error, int code, string message)
    {
        error.WriteLine("pavrin unpack: " + message);
        return code;
    }
}
