namespace Engine;

/// <summary>
/// The CPU pages a font's glyphs are packed into, shelf by shelf. A full page is never grown or repacked:
/// a new page is added, so every uv handed out stays valid while its page lives. Pages start small
/// (<see cref="FirstPageSize"/>) and each new one is twice the side of the one before, up to
/// <see cref="pageSize"/>, so a font that shows a few lines of text holds a few hundred KiB and not a full
/// page on the CPU and as much again on the GPU; a glyph too large for the next size gets a page it fits.
/// The pages are bounded (<see cref="maxPages"/>): once that many are full, the page whose glyphs were used
/// least recently is emptied and filled again (made anew at the largest size when the glyph does not fit
/// it), and its glyphs are dropped (<see cref="pageRecycled"/>); the font makes them again when they are
/// next asked for. Pixels are white with the glyph's coverage as alpha; the top-left pixel of every page
/// stays transparent, so a quad whose uvs all point there draws nothing. Owned by its <see cref="Font"/>,
/// which destroys the pages with itself.
/// </summary>
internal sealed class FontAtlas
{
    const int Padding = 1;

    /// <summary>The side of the first page (or <see cref="pageSize"/> when that is smaller).</summary>
    public const int FirstPageSize = 256;

    readonly List<Texture2D> _pages = new();
    readonly List<long> _lastUse = new();
    readonly string _name;
    int _fill = -1;
    int _x, _y, _shelfHeight;
    long _uses;

    public FontAtlas(string name, int pageSize, int maxPages)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 8);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPages, 1);
        _name = name;
        this.pageSize = pageSize;
        this.maxPages = maxPages;
    }

    /// <summary>The side of the largest page.</summary>
    public int pageSize { get; }

    /// <summary>The most pages the atlas holds at once.</summary>
    public int maxPages { get; }

    public IReadOnlyList<Texture2D> pages => _pages;

    /// <summary>Called with a page's index when it was emptied to be filled again: its glyphs are gone.</summary>
    public Action<int>? pageRecycled { get; set; }

    /// <summary>The page that is filling now, made on first use.</summary>
    public Texture2D CurrentPage()
    {
        if (_fill < 0) AddPage(0);
        return _pages[_fill];
    }

    /// <summary>Notes that a glyph of the page was used now: the page is the last to be recycled.</summary>
    public void Touch(int page) => _lastUse[page] = ++_uses;

    /// <summary>Packs a coverage bitmap (one byte per pixel, rows from the top) and returns where it went.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The bitmap is larger than a page.</exception>
    public (int page, int x, int y) Add(int w, int h, ReadOnlySpan<byte> coverage)
    {
        if (w + 2 * Padding > pageSize || h + 2 * Padding > pageSize)
            throw new ArgumentOutOfRangeException(nameof(w), "a glyph of " + w + "x" + h + " does not fit an atlas page of " + pageSize);
        var side = CurrentPage().width;
        if (_x + w + Padding > side)
        {
            _x = Padding;
            _y += _shelfHeight + Padding;
            _shelfHeight = 0;
        }
        if (_x + w + Padding > side || _y + h + Padding > side) AddPage(Math.Max(w, h) + 2 * Padding);
        var placed = (_fill, _x, _y);
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = coverage[i];
        }
        _pages[_fill].WriteRegion(_x, _y, w, h, rgba);
        Touch(_fill);
        _x += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return placed;
    }

    // A page at least `need` pixels a side becomes the one filling.
    void AddPage(int need)
    {
        if (_pages.Count < maxPages)
        {
            var side = _pages.Count == 0 ? Math.Min(FirstPageSize, pageSize) : Math.Min(pageSize, _pages[^1].width * 2);
            while (side < need) side = Math.Min(pageSize, side * 2);
            _pages.Add(new Texture2D(side, side) { name = _name + " atlas " + _pages.Count });
            _lastUse.Add(++_uses);
            _fill = _pages.Count - 1;
        }
        else
        {
            // Every page is full: the least recently used one starts over.
            var victim = 0;
            for (var p = 1; p < _pages.Count; p++)
                if (_lastUse[p] < _lastUse[victim]) victim = p;
            var page = _pages[victim];
            if (page.width < need)
            {
                // Too small for the glyph: a page of the largest size takes its place.
                EngineObject.DestroyImmediate(page);
                _pages[victim] = new Texture2D(pageSize, pageSize) { name = _name + " atlas " + victim };
            }
            else page.WriteRegion(0, 0, page.width, page.height, new byte[page.width * page.height * 4]);
            _lastUse[victim] = ++_uses;
            _fill = victim;
            pageRecycled?.Invoke(victim);
        }
        _x = _y = Padding;
        _shelfHeight = 0;
    }

    public void Destroy()
    {
        foreach (var page in _pages) EngineObject.DestroyImmediate(page);
        _pages.Clear();
        _lastUse.Clear();
        _fill = -1;
    }
}
