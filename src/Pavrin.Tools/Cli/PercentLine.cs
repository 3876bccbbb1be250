namespace Pavrin.Tools.Cli;

/// <summary>
/// A "VERB  NN% (i/N)" progress line on the tool's output for work that reports its own steps. On a terminal
/// it is rewritten in place with a carriage return whenever the percentage changes (about a hundred times
/// however long the work); elsewhere (a file, a pipe, a CI log) each tenth is a line of its own. Calling thread.
/// </summary>
internal sealed class PercentLine(TextWriter output, string verb, bool terminal)
{
    long _shownPercent = -1;
    bool _open;

    /// <summary>Shows <paramref name="done"/> of <paramref name="total"/>; nothing for empty work.</summary>
    public void Show(int done, int total)
    {
        if (total <= 0) return;
        var percent = 100L * done / total;
        if (percent == _shownPercent) return;
        if (terminal)
        {
            output.Write($"\r{verb} {percent,3}% ({done}/{total})");
            _open = true;
        }
        else
        {
            if (_shownPercent >= 0 && percent / 10 == _shownPercent / 10) return;
            output.WriteLine($"{verb} {percent,3}% ({done}/{total})");
        }
        output.Flush();
        _shownPercent = percent;
    }

    /// <summary>Ends the line, if one was shown.</summary>
    public void End()
    {
        if (_open) output.WriteLine();
        _open = false;
    }
}
