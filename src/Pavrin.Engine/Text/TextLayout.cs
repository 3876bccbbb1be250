namespace Engine;

/// <summary>
/// A laid-out text, as plain data for a renderer: one quad per UTF-16 character of the input (markup, line
/// breaks and the second half of a surrogate pair as empty quads) plus one extra empty quad at the end, where
/// a caret after the text would stand; the lines; the places reserved by quad tags; and the size the text
/// wants. Immutable once made.
/// </summary>
public sealed class TextLayout
{
    internal TextLayout(string text, TextQuad[] quads, LineInfo[] lines, TextPlaceholder[] placeholders, float width, float height,
        System.Numerics.Vector2[] carets)
    {
        this.text = text;
        this.carets = carets;
        this.quads = quads;
        this.lines = lines;
        this.placeholders = placeholders;
        preferredWidth = width;
        preferredHeight = height;
    }

    /// <summary>The input, tags included.</summary>
    public string text { get; }

    /// <summary>text.Length + 1 quads, in input order.</summary>
    public IReadOnlyList<TextQuad> quads { get; }

    /// <summary>The lines, top first; at least one.</summary>
    public IReadOnlyList<LineInfo> lines { get; }

    public IReadOnlyList<TextPlaceholder> placeholders { get; }

    /// <summary>text.Length + 1 pen positions on their line's baseline: where a caret before character i
    /// stands (the last one after the text). A character that starts a wrapped line has its caret at the
    /// start of that line.</summary>
    public IReadOnlyList<System.Numerics.Vector2> carets { get; }

    /// <summary>The index of the line that holds the caret before character <paramref name="index"/>.</summary>
    public int LineOf(int index)
    {
        var l = 0;
        while (l + 1 < lines.Count && lines[l + 1].startCharIdx <= index) l++;
        return l;
    }

    /// <summary>Width of the widest line, trailing spaces left out.</summary>
    public float preferredWidth { get; }

    /// <summary>Height from the top of the first line to the bottom of the last.</summary>
    public float preferredHeight { get; }
}
