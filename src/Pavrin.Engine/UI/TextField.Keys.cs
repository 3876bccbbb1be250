namespace Engine;

// The keyboard while the field is focused: typed characters first, then the editing keys of the frame.
public sealed partial class TextField
{
    protected internal override void Update()
    {
        if (!_editing) return;
        if (!interactable)
        {
            DeactivateInputField();
            return;
        }
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // Characters typed with Ctrl held are shortcuts, not text.
        var typed = Input.inputString;
        if (!ctrl && typed.Length > 0) Insert(typed);

        if (ctrl && Input.GetKeyDown(KeyCode.A)) SelectAll();
        if (ctrl && Input.GetKeyDown(KeyCode.C)) Copy();
        if (ctrl && Input.GetKeyDown(KeyCode.X)) Cut();
        if (ctrl && Input.GetKeyDown(KeyCode.V)) Paste();
        if (Input.GetKeyRepeat(KeyCode.Backspace)) Backspace(ctrl);
        if (Input.GetKeyRepeat(KeyCode.Delete)) Delete(ctrl);
        if (Input.GetKeyRepeat(KeyCode.LeftArrow)) MoveTo(Left(ctrl, shift), shift);
        if (Input.GetKeyRepeat(KeyCode.RightArrow)) MoveTo(Right(ctrl, shift), shift);
        if (Input.GetKeyRepeat(KeyCode.UpArrow)) MoveTo(multiLine ? LineAbove(-1) : 0, shift);
        if (Input.GetKeyRepeat(KeyCode.DownArrow)) MoveTo(multiLine ? LineAbove(+1) : _text.Length, shift);
        if (Input.GetKeyDown(KeyCode.Home)) MoveTo(multiLine && !ctrl ? LineEdge(start: true) : 0, shift);
        if (Input.GetKeyDown(KeyCode.End)) MoveTo(multiLine && !ctrl ? LineEdge(start: false) : _text.Length, shift);
        if (Input.GetKeyRepeat(KeyCode.Return) || Input.GetKeyRepeat(KeyCode.KeypadEnter))
        {
            if (multiLine) Insert("\n");
            else
            {
                DeactivateInputField();
                return;
            }
        }
        if (Input.GetKeyDown(KeyCode.Escape)) DeactivateInputField();
    }

    /// <summary>Moves the caret; with <paramref name="extend"/> the anchor stays, else the selection collapses.</summary>
    void MoveTo(int caret, bool extend) => Select(extend ? _anchor : caret, caret);

    // Without Shift an arrow first collapses a selection onto its side.
    int Left(bool word, bool shift) =>
        !shift && hasSelection ? Math.Min(_anchor, _caret) : word ? WordStartBefore(_caret) : PreviousIndex(_caret);

    int Right(bool word, bool shift) =>
        !shift && hasSelection ? Math.Max(_anchor, _caret) : word ? WordEndAfter(_caret) : NextIndex(_caret);

    /// <summary>The index nearest the caret's x on the laid-out line <paramref name="step"/> lines away (the
    /// text's start or end beyond the first or last line).</summary>
    int LineAbove(int step)
    {
        if (_textComponent == null) return step < 0 ? 0 : _text.Length;
        var layout = _textComponent.GetLayout();
        var d = ToDisplay(_caret);
        var line = layout.LineOf(d) + step;
        if (line < 0) return 0;
        if (line >= layout.lines.Count) return _text.Length;
        return FromDisplay(NearestOnLine(layout, line, layout.carets[d].X));
    }

    int LineEdge(bool start)
    {
        if (_textComponent == null) return start ? 0 : _text.Length;
        var layout = _textComponent.GetLayout();
        var line = layout.LineOf(ToDisplay(_caret));
        var (from, to) = LineRange(layout, line);
        return FromDisplay(start ? from : to);
    }

    /// <summary>The first and last caret index of a laid-out line: before its first character, and before its
    /// line break (or at the end of the text, or, for a wrapped line, before the next line's first character).</summary>
    static (int from, int to) LineRange(TextLayout layout, int line)
    {
        var from = layout.lines[line].startCharIdx;
        if (line + 1 >= layout.lines.Count) return (from, layout.text.Length);
        var next = layout.lines[line + 1].startCharIdx;
        return (from, next > from && layout.text[next - 1] == '\n' ? next - 1 : next);
    }

    static int NearestOnLine(TextLayout layout, int line, float x)
    {
        var (from, to) = LineRange(layout, line);
        var best = from;
        var bestDistance = float.MaxValue;
        for (var i = from; i <= to; i++)
        {
            var distance = MathF.Abs(CaretX(layout, line, i) - x);
            if (distance < bestDistance) (best, bestDistance) = (i, distance);
        }
        return best;
    }

    /// <summary>The caret's x before index <paramref name="i"/> on <paramref name="line"/>; the end of a wrapped
    /// line (whose next index stands on the next line) is the right edge of its last character.</summary>
    static float CaretX(TextLayout layout, int line, int i)
    {
        if (i == 0 || line + 1 >= layout.lines.Count || i != layout.lines[line + 1].startCharIdx) return layout.carets[i].X;
        var last = layout.quads[i - 1];
        return MathF.Max(layout.carets[i - 1].X, last.topRight.X);
    }
}
