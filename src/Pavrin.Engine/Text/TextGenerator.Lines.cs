using System.Text;

namespace Engine;

// Measuring characters and breaking lines.
public sealed partial class TextGenerator
{
    // Floats summed along a line may land a hair past a width they fill exactly.
    const float WidthTolerance = 0.01f;

    readonly record struct Span(int start, int end); // end exclusive

    static float[] Measure(string text, RichTextMarkup.Char[] chars, List<RichTextMarkup.Quad> quads, Font font)
    {
        // One raster pass per size and weight for all the characters new to the atlas.
        var wanted = new Dictionary<(float size, FontStyle bold), StringBuilder>();
        for (var i = 0; i < text.Length; i++)
        {
            if (chars[i].kind != RichTextMarkup.Kind.Glyph) continue;
            var key = (chars[i].size, chars[i].style & FontStyle.Bold);
            if (!wanted.TryGetValue(key, out var sb)) wanted[key] = sb = new StringBuilder();
            sb.Append(text[i]);
        }
        foreach (var ((size, bold), sb) in wanted) font.RequestCharacters(sb.ToString(), size, bold);

        var advances = new float[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            var c = chars[i];
            advances[i] = c.kind switch
            {
                RichTextMarkup.Kind.Placeholder => quads[c.placeholder].width,
                RichTextMarkup.Kind.Glyph when text[i] == '\t' => 4 * font.GetGlyph(' ', c.size, c.style).advance,
                RichTextMarkup.Kind.Glyph when CodepointAt(text, i) is int cp => font.GetGlyph(cp, c.size, c.style).advance,
                _ => 0,
            };
        }
        return advances;
    }

    /// <summary>The codepoint starting at <paramref name="i"/>; null for the low half of a pair and for control characters.</summary>
    internal static int? CodepointAt(string text, int i)
    {
        var c = text[i];
        if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])) return null;
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) return char.ConvertToUtf32(c, text[i + 1]);
        if (char.IsSurrogate(c)) return 0xFFFD;
        return char.IsControl(c) ? null : c;
    }

    static List<Span> BreakLines(string text, RichTextMarkup.Char[] chars, float[] advances, TextSettings s)
    {
        var lines = new List<Span>();
        var wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap && float.IsFinite(s.rectSize.X);
        var maxWidth = Math.Max(0, s.rectSize.X) + WidthTolerance;
        int start = 0, lastBreak = -1;
        float x = 0;
        var hasInk = false;
        for (var i = 0; i < text.Length; i++)
        {
            var kind = chars[i].kind;
            if (kind == RichTextMarkup.Kind.Newline)
            {
                lines.Add(new Span(start, i + 1));
                (start, lastBreak, x, hasInk) = (i + 1, -1, 0, false);
                continue;
            }
            if (kind == RichTextMarkup.Kind.Markup || advances[i] == 0 && kind == RichTextMarkup.Kind.Glyph && !IsSpace(text[i]))
            {
                x += advances[i];
                continue;
            }
            if (wrap && hasInk && CanBreakBefore(text, chars, i, start)) lastBreak = BackOverMarkup(chars, i, start);
            if (wrap && hasInk && !IsSpace(text[i]) && x + advances[i] > maxWidth)
            {
                var at = lastBreak > start ? lastBreak : BackOverMarkup(chars, i, start);
                lines.Add(new Span(start, at));
                (start, lastBreak, x, hasInk) = (at, -1, 0, false);
                i = at - 1; // lay the carried-over characters out again on the new line
                continue;
            }
            x += advances[i];
            if (!IsSpace(text[i])) hasInk = true;
        }
        lines.Add(new Span(start, text.Length));
        return lines;
    }

    // Markup just before a break point moves to the new line with the word it opens.
    static int BackOverMarkup(RichTextMarkup.Char[] chars, int i, int start)
    {
        while (i - 1 > start && chars[i - 1].kind == RichTextMarkup.Kind.Markup) i--;
        return i;
    }

    static bool CanBreakBefore(string text, RichTextMarkup.Char[] chars, int i, int start)
    {
        var p = i - 1;
        while (p >= start && chars[p].kind == RichTextMarkup.Kind.Markup) p--;
        if (p < start) return false;
        char before = text[p], here = text[i];
        if (IsSpace(here)) return false;
        if (IsSpace(before)) return true;
        if (NoLineStart(here) || NoLineEnd(before)) return false;
        return IsCjk(here) || IsCjk(before);
    }

    internal static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000';

    /// <summary>Ideographs, kana, hangul and CJK punctuation and full-width forms: a line may break beside them.</summary>
    internal static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF'
            or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFFEF' || char.IsSurrogate(c);

    // Closing punctuation never starts a line, opening punctuation never ends one.
    static bool NoLineStart(char c) => "，。、！？；：）」』》〉】〕”’…·,.!?;:)]}%".Contains(c);

    static bool NoLineEnd(char c) => "（「『《〈【〔“‘([{".Contains(c);
}
