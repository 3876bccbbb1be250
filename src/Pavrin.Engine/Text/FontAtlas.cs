namespace Engine;

/// <summary>
/// The CPU pages a font's glyphs are packed into, shelf by shelf. A full page is never grown or repacked:
/// a new page is added, so every uv handed out stays valid. Pixels are white with the glyph's coverage as
/// alpha; the top-left pixel of every page stays transparent, so a quad whose uvs all point there draws
/// nothing. Owned by its <see cref="Font"/>, which destroys the pages with itself.
/// </summary>
internal sealed class FontAtlas
{
    const int Padding = 1;

    readonly List<Texture2D> _pages = new();
    readonly string _name;
    int _x, _y, _shelfHeight;

    public FontAtlas(string name, int pageSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 8);
        _name = name;
        this.pageSize = pageSize;
    }

    public int pageSize { get; }

    public IReadOnlyList<Texture2D> pages => _pages;

    /// <summary>The page that is filling now, made on first use.</summary>
    public Texture2D CurrentPage()
    {
        if (_pages.Count == 0) AddPage();
        return _pages[^1];
    }

    /// <summary>Packs a coverage bitmap (one byte per pixel, rows from the top) and returns where it went.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The bitmap is larger than a page.</exception>
    public (int page, int x, int y) Add(int w, int h, ReadOnlySpan<byte> coverage)
    {
        if (w + 2 * Padding > pageSize || h + 2 * Padding > pageSize)
            throw new ArgumentOutOfRangeException(nameof(w), "a glyph of " + w + "x" + h + " does not fit an atlas page of " + pageSize);
        CurrentPage();
        if (_x + w + Padding > pageSize)
        {
            _x = Padding;
            _y += _shelfHeight + Padding;
            _shelfHeight = 0;
        }
        if (_y + h + Padding > pageSize) AddPage();
        var placed = (_pages.Count - 1, _x, _y);
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = coverage[i];
        }
        _pages[^1].WriteRegion(_x, _y, w, h, rgba);
        _x += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return placed;
    }

    void AddPage()
    {
        _pages.Add(new Texture2D(pageSize, pageSize) { name = _name + " atlas " + _pages.Count });
        _x = _y = Padding;
        _shelfHeight = 0;
    }

    public void Destroy()
    {
        foreach (var page in _pages) EngineObject.DestroyImmediate(page);
        _pages.Clear();
    }
}
