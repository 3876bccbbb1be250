// Text: fonts and the text layout. A Font reads a TrueType/OpenType file and rasterises glyphs on demand
// (raylib's CPU font functions, no window needed) into a CPU atlas of Texture2D pages that upload when
// drawn; TextGenerator lays a string out (rich-text tags, wrapping, alignment, CJK line breaks) into plain
// quads for a renderer. Depends on raylib (rasteriser), Texture2D and fontconfig (the system font). It
// does not draw, shape complex scripts (no ligatures, kerning or right-to-left runs) or read font collections.
namespace Engine;

/// <summary>
/// A font face with its glyph atlas. Glyphs are rasterised the first time a (character, pixel size, weight)
/// is asked for and packed into the atlas pages, which the font owns and destroys with itself. Sizes above
/// <see cref="MaxRasterSize"/> are drawn from a raster of that size, scaled. Main thread only.
/// </summary>
public sealed partial class Font : EngineObject
{
    /// <summary>The largest pixel size rasterised as such; larger text scales glyphs of this size.</summary>
    public const int MaxRasterSize = 256;

    const int DefaultPageSize = 1024;
    static readonly int DefaultMaxPages = MaxPagesOf(DefaultPageSize);

    /// <summary>
    /// The most memory a font's glyph atlas takes (64 MiB of RGBA pages on the CPU, and as much on the GPU
    /// once drawn): 16 pages of at most 1024 × 1024 (the first is 256 × 256, each next one twice the side of
    /// the one before). Past it, the page of the glyphs least recently used is emptied
    /// and reused; its glyphs are made again when next asked for, and <see cref="atlasVersion"/> changes so
    /// that layouts holding them are made again too.
    /// </summary>
    public const long MaxAtlasBytes = 64L << 20;

    // The font file's bytes: an array given to FromBytes, or the mapped file of a system face.
    readonly ReadOnlyMemory<byte> _data;
    readonly FontFaceMetrics _metrics;
    readonly FontAtlas _atlas;
    // Each glyph with the atlas page that holds its bitmap (-1 for none).
    readonly Dictionary<(int codepoint, int raster, bool bold), (Glyph glyph, int page)> _glyphs = new();
    Font? _ownedFallback; // a fallback this font made itself and destroys with itself

    Font(ReadOnlyMemory<byte> data, FontFaceMetrics metrics, string name, int pageSize, int maxPages)
    {
        _data = data;
        _metrics = metrics;
        this.name = name;
        _atlas = new FontAtlas(name, pageSize, maxPages) { pageRecycled = OnPageRecycled };
    }

    /// <summary>A font from the bytes of a TrueType or OpenType file (the array is kept, not copied).</summary>
    /// <exception cref="FontNotFoundException">The bytes are not a single TrueType/OpenType face.</exception>
    public static Font FromBytes(byte[] data, string name = "") => FromBytes(data, name, DefaultPageSize);

    internal static Font FromBytes(byte[] data, string name, int pageSize, int? maxPages = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var metrics = FontFaceMetrics.Read(data)
            ?? throw new FontNotFoundException("\"" + name + "\" is not a TrueType or OpenType font (font collections are not read)");
        return new Font(data, metrics, name, pageSize, maxPages ?? MaxPagesOf(pageSize));
    }

    static int MaxPagesOf(int pageSize) => (int)Math.Max(2, MaxAtlasBytes / ((long)pageSize * pageSize * 4));

    /// <summary>A font from a TrueType or OpenType file, named after the file.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="FontNotFoundException">The file is not a font.</exception>
    public static Font FromFile(string path) => FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public override string name { get; set; }

    /// <summary>Where characters this font lacks come from (none by default).</summary>
    public Font? fallback { get; set; }

    /// <summary>The atlas pages made so far, oldest first; at most <see cref="MaxAtlasBytes"/> of them,
    /// after which they are reused.</summary>
    public IReadOnlyList<Texture2D> atlasPages => _atlas.pages;

    /// <summary>Changes whenever an atlas page is emptied for reuse: glyphs (and layouts) taken before may
    /// point at pixels that now hold other glyphs, and are to be taken again.</summary>
    public int atlasVersion { get; private set; }

    void OnPageRecycled(int page)
    {
        List<(int, int, bool)>? gone = null;
        foreach (var (key, entry) in _glyphs)
            if (entry.page == page) (gone ??= new()).Add(key);
        if (gone != null) foreach (var key in gone) _glyphs.Remove(key);
        atlasVersion++;
    }

    /// <summary>Pixels from the top of a line of text at <paramref name="size"/> down to its baseline.</summary>
    public float Ascent(float size) => _metrics.Ascent(size);

    /// <summary>Pixels from one baseline to the next at <paramref name="size"/> (line spacing 1).</summary>
    public float LineHeight(float size) => _metrics.LineHeight(size);

    /// <summary>An atlas page whose top-left pixel is transparent, for quads that must draw nothing.</summary>
    internal Texture2D BlankPage() => _atlas.CurrentPage();

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        _atlas.Destroy();
        _glyphs.Clear();
        if (_ownedFallback != null) DestroyImmediate(_ownedFallback);
        isDestroyed = true;
    }
}
