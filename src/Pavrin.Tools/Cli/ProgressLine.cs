using Framework;

namespace Pavrin.Tools.Cli;

/// <summary>A percentage line on the tool's output while a packing or unpacking runs: rewritten in place on a
/// terminal, a line per tenth elsewhere (see <see cref="PercentLine"/>).</summary>
internal static class ProgressLine
{
    /// <summary>Polls <paramref name="isDone"/> until it is true, showing "VERB  NN% (i/N files)" whenever
    /// the numbers change, then ends the line. Runs on the calling thread.</summary>
    public static void Follow(TextWriter output, string verb, Func<bool> isDone, DirectoryZipProgress progress, bool terminal)
    {
        var shown = "";
        var shownTenth = -1L;
        while (true)
        {
            var done = isDone();
            var total = progress.total;
            // Index i of the last file handled means i + 1 files handled.
            var handled = done ? total : Math.Min(progress.progress + 1, total);
            if (total > 0)
            {
                var percent = 100L * handled / total;
                var text = $"{verb} {percent,3}% ({handled}/{total} files)";
                if (terminal && text != shown) output.Write("\r" + text);
                else if (!terminal && percent / 10 != shownTenth)
                {
                    output.WriteLine(text);
                    shownTenth = percent / 10;
                }
                output.Flush();
                shown = text;
            }
            if (done) break;
            Thread.Sleep(50);
        }
        if (terminal && shown.Length > 0) output.WriteLine();
    }
}
