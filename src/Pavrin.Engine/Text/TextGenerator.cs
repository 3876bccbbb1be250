namespace Engine;

/// <summary>
/// Lays text out with a font: rich-text tags, wrapping at the rectangle's width (Latin at spaces, CJK between
/// any two characters), line spacing and alignment. An instance keeps its last layout and returns it again for
/// the same text and settings. Never throws for any text: tags it cannot read are text. Main thread only
/// (it rasterises missing glyphs into the font's atlas).
/// </summary>
/// <remarks>
/// Tags: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; (pixels), &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt; or a
/// name (aqua, black, blue, brown, cyan, darkblue, fuchsia, green, grey, gray, lightblue, lime, magenta,
/// maroon, navy, olive, orange, purple, red, silver, teal, white, yellow), each closed by its own closing tag,
/// and the standalone &lt;quad size=N width=W height=H x=X y=Y/&gt; placeholder.
/// </remarks>
public sealed partial class TextGenerator
{
    string? _lastText;
    TextSettings? _lastSettings;
    Font? _lastFont;
    long _lastAtlasVersion;

    // The atlas versions of the font and the fallbacks it borrows glyphs from, as one number.
    static long AtlasVersions(Font font)
    {
        long sum = 0;
        var depth = 0;
        for (Font? f = font; f != null && depth < 8; f = f.fallback, depth++)
            if (EngineObject.IsAlive(f)) sum += f.atlasVersion;
        return sum;
    }
    TextLayout? _last;

    /// <summary>The layout of <paramref name="text"/>, reusing the previous one when nothing changed (the
    /// default font included).</summary>
    /// <exception cref="FontNotFoundException">No font is given and the system has none.</exception>
    public TextLayout Populate(string text, TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var font = settings.font ?? Font.GetDefault();
        // A recycled atlas page holds other glyphs now: a layout taken before it is made again.
        if (_last != null && text == _lastText && settings == _lastSettings && font == _lastFont && EngineObject.IsAlive(font)
            && AtlasVersions(font) == _lastAtlasVersion)
            return _last;
        _last = Layout(text, settings with { font = font });
        (_lastText, _lastSettings, _lastFont, _lastAtlasVersion) = (text, settings, font, AtlasVersions(font));
        return _last;
    }

    /// <summary>The width the text needs on one line per explicit line break (no wrapping).</summary>
    public static float GetPreferredWidth(string text, TextSettings settings) =>
        Layout(text, settings with { horizontalOverflow = HorizontalWrapMode.Overflow }).preferredWidth;

    /// <summary>The height the text needs when wrapped at the settings' width, whatever the height.</summary>
    public static float GetPreferredHeight(string text, TextSettings settings) =>
        Layout(text, settings).preferredHeight;

    /// <summary>A fresh layout of <paramref name="text"/> with <paramref name="settings"/>.</summary>
    /// <exception cref="FontNotFoundException">No font is given and the system has none.</exception>
    public static TextLayout Layout(string text, TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        text ??= string.Empty;
        var font = settings.font ?? Font.GetDefault();
        var chars = new RichTextMarkup.Char[text.Length];
        var quadTags = new List<RichTextMarkup.Quad>();
        RichTextMarkup.Parse(text, settings, settings.richText, chars, quadTags);
        var advances = Measure(text, chars, quadTags, font);
        var lines = BreakLines(text, chars, advances, settings);
        return Place(text, chars, advances, quadTags, lines, font, settings);
    }
}
