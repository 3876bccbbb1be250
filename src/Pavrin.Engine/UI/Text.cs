using System.Numerics;

namespace Engine;

/// <summary>
/// A graphic drawing a text laid out by a <see cref="TextGenerator"/> in its rectangle: font, size, style,
/// alignment, wrapping, line spacing and rich-text tags. Each glyph is one quad on its font's atlas page (a
/// fallback font's glyphs on that font's pages), so the batch starts a new run wherever the page changes
/// from one glyph to the next. Height never clips. Subclasses may read the text differently
/// (<see cref="text"/>, the preferred sizes) and build their own quads from a layout
/// (<see cref="GetGenerationSettings"/>, <see cref="AddQuad"/>). Main thread only.
/// </summary>
[ScriptVisible(Inherited = ["color"])]
public class Text : Graphic
{
    readonly TextGenerator _generator = new();

    /// <summary>The text field showing its text here: it scrolls the glyphs, clips them to the rectangle and
    /// adds its selection and caret.</summary>
    internal TextField? editor;
    [SerializeField] Font? _font;
    [SerializeField] string _text = string.Empty;

    /// <summary>The text, tags included; null reads as empty.</summary>
    [ScriptMember]
    public virtual string text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The font set, else the default one (<see cref="Font.GetDefault"/>, loaded on first use).</summary>
    /// <exception cref="FontNotFoundException">Read while no font is set and the system has none.</exception>
    public Font font
    {
        get => _font ?? Font.GetDefault();
        set => _font = value;
    }

    /// <summary>Pixel size outside any size tag; 0 or less draws nothing.</summary>
    [ScriptMember]
    [field: SerializeField] public int fontSize { get; set; } = 14;

    /// <summary>The style outside any bold or italic tag.</summary>
    [ScriptMember]
    [field: SerializeField] public FontStyle fontStyle { get; set; }

    /// <summary>Where the lines sit in the rectangle.</summary>
    [ScriptMember]
    [field: SerializeField] public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary><see cref="HorizontalWrapMode.Wrap"/> breaks lines at the rectangle's width; <see cref="HorizontalWrapMode.Overflow"/> only at line breaks.</summary>
    [field: SerializeField] public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    /// <summary>Multiplies the distance from one line to the next.</summary>
    [ScriptMember]
    [field: SerializeField] public float lineSpacing { get; set; } = 1;

    /// <summary>When false, tags are drawn as plain text.</summary>
    [ScriptMember]
    [field: SerializeField] public bool supportRichText { get; set; } = true;

    /// <summary>The width the text needs on one line per explicit line break.</summary>
    [ScriptMember]
    public virtual float preferredWidth => TextGenerator.GetPreferredWidth(text, Settings());

    /// <summary>The height the text needs wrapped at the rectangle's width (unwrapped in overflow mode).</summary>
    [ScriptMember]
    public virtual float preferredHeight => TextGenerator.GetPreferredHeight(text, Settings());

    /// <summary>Layout units per unit of the rectangle. The layout works in the rectangle's own units, so 1.</summary>
    public float pixelsPerUnit => 1f;

    /// <summary>The generator that keeps this text's last layout.</summary>
    protected TextGenerator cachedTextGenerator => _generator;

    /// <summary>The layout drawn for the current values and rectangle (kept while they stay the same).</summary>
    public TextLayout GetLayout() => _generator.Populate(text, Settings());

    TextSettings Settings() => GetGenerationSettings(rectTransform?.rect ?? new Rect(0, 0, 0, 0));

    /// <summary>The layout settings of this text's values for a rectangle <paramref name="r"/> (local units);
    /// an infinite size lays out without that limit.</summary>
    protected TextSettings GetGenerationSettings(Rect r)
    {
        return new TextSettings
        {
            font = _font,
            fontSize = fontSize,
            fontStyle = fontStyle,
            color = color,
            alignment = alignment,
            horizontalOverflow = horizontalOverflow,
            lineSpacing = lineSpacing,
            richText = supportRichText,
            rectMin = new Vector2(r.x, r.y),
            rectSize = new Vector2(r.width, r.height),
        };
    }

