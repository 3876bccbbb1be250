namespace Pavrin.Tools.Cli;

/// <summary>
/// A "VERB  NN% (i/N)" line on the tool's output for work that reports its own steps, rewritten in place
/// whenever the percentage changes (so however long the work, the line is rewritten about a hundred times). Calling thread.
/// </summary>
internal sealed class PercentLine(TextWriter output, string verb)
{
    long _shownPercent = -1;
    bool _open;

    /// <summary>Shows <paramref name="done"/> of <paramref name="total"/>; nothing for empty work.</summary>
    public void Show(int done, int total)
    {
        if (total <= 0) return;
        var percent = 100L * done / total;
        if (percent == _shownPercent) return;
        output.Write($"\r{verb} {percent,3}% ({done}/{total})");
        output.Flush();
        _shownPercent = percent;
        _open = true;
    }

    /// <summary>Ends the line, if one was shown.</summary>
    public void End()
    {
        if (_open) output.WriteLine();
        _open = false;
    }
}
