using System.Numerics;

namespace Engine;

/// <summary>
/// Text drawn in the world, as sprites are: the text laid out on one unbounded line per line break (rich
/// text, sizes and colours as in UI text), placed by <see cref="anchor"/> round the object's origin and
/// lines aligned by <see cref="alignment"/>. A font pixel is <see cref="characterSize"/> × 0.1 world units,
/// so a 10-pixel font at character size 1 stands one unit high. Drawn with the renderer's material and
/// sorting like every renderer. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class TextMesh : Renderer
{
    [ScriptVisible]
    public enum TextAlignment { Left = 0, Center = 1, Right = 2 }

    const float UnitsPerPixel = 0.1f;

    readonly TextGenerator _generator = new();
    [SerializeField] string _text = string.Empty;
    [SerializeField] Font? _font;

    /// <summary>The text, tags included; null reads as empty.</summary>
    [ScriptMember]
    public string text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The font set, else the default one (loaded on first use).</summary>
    /// <exception cref="FontNotFoundException">Read while no font is set and the system has none.</exception>
    public Font font
    {
        get => _font ?? Font.GetDefault();
        set => _font = value;
    }

    [ScriptMember]
    [field: SerializeField] public int fontSize { get; set; } = 13;

    [field: SerializeField] public FontStyle fontStyle { get; set; }

    /// <summary>World units per font pixel, times ten.</summary>
    [ScriptMember]
    [field: SerializeField] public float characterSize { get; set; } = 1;

    [ScriptMember]
    [field: SerializeField] public float lineSpacing { get; set; } = 1;

    /// <summary>Which point of the text's box sits on the object's origin.</summary>
    [ScriptMember]
    [field: SerializeField] public TextAnchor anchor { get; set; } = TextAnchor.UpperLeft;

    /// <summary>How lines of different widths line up with each other.</summary>
    [ScriptMember]
    [field: SerializeField] public TextAlignment alignment { get; set; } = TextAlignment.Left;

    [ScriptMember]
    [field: SerializeField] public Color color { get; set; } = Color.white;

    [field: SerializeField] public bool richText { get; set; } = true;

    /// <summary>The layout drawn for the current values, in font pixels with the box's top-left corner at (0, 0).</summary>
    public TextLayout GetLayout() => _generator.Populate(_text, new TextSettings
    {
        font = _font,
        fontSize = fontSize,
        fontStyle = fontStyle,
        color = color,
        alignment = alignment switch
        {
            TextAlignment.Center => TextAnchor.UpperCenter,
            TextAlignment.Right => TextAnchor.UpperRight,
            _ => TextAnchor.UpperLeft,
        },
        horizontalOverflow = HorizontalWrapMode.Overflow,
        lineSpacing = lineSpacing,
        richText = richText,
        rectMin = new Vector2(0, -1e6f),
        rectSize = new Vector2(0, 1e6f),
    });

    // The box the anchor refers to, in font pixels: the lines' widths about the alignment point, and the
    // text's height down from the top.
    (float left, float top, float width, float height) Box(TextLayout layout)
    {
        var width = layout.preferredWidth;
        var left = alignment switch
        {
            TextAlignment.Center => -width * 0.5f,
            TextAlignment.Right => -width,
            _ => 0f,
        };
        return (left, 0f, width, layout.preferredHeight);
    }

    private protected override bool TryGetQuad(out Rect local, out Rect uv, out Color color, out Texture? texture)
    {
        // The box, for bounds; the glyphs are added one by one in AddQuads.
        (local, uv, color, texture) = (default, new Rect(0, 0, 1, 1), this.color, null);
        if (_text.Length == 0 || fontSize <= 0 || characterSize == 0) return false;
        var layout = GetLayout();
        var (left, top, width, height) = Box(layout);
        var (ox, oy) = AnchorOffset(width, height);
        var s = characterSize * UnitsPerPixel;
        local = new Rect(-ox * s, (top - height - oy) * s, width * s, height * s);
        return width > 0 && height > 0;
    }

    // From the box's top-left corner to the anchor point, in font pixels (x right, y up).
    (float x, float y) AnchorOffset(float width, float height)
    {
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        return (width * column * 0.5f, -height * row * 0.5f);
    }

    internal override void AddQuads(QuadList quads, Camera cam, Matrix4x4? orthoWorldToScreen)
    {
        if (_text.Length == 0 || fontSize <= 0 || characterSize == 0) return;
        var layout = GetLayout();
        var (left, _, width, height) = Box(layout);
        var (ox, oy) = AnchorOffset(width, height);
        var s = characterSize * UnitsPerPixel;
        // Layout pixels (y up, the box's top at 0) to the object's local space, anchor at the origin.
        var toLocal = Matrix4x4.CreateTranslation(-(left + ox), -oy, 0) * Matrix4x4.CreateScale(s, s, 1);
        foreach (var q in layout.quads)
        {
            if (q.texture == null || q.isEmpty || q.uvMin == q.uvMax) continue;
            AddLocalQuad(quads, cam, orthoWorldToScreen, toLocal,
                new QuadVertex(q.bottomLeft, new Vector2(q.uvMin.X, 1 - q.uvMax.Y)),
                new QuadVertex(q.topLeft, new Vector2(q.uvMin.X, 1 - q.uvMin.Y)),
                new QuadVertex(q.topRight, new Vector2(q.uvMax.X, 1 - q.uvMin.Y)),
                new QuadVertex(q.bottomRight, new Vector2(q.uvMax.X, 1 - q.uvMax.Y)),
                q.color, q.texture);
        }
    }
}
