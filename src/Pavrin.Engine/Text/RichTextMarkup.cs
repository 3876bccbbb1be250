using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Reads the rich-text tags of a string into a style per character. A tag is applied only when well formed
/// and, for the paired ones, closed by its own closing tag later on (a closing tag ends the latest open tag
/// of its kind); anything else, an unclosed "&lt;b&gt;" or a "&lt;size=x&gt;" included, stays text.
/// </summary>
internal static partial class RichTextMarkup
{
    public enum Kind : byte { Glyph, Markup, Newline, Placeholder }

    public struct Char
    {
        public Kind kind;
        public float size;
        public FontStyle style;
        public Color color;
        public int placeholder; // index into the placeholder list, for Kind.Placeholder
    }

    public readonly record struct Quad(float width, float height, Vector4 imageRect);

    enum TagType { Bold, Italic, Size, Color, Quad }

    readonly record struct Tag(int start, int end, TagType type, bool closing, float number, Color color, Quad quad);

    /// <summary>Fills <paramref name="chars"/> (one per UTF-16 unit of <paramref name="text"/>) and the quads.</summary>
    public static void Parse(string text, TextSettings settings, bool rich, Char[] chars, List<Quad> quads)
    {
        var applied = rich ? MatchedTags(text, settings.fontSize) : [];
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        int bold = 0, italic = 0, next = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (next < applied.Count && applied[next].start == i)
            {
                var tag = applied[next++];
                switch (tag.type)
                {
                    case TagType.Bold: bold += tag.closing ? -1 : 1; break;
                    case TagType.Italic: italic += tag.closing ? -1 : 1; break;
                    case TagType.Size: if (tag.closing) sizes.Pop(); else sizes.Push(tag.number); break;
                    case TagType.Color: if (tag.closing) colors.Pop(); else colors.Push(tag.color); break;
                }
                var style = Style(settings, sizes, colors, bold, italic);
                for (var k = tag.start; k <= tag.end; k++) chars[k] = style with { kind = Kind.Markup };
                if (tag.type == TagType.Quad)
                {
                    chars[i].kind = Kind.Placeholder;
                    chars[i].placeholder = quads.Count;
                    quads.Add(tag.quad);
                }
                i = tag.end;
                continue;
            }
            chars[i] = Style(settings, sizes, colors, bold, italic) with { kind = text[i] == '\n' ? Kind.Newline : Kind.Glyph };
        }
    }

    static Char Style(TextSettings s, Stack<float> sizes, Stack<Color> colors, int bold, int italic) => new()
    {
        size = sizes.Count > 0 ? sizes.Peek() : s.fontSize,
        color = colors.Count > 0 ? colors.Peek() : s.color,
        style = s.fontStyle | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0),
    };

    /// <summary>The well-formed tags that take effect, in text order.</summary>
    static List<Tag> MatchedTags(string text, float baseSize)
    {
        var found = new List<Tag>();
        // Each stretch of the text is searched once: the '>' found serves every '<' before it, and a '<'
        // between them moves on to the later one, so a run of unclosed '<' costs its length, not its square.
        var end = -1;
        for (var i = text.IndexOf('<'); i >= 0;)
        {
            if (end <= i)
            {
                end = text.IndexOf('>', i + 1);
                if (end < 0) break;
            }
            var inner = text.IndexOf('<', i + 1, end - i - 1);
            if (inner >= 0)
            {
                i = inner; // "a < b <b>": the tag, if any, starts at the later '<'
                continue;
            }
            if (TryReadTag(text.AsSpan(i + 1, end - i - 1), baseSize, out var tag)) found.Add(tag with { start = i, end = end });
            i = end + 1 < text.Length ? text.IndexOf('<', end + 1) : -1;
        }
        var keep = new bool[found.Count];
        var open = new Dictionary<TagType, Stack<int>>();
        for (var t = 0; t < found.Count; t++)
        {
            var tag = found[t];
            if (tag.type == TagType.Quad)
            {
                keep[t] = true;
                continue;
            }
            if (!open.TryGetValue(tag.type, out var stack)) open[tag.type] = stack = new Stack<int>();
            if (!tag.closing) stack.Push(t);
            else if (stack.Count > 0) keep[t] = keep[stack.Pop()] = true;
        }
        var result = new List<Tag>();
        for (var t = 0; t < found.Count; t++) if (keep[t]) result.Add(found[t]);
        return result;
    }

    static bool TryReadTag(ReadOnlySpan<char> body, float baseSize, out Tag tag)
    {
        tag = default;
        switch (body)
        {
            case "b": tag = new Tag(0, 0, TagType.Bold, false, 0, default, default); return true;
            case "/b": tag = new Tag(0, 0, TagType.Bold, true, 0, default, default); return true;
            case "i": tag = new Tag(0, 0, TagType.Italic, false, 0, default, default); return true;
            case "/i": tag = new Tag(0, 0, TagType.Italic, true, 0, default, default); return true;
            case "/size": tag = new Tag(0, 0, TagType.Size, true, 0, default, default); return true;
            case "/color": tag = new Tag(0, 0, TagType.Color, true, 0, default, default); return true;
        }
        if (body.StartsWith("size="))
        {
            var value = Unquote(body[5..]);
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || float.IsInfinity(size))
                return false;
            tag = new Tag(0, 0, TagType.Size, false, size, default, default);
            return true;
        }
        if (body.StartsWith("color="))
        {
            if (!TryParseColor(Unquote(body[6..]).ToString(), out var color)) return false;
            tag = new Tag(0, 0, TagType.Color, false, 0, color, default);
            return true;
        }
        if (body.StartsWith("quad") && (body.Length == 4 || char.IsWhiteSpace(body[4]) || body[4] == '/'))
        {
            if (!TryReadQuad(body[4..], baseSize, out var quad)) return false;
            tag = new Tag(0, 0, TagType.Quad, false, 0, default, quad);
            return true;
        }
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
