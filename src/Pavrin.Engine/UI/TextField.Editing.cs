using System.Text;

namespace Engine;

// Changing the text: what each content type accepts, inserting over the selection, deleting, the clipboard.
public sealed partial class TextField
{
    /// <summary>
    /// Appends to <paramref name="into"/> what of <paramref name="input"/> the field accepts when it goes in
    /// at <paramref name="at"/> of a text that keeps <paramref name="before"/> characters ahead of it and the
    /// rest of <see cref="_text"/> from <paramref name="at"/> on (for a number's sign and point): line breaks
    /// become "\n" (dropped on one line), other control characters are dropped, and the limit stops it.
    /// </summary>
    void Filter(string input, StringBuilder into, int at, int before, string after = "")
    {
        input = input.Replace("\r\n", "\n").Replace('\r', '\n');
        var room = _characterLimit > 0 ? _characterLimit - CodepointCount(into.ToString(), 0, into.Length) - before - CodepointCount(after, 0, after.Length) : int.MaxValue;
        // What a number's sign and point depend on, found once: a long paste stays one pass.
        var context = new NumberContext(HasPoint(into), after.Length > 0 && after[0] == '-', after.Contains('.'));
        for (var i = 0; i < input.Length && room > 0; i++)
        {
            var c = input[i];
            if (char.IsHighSurrogate(c))
            {
                // A character outside the basic plane: a whole pair, or nothing for a half.
                if (i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]) && Accepts('\uFFFF', into.Length, context))
                {
                    into.Append(c).Append(input[++i]);
                    room--;
                }
                continue;
            }
            if (char.IsLowSurrogate(c) || !Accepts(c, into.Length, context)) continue;
            into.Append(c);
            if (c == '.') context.pointAhead = true;
            room--;
        }
    }

    /// <summary>Whether the text ahead of an insertion already has a decimal point, whether the text after it
    /// starts with a minus sign or has a point.</summary>
    struct NumberContext(bool pointAhead, bool minusAfter, bool pointAfter)
    {
        public bool pointAhead = pointAhead;
        public readonly bool minusAfter = minusAfter, pointAfter = pointAfter;
    }

    static bool HasPoint(StringBuilder sb)
    {
        for (var i = 0; i < sb.Length; i++)
            if (sb[i] == '.') return true;
        return false;
    }

    /// <summary>Whether <paramref name="c"/> may follow <paramref name="aheadLength"/> characters of text
    /// with what comes around it as <paramref name="context"/> tells.</summary>
    bool Accepts(char c, int aheadLength, in NumberContext context)
    {
        if (c == '\n') return multiLine && _contentType is ContentType.Standard or ContentType.Password;
        if (char.IsControl(c)) return false;
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
            case ContentType.DecimalNumber:
                // Nothing goes in front of a minus sign.
                if (context.minusAfter) return false;
                if (c is >= '0' and <= '9') return true;
                if (c == '-') return aheadLength == 0;
                if (c == '.' && _contentType == ContentType.DecimalNumber) return !context.pointAfter && !context.pointAhead;
                return false;
            default:
                return true;
        }
    }

    /// <summary>Replaces the selection with what the field accepts of <paramref name="input"/>, the caret after it;
    /// when it accepts nothing (a letter in a number, a full field) the text and the selection stay.</summary>
    void Insert(string input)
    {
        var from = Math.Min(_anchor, _caret);
        var to = Math.Max(_anchor, _caret);
        var head = _text[..from];
        var tail = _text[to..];
        var into = new StringBuilder(head);
        Filter(input, into, from, 0, tail);
        var added = into.Length - head.Length;
        if (added == 0) return;
        Replace(into.Append(tail).ToString(), from + added);
    }

    void Replace(string next, int caret)
    {
        var changed = next != _text;
        _text = next;
        _anchor = _caret = Snap(Math.Clamp(caret, 0, _text.Length));
        RestartBlink();
        Refresh();
        if (changed) onValueChanged.Invoke(_text);
    }

    bool hasSelection => _anchor != _caret;

    void DeleteSelection()
    {
        var from = Math.Min(_anchor, _caret);
        Replace(_text[..from] + _text[Math.Max(_anchor, _caret)..], from);
    }

    void Backspace(bool word)
    {
        if (hasSelection) { DeleteSelection(); return; }
        if (_caret == 0) return;
        var from = word ? WordStartBefore(_caret) : PreviousIndex(_caret);
        Replace(_text[..from] + _text[_caret..], from);
    }

    void Delete(bool word)
    {
        if (hasSelection) { DeleteSelection(); return; }
        if (_caret >= _text.Length) return;
        var to = word ? WordEndAfter(_caret) : NextIndex(_caret);
        Replace(_text[.._caret] + _text[to..], _caret);
    }

    /// <summary>A password is never copied or cut out of its field.</summary>
    void Copy()
    {
        if (!hasSelection || _contentType == ContentType.Password) return;
        Platform.current.clipboard.text = selectedText;
    }

    void Cut()
    {
        if (!hasSelection || _contentType == ContentType.Password) return;
        Copy();
        DeleteSelection();
    }

    void Paste() => Insert(Platform.current.clipboard.text);

    // Words: runs of letters and digits; a run of spaces or of other characters counts as one word too.
    static int Kind(char c) => char.IsLetterOrDigit(c) || c == '_' || char.IsSurrogate(c) ? 0 : char.IsWhiteSpace(c) ? 1 : 2;

    int WordStartBefore(int i)
    {
        if (i <= 0) return 0;
        var j = i - 1;
        while (j > 0 && Kind(_text[j]) == 1 && _text[j] != '\n') j--;   // skip the spaces before the word
        var kind = Kind(_text[j]);
        while (j > 0 && Kind(_text[j - 1]) == kind && _text[j - 1] != '\n') j--;
        return j;
    }

    int WordEndAfter(int i)
    {
        if (i >= _text.Length) return _text.Length;
        var kind = Kind(_text[i]);
        var j = i + 1;
        while (j < _text.Length && Kind(_text[j]) == kind && _text[j] != '\n') j++;
        while (j < _text.Length && Kind(_text[j]) == 1 && _text[j] != '\n') j++;   // and the spaces after it
        return j;
    }

    /// <summary>The word under index <paramref name="i"/> (the one before it at the end of the text).</summary>
    (int from, int to) WordAt(int i)
    {
        if (_text.Length == 0) return (0, 0);
        if (i >= _text.Length || _text[i] == '\n') i = Math.Max(0, i - 1);
        var kind = Kind(_text[i]);
        int from = i, to = i + 1;
        while (from > 0 && Kind(_text[from - 1]) == kind && _text[from - 1] != '\n') from--;
        while (to < _text.Length && Kind(_text[to]) == kind && _text[to] != '\n') to++;
        return (from, to);
    }
}
