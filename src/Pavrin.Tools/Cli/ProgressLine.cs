using Framework;

namespace Pavrin.Tools.Cli;

/// <summary>A percentage line on the tool's output, rewritten in place while a packing or unpacking runs.</summary>
internal static class ProgressLine
{
    /// <summary>Polls <paramref name="isDone"/> until it is true, rewriting "VERB  NN% (i/N files)" whenever
    /// the numbers change, then ends the line. Runs on the calling thread.</summary>
    public static void Follow(TextWriter output, string verb, Func<bool> isDone, DirectoryZipProgress progress)
    {
        var shown = "";
        while (true)
        {
            var done = isDone();
            var total = progress.total;
            // Index i of the last file handled means i + 1 files handled.
            var handled = done ? total : Math.Min(progress.progress + 1, total);
            var line = total == 0 ? "" : $"\r{verb} {100L * handled / total,3}% ({handled}/{total} files)";
            if (line != shown)
            {
                output.Write(line);
                output.Flush();
                shown = line;
            }
            if (done) break;
            Thread.Sleep(50);
        }
        if (shown.Length > 0) output.WriteLine();
    }
}
