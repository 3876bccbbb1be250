/*
 * Turns the broken lines into a finished TextLayout, as the last step of Layout once tags are
 * parsed, advances measured and lines broken. Place first measures each line, because vertical
 * alignment needs the total height before anything can be positioned. It then walks a pen through
 * the characters, top line first, and writes one quad and one caret per UTF-16 index. Y points up,
 * so moving down a line subtracts. Nothing here touches the generator's cached state.
 */
using System.Numerics;

namespace Engine;

// Placing lines in the rectangle and making the quads.
public sealed partial class TextGenerator
{
    // Italic is a shear: x moves by this much per pixel above the baseline.
    const float ItalicShear = 0.2f;

    static TextLayout Place(string text, RichTextMarkup.Char[] chars, float[] advances, List<RichTextMarkup.Quad> quadTags,
        List<Span> spans, Font font, TextSettings s)
    {
        var count = spans.Count;
        var ascents = new float[count];
        var heights = new float[count];
        var widths = new float[count];
        for (var l = 0; l < count; l++) (ascents[l], heights[l], widths[l]) = Measure(text, chars, advances, quadTags, spans[l], font, s);

        var spacing = float.IsFinite(s.lineSpacing) ? s.lineSpacing : 1;
        var total = 0f;
        // Spacing scales the step to the next line, so the last line counts unscaled: three lines
        // of 20 at spacing 1.5 give 30 + 30 + 20 = 80.
        for (var l = 0; l < count; l++) total += l < count - 1 ? heights[l] * spacing : heights[l];
        var preferredWidth = widths.Max();

        // An unbounded height becomes the text's own height, which leaves no slack and makes the
        // three vertical alignments coincide.
        var rectTop = s.rectMin.Y + Finite(s.rectSize.Y, total);
        var rectWidth = Finite(s.rectSize.X, preferredWidth);
        var slack = Finite(s.rectSize.Y, total) - total;
        // Relies on TextAnchor's declaration order, three per row: MiddleRight is 5, giving row 1
        // and column 2.
        var vertical = (int)s.alignment / 3;
        var horizontal = (int)s.alignment % 3;
        // Slack is negative when the text is taller than the rectangle; middle then spills equally
        // past both edges and lower spills past the top.
        var top = rectTop - (vertical == 0 ? 0 : vertical == 1 ? slack / 2 : slack);

        var quads = new TextQuad[text.Length + 1];
        var carets = new Vector2[text.Length + 1];
        var lines = new LineInfo[count];
        var placeholders = new List<TextPlaceholder>();
        // Lives outside the loop because its final value places the closing quad and caret.
        var pen = new Vector2(s.rectMin.X, top - (count > 0 ? ascents[0] : 0));
        for (var l = 0; l < count; l++)
        {
            lines[l] = new LineInfo(spans[l].start, heights[l], top);
            var baseline = top - ascents[l];
            // Trailing spaces are not in the width, so they don't shift centred or right-aligned
            // text.
            var free = rectWidth - widths[l];
            pen = new Vector2(s.rectMin.X + (horizontal == 0 ? 0 : horizontal == 1 ? free / 2 : free), baseline);
            // Spans are contiguous and cover the whole text, so every index gets its quad and
            // caret.
            for (var i = spans[l].start; i < spans[l].end; i++)
            {
                var c = chars[i];
                carets[i] = pen;
                quads[i] = c.kind switch
                {
                    RichTextMarkup.Kind.Glyph when CodepointAt(text, i) is int cp && text[i] != '\t' =>
                        GlyphQuad(font.GetGlyph(cp, c.size, c.style), pen, c),
                    RichTextMarkup.Kind.Placeholder => PlaceholderQuad(quadTags[c.placeholder], pen, c, font, i, placeholders),
                    _ => TextQuad.Empty(pen, c.color),
                };
                // Markup, line breaks and low surrogates have zero advance, so the next caret
                // stays at the same point.
                pen.X += advances[i];
            }
            top -= heights[l] * spacing;
        }
        quads[text.Length] = TextQuad.Empty(pen, s.color);
        carets[text.Length] = pen;
        return new TextLayout(text, quads, lines, placeholders.ToArray(), preferredWidth, total, carets);
    }

    static float Finite(float v, float otherwise) => float.IsFinite(v) ? v : otherwise;

    /// <summary>A line's ascent (top to baseline), height and inked width (trailing spaces left out).</summary>
    static (float ascent, float height, float width) Measure(string text, RichTextMarkup.Char[] chars, float[] advances,
        List<RichTextMarkup.Quad> quadTags, Span span, Font font, TextSettings s)
    {
        float ascent = 0, descent = 0, x = 0, width = 0;
        for (var i = span.start; i < span.end; i++)
        {
            var c = chars[i];
            x += advances[i];
            if (c.kind == RichTextMarkup.Kind.Placeholder)
            {
                // A placeholder stands on the baseline, so it raises the ascent only.
                ascent = Math.Max(ascent, quadTags[c.placeholder].height);
                width = x;
            }
            else if (c.kind == RichTextMarkup.Kind.Glyph && advances[i] > 0)
            {
                ascent = Math.Max(ascent, font.Ascent(c.size));
                descent = Math.Max(descent, font.LineHeight(c.size) - font.Ascent(c.size));
                // Advances of 8, 8 and 4 for "ab " leave x at 20 but width at 16.
                if (!IsSpace(text[i])) width = x;
            }
        }
        if (ascent == 0 && descent == 0)
        {
            // A line with nothing to draw still takes the room of a line of the base size.
            ascent = font.Ascent(s.fontSize);
            descent = font.LineHeight(s.fontSize) - ascent;
        }
        return (ascent, ascent + descent, width);
    }

    static TextQuad GlyphQuad(Glyph g, Vector2 pen, RichTextMarkup.Char c)
    {
        if (!g.hasBitmap) return TextQuad.Empty(pen, c.color);
        var left = pen.X + g.bearingX;
        var right = left + g.width;
        var top = pen.Y + g.bearingY;
        var bottom = top - g.height;
        float shearTop = 0, shearBottom = 0;
        if ((c.style & FontStyle.Italic) != 0)
        {
            // Points on the baseline stay put: a top 10 above it moves 2 right, a bottom 5 below
            // it moves 1 left.
            shearTop = ItalicShear * (top - pen.Y);
            shearBottom = ItalicShear * (bottom - pen.Y);
        }
        return new TextQuad(
            new Vector2(left + shearTop, top), new Vector2(right + shearTop, top),
            new Vector2(right + shearBottom, bottom), new Vector2(left + shearBottom, bottom),
            new Vector2(g.uMin, g.vMin), new Vector2(g.uMax, g.vMax), c.color, g.texture);
    }

    // The box stands on the baseline; its uvs all point at the page's transparent corner, so it draws nothing.
    static TextQuad PlaceholderQuad(RichTextMarkup.Quad q, Vector2 pen, RichTextMarkup.Char c, Font font, int index,
        List<TextPlaceholder> placeholders)
    {
        // Lines are walked in text order, so the list ends up sorted by character index.
        placeholders.Add(new TextPlaceholder(index, pen, q.width, q.height, q.imageRect));
        var top = pen.Y + q.height;
        return new TextQuad(new Vector2(pen.X, top), new Vector2(pen.X + q.width, top),
            new Vector2(pen.X + q.width, pen.Y), pen, Vector2.Zero, Vector2.Zero, c.color, font.BlankPage());
    }
}