    protected override void PopulateQuads(QuadList quads)
    {
        var rt = rectTransform;
        if (rt == null || fontSize <= 0) return;
        var field = editor != null && EngineObject.IsAlive(editor) ? editor : null;
        if (field == null && text.Length == 0) return;
        var layout = GetLayout();
        var box = rt.rect;
        var offset = field?.Scroll(layout, box) ?? Vector2.Zero;
        field?.AddSelection(quads, layout, offset, box);
        var tint = crossFadeColor;
        foreach (var q in layout.quads)
        {
            // Empty quads and quad-tag boxes (all uvs on the page's transparent corner) would draw nothing.
            if (q.texture == null || q.isEmpty || q.uvMin == q.uvMax) continue;
            if (field != null) AddClipped(quads, q, offset, box, q.color * tint);
            else AddGlyph(quads, q, Vector2.Zero, q.color * tint);
        }
        field?.AddCaret(quads, layout, offset, box, color * tint);
    }

    // The layout's uvs run down the page; the batch's run up from its bottom row.
    static void AddGlyph(QuadList quads, in TextQuad q, Vector2 offset, Color color) => quads.Add(
        new QuadVertex(q.bottomLeft + offset, new Vector2(q.uvMin.X, 1 - q.uvMax.Y)),
        new QuadVertex(q.topLeft + offset, new Vector2(q.uvMin.X, 1 - q.uvMin.Y)),
        new QuadVertex(q.topRight + offset, new Vector2(q.uvMax.X, 1 - q.uvMin.Y)),
        new QuadVertex(q.bottomRight + offset, new Vector2(q.uvMax.X, 1 - q.uvMax.Y)),
        color, q.texture);

    /// <summary>A glyph moved by <paramref name="offset"/> and cut to <paramref name="box"/>: an upright one
    /// exactly (its texture cut alike); a slanted (italic) one only whole, when it lies inside.</summary>
    static void AddClipped(QuadList quads, in TextQuad q, Vector2 offset, Rect box, Color color)
    {
        var min = new Vector2(q.bottomLeft.X, q.bottomLeft.Y) + offset;
        var max = new Vector2(q.topRight.X, q.topRight.Y) + offset;
        var upright = q.topLeft.X == q.bottomLeft.X && q.topRight.X == q.bottomRight.X;
        if (!upright)
        {
            var lo = Vector2.Min(Vector2.Min(q.topLeft, q.bottomLeft), Vector2.Min(q.topRight, q.bottomRight)) + offset;
            var hi = Vector2.Max(Vector2.Max(q.topLeft, q.bottomLeft), Vector2.Max(q.topRight, q.bottomRight)) + offset;
            if (lo.X >= box.xMin && lo.Y >= box.yMin && hi.X <= box.xMax && hi.Y <= box.yMax) AddGlyph(quads, q, offset, color);
            return;
        }
        var cmin = Vector2.Max(min, box.min);
        var cmax = Vector2.Min(max, box.max);
        if (cmax.X <= cmin.X || cmax.Y <= cmin.Y) return;
        var size = max - min;
        // Fractions of the glyph kept on each side, mapped onto its uv rectangle (u right, v down the page).
        var f0 = (cmin - min) / size;
        var f1 = (cmax - min) / size;
        var u0 = float.Lerp(q.uvMin.X, q.uvMax.X, f0.X);
        var u1 = float.Lerp(q.uvMin.X, q.uvMax.X, f1.X);
        var vBottom = float.Lerp(q.uvMax.Y, q.uvMin.Y, f0.Y);
        var vTop = float.Lerp(q.uvMax.Y, q.uvMin.Y, f1.Y);
        quads.Add(
            new QuadVertex(cmin, new Vector2(u0, 1 - vBottom)),
            new QuadVertex(new Vector2(cmin.X, cmax.Y), new Vector2(u0, 1 - vTop)),
            new QuadVertex(cmax, new Vector2(u1, 1 - vTop)),
            new QuadVertex(new Vector2(cmax.X, cmin.Y), new Vector2(u1, 1 - vBottom)),
            color, q.texture);
    }

    /// <summary>Adds one layout quad (skipped when empty or without a texture), its colour times <paramref name="tint"/>.</summary>
    protected static void AddQuad(QuadList quads, in TextQuad q, Color tint)
    {
        if (q.texture == null || q.isEmpty) return;
        AddGlyph(quads, q, Vector2.Zero, q.color * tint);
    }
}
