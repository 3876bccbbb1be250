namespace Engine;

// Rasterising and caching glyphs.
public sealed partial class Font
{
    /// <summary>The glyph of <paramref name="codepoint"/> at <paramref name="size"/> pixels, rasterised now when it is
    /// new. Only <see cref="FontStyle.Bold"/> changes the raster; italic is a shear the layout applies. A character
    /// the font lacks comes from <see cref="fallback"/>, else it is an empty glyph half the size wide.</summary>
    /// <exception cref="ObjectDisposedException">The font was destroyed.</exception>
    public Glyph GetGlyph(int codepoint, float size, FontStyle style = FontStyle.Normal)
    {
        var raster = RasterSize(size);
        var key = (codepoint, raster, (style & FontStyle.Bold) != 0);
        if (!_glyphs.TryGetValue(key, out var entry))
        {
            Rasterise([codepoint], raster, key.Item3);
            entry = _glyphs[key];
        }
        if (entry.page >= 0) _atlas.Touch(entry.page);
        var glyph = entry.glyph;
        if (glyph.advance == 0 && !glyph.hasBitmap)
        {
            if (fallback != null && fallback != this && IsAlive(fallback)) return fallback.GetGlyph(codepoint, size, style);
            // A gap shows that something is missing where nothing at all would hide it.
            glyph = glyph with { advance = raster / 2f };
        }
        return glyph.Scaled(size / raster);
    }

    /// <summary>Rasterises every character of <paramref name="text"/> not yet in the atlas at this size and weight,
    /// in one pass (cheaper than one character at a time).</summary>
    public void RequestCharacters(string text, float size, FontStyle style = FontStyle.Normal)
    {
        ArgumentNullException.ThrowIfNull(text);
        var raster = RasterSize(size);
        var bold = (style & FontStyle.Bold) != 0;
        var missing = new List<int>();
        foreach (var rune in text.EnumerateRunes())
            if (!_glyphs.ContainsKey((rune.Value, raster, bold)) && !missing.Contains(rune.Value)) missing.Add(rune.Value);
        if (missing.Count > 0) Rasterise(missing, raster, bold);
    }

    static int RasterSize(float size) =>
        float.IsNaN(size) ? 1 : Math.Clamp((int)MathF.Round(size), 1, MaxRasterSize);

    void Rasterise(List<int> codepoints, int raster, bool bold)
    {
        ObjectDisposedException.ThrowIf(isDestroyed, this);
        var ascent = _metrics.Ascent(raster);
        // A heavier raster: the coverage smeared sideways by a sixteenth of the size.
        var embolden = bold ? Math.Max(1, (int)MathF.Round(raster / 16f)) : 0;
        var points = codepoints.ToArray();
        var glyphs = Platform.current.codecs.RasteriseGlyphs(_data.Span, raster, points);
        // The bytes may be a mapped file that lives as long as this font: not before the rasteriser is done.
        GC.KeepAlive(this);
        for (var i = 0; i < points.Length; i++)
        {
            // Unreadable font data: every glyph is missing but the space, which has nothing to draw anyway.
            var info = glyphs?[i] ?? new RasterGlyph(points[i] == ' ', 0, 0, 0, 0, 0, null);
            var placed = Place(points[i], info, ascent, embolden, raster);
            _glyphs[(points[i], raster, bold)] = (placed, placed.texture is { } page ? IndexOfPage(page) : -1);
        }
    }

    Glyph Place(int codepoint, RasterGlyph info, float ascent, int embolden, int raster)
    {
        if (!info.found) return new Glyph(codepoint, 0, 0, 0, 0, 0, null, 0, 0, 0, 0);
        var advance = (float)info.advance + embolden;
        int w = info.width, h = info.height;
        if (info.coverage == null || w <= 0 || h <= 0)
            return new Glyph(codepoint, advance, 0, 0, 0, 0, null, 0, 0, 0, 0);
        ReadOnlySpan<byte> source = info.coverage;
        if (!source.ContainsAnyExcept((byte)0))
            return new Glyph(codepoint, advance, 0, 0, 0, 0, null, 0, 0, 0, 0);
        var coverage = embolden > 0 ? Embolden(source, w, h, embolden) : info.coverage;
        var width = w + embolden;
        var (page, x, y) = _atlas.Add(width, h, coverage);
        float size = _atlas.pages[page].width;
        // The raster measures the bitmap's top from the top of the line; the layout works from the baseline.
        return new Glyph(codepoint, advance, info.offsetX, ascent - info.offsetY, width, h, _atlas.pages[page],
            x / size, y / size, (x + width) / size, (y + h) / size);
    }

    int IndexOfPage(Texture2D page)
    {
        var pages = _atlas.pages;
        for (var i = pages.Count - 1; i >= 0; i--)
            if (ReferenceEquals(pages[i], page)) return i;
        return -1;
    }

    static byte[] Embolden(ReadOnlySpan<byte> source, int w, int h, int k)
    {
        var width = w + k;
        var result = new byte[width * h];
        for (var row = 0; row < h; row++)
        for (var x = 0; x < width; x++)
        {
            byte max = 0;
            for (var j = 0; j <= k; j++)
            {
                var sx = x - j;
                if (sx >= 0 && sx < w) max = Math.Max(max, source[row * w + sx]);
            }
            result[row * width + x] = max;
        }
        return result;
    }
}
