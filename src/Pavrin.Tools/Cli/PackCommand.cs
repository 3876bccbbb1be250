/*
 * Runs a DirectoryZipper on a worker thread while the calling thread draws its progress. The two
 * share one DirectoryZipProgress, which ProgressLine.Follow polls until the task has ended. Bad
 * paths give code 2, a failed read or write gives 1.
 */
using System.CommandLine;
using Framework;
using Command = System.CommandLine.Command;

namespace Pavrin.Tools.Cli;

/// <summary>`pavrin pack DIR FILE`: packs a folder tree into an update archive.</summary>
internal static class PackCommand
{
    public static Command Create(TextWriter output, TextWriter error, bool terminal)
    {
        var dir = new Argument<string>("DIR") { Description = "the folder to pack" };
        var file = new Argument<string>("FILE") { Description = "the archive file to write (replaced if it exists)" };
        var command = new Command("pack", "pack a folder into an update archive") { dir, file };
        command.SetAction(p => Run(p.GetValue(dir)!, p.GetValue(file)!, output, error, terminal));
        return command;
    }

    static int Run(string dir, string file, TextWriter output, TextWriter error, bool terminal)
    {
        if (!Directory.Exists(dir)) return Fail(error, 2, "no such folder: " + dir);
        // The empty path is refused here because Path.GetFullPath below would throw an
        // ArgumentException, which the catch does not take.
        if (file.Length == 0 || Directory.Exists(file)) return Fail(error, 2, "FILE must be a file path, not a folder: " + file);

        var zipper = new DirectoryZipper(dir, file) { progress = new DirectoryZipProgress() };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            // IsCompleted also turns true when the task fails, so Follow returns in that case too.
            var packing = Task.Run(zipper.Start);
            ProgressLine.Follow(output, "packing", () => packing.IsCompleted, zipper.progress, terminal);
            // The task has ended by now; this call is what brings its failure to this thread.
            // GetResult rethrows the exception itself, where Wait would wrap it in an
            // AggregateException that the filter below misses.
            packing.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(error, 1, e.Message);
        }
        output.WriteLine($"packed {zipper.progress.total} files from {dir} into {file}");
        return 0;
    }

    static int Fail(TextWriter error, int code, string message)
    {
        error.WriteLine("pavrin pack: " + message);
        return code;
    }
}
