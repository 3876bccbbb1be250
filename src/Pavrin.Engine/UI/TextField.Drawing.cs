using System.Numerics;

namespace Engine;

// What the field adds to its Text's drawing: the scroll that keeps the caret in view, the selection
// behind the glyphs, the caret in front of them, all in the Text's local space and clipped to its rectangle.
public sealed partial class TextField
{
    /// <summary>The offset of the laid-out text in the Text's rectangle: zero while the text fits; otherwise
    /// what keeps the caret inside the rectangle while focused, moved no further than needed, and never
    /// past the text's ends.</summary>
    internal Vector2 Scroll(TextLayout layout, Rect box)
    {
        var d = Math.Clamp(ToDisplay(_caret), 0, layout.text.Length);
        var s = _editing ? _scroll : Vector2.Zero;
        if (multiLine)
        {
            var first = layout.lines[0];
            var last = layout.lines[^1];
            float top = first.topY, bottom = last.topY - last.height;
            if (top - bottom <= box.height + 0.01f) s.Y = 0;
            else
            {
                var line = layout.lines[layout.LineOf(d)];
                if (line.topY + s.Y > box.yMax) s.Y = box.yMax - line.topY;
                if (line.topY - line.height + s.Y < box.yMin) s.Y = box.yMin - (line.topY - line.height);
                s.Y = Math.Clamp(s.Y, box.yMax - top, box.yMin - bottom);
            }
            s.X = 0;
        }
        else
        {
            float left = float.MaxValue, right = float.MinValue;
            foreach (var c in layout.carets)
            {
                left = MathF.Min(left, c.X);
                right = MathF.Max(right, c.X);
            }
            right += caretWidth;
            if (right - left <= box.width + 0.01f) s.X = 0;
            else
            {
                var x = layout.carets[d].X;
                if (x + caretWidth + s.X > box.xMax) s.X = box.xMax - x - caretWidth;
                if (x + s.X < box.xMin) s.X = box.xMin - x;
                s.X = Math.Clamp(s.X, box.xMax - right, box.xMin - left);
            }
            s.Y = 0;
        }
        if (_editing) _scroll = s;
        return s;
    }

    /// <summary>The selection's boxes, one per laid-out line it covers.</summary>
    internal void AddSelection(QuadList quads, TextLayout layout, Vector2 offset, Rect box)
    {
        if (!_editing || !hasSelection) return;
        var from = ToDisplay(Math.Min(_anchor, _caret));
        var to = ToDisplay(Math.Max(_anchor, _caret));
        for (var l = layout.LineOf(from); l < layout.lines.Count; l++)
        {
            var (start, end) = LineRange(layout, l);
            if (start > to) break;
            var a = Math.Max(from, start);
            var b = Math.Min(to, end);
            if (b < a || (a == b && to == start)) continue;
            var line = layout.lines[l];
            var x0 = CaretX(layout, l, a);
            var x1 = CaretX(layout, l, b);
            // A selected line break shows as a little room after the line.
            if (to > end && end < layout.text.Length && layout.text[end] == '\n') x1 += line.height * 0.25f;
            AddBox(quads, new Rect(x0, line.topY - line.height, x1 - x0, line.height), offset, box, selectionColor);
        }
    }

    /// <summary>The caret, while focused and in the visible half of its blink.</summary>
    internal void AddCaret(QuadList quads, TextLayout layout, Vector2 offset, Rect box, Color textColor)
    {
        if (!caretVisible) return;
        var d = Math.Clamp(ToDisplay(_caret), 0, layout.text.Length);
        var line = layout.lines[layout.LineOf(d)];
        var x = layout.carets[d].X;
        AddBox(quads, new Rect(x, line.topY - line.height, caretWidth, line.height), offset, box, caretColor ?? textColor);
    }

    static void AddBox(QuadList quads, Rect r, Vector2 offset, Rect box, Color color)
    {
        var min = Vector2.Max(r.min + offset, box.min);
        var max = Vector2.Min(r.max + offset, box.max);
        if (max.X <= min.X || max.Y <= min.Y) return;
        quads.AddRect(Rect.FromMinMax(min, max), new Rect(0, 0, 1, 1), color, null);
    }

    /// <summary>Whether the caret is drawn now (focused, nothing selected, in the visible half of its blink).</summary>
    public bool caretVisible =>
        _editing && !hasSelection && (caretBlinkRate <= 0 || (Time.unscaledTime - _blinkStart) * caretBlinkRate % 1f < 0.5f);
}
