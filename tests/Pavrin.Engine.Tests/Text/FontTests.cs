/*
 * Exercises Font from finding the system's default face through fontconfig to drawing glyphs into
 * atlas pages that grow, fill up and are reused. Where pixels matter, a glyph is read back from
 * its page through its own uvs (Pixels, Coverage) and compared with the rasteriser's bitmap
 * (InkOf) or with the same glyph in a roomier font. Fonts a test makes are mostly held in Owned,
 * which destroys them at the end of the test. The default font, the fontconfig library name and
 * PATH are shared state, which some tests replace on purpose.
 */
using Engine;

namespace Pavrin.Engine.Tests.Text;

/// <summary>
/// PATH belongs to the whole process, so these tests share a collection; xunit does not run tests
/// of one collection in parallel with each other.
/// </summary>
[Collection(ProcessSettingsCollection.Name)]
public class FontTests : EngineFixture
{
    /// <summary>
    /// A face with Latin letters but without 中, which the fallback test relies on. The path is
    /// fixed, so the tests that use it need this file installed.
    /// </summary>
    const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void The_default_font_is_a_system_font_with_Chinese_characters()
    {
        var path = Font.FindSystemFontPath();
        Assert.NotNull(path);
        var font = Font.GetDefault();
        // The default is made once and then handed out as the same object.
        Assert.Same(font, Font.GetDefault());
        var glyph = font.GetGlyph('中', 32);
        Assert.True(glyph.hasBitmap);
        // The face depends on the machine, so the bounds are loose: 32 would be a full square at
        // this size.
        Assert.InRange(glyph.advance, 24, 40);
        Assert.True(Coverage(glyph) > 20, "the bitmap of 中 has ink");
        Assert.InRange(glyph.bearingY, 16, 32);
        Assert.True(font.GetGlyph('A', 32).hasBitmap, "Latin letters come from the system's sans face when the CJK face lacks them");
    }

    [Theory]
    [InlineData(false)] // the library, read on the caller's thread
    [InlineData(true)]  // the library, read in the background and joined by the first use
    public void Without_fontconfig_the_default_font_is_a_clear_error(bool prepared)
    {
        // Fetched while fontconfig can still be reached, so that the finally block has a default
        // to put back.
        var kept = Font.GetDefault();
        var path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            // Neither the library nor its programs are there.
            EngineContext.current.fonts.fontconfigLibrary = "libfontconfig-missing.so.1";
            // With the library missing the search turns to fontconfig's programs, which are found
            // through PATH; hiding them closes that way too.
            Environment.SetEnvironmentVariable("PATH", "/nonexistent");
            // Drops the default made above; otherwise GetDefault would return it without
            // searching.
            Font.SetDefault(null);
            Assert.Null(Font.FindSystemFontPath());
            // A failed search in the background must not throw here; it surfaces at the first
            // GetDefault, with the same exception as without preparing.
            if (prepared) Font.PrepareDefault();
            var e = Assert.Throws<FontNotFoundException>(Font.GetDefault);
            Assert.Contains("fonts-droid-fallback", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            EngineContext.current.fonts.fontconfigLibrary = FontConfigLibrary.DefaultName;
            Font.SetDefault(kept);
        }
    }

    [Fact]
    public void Without_the_library_fontconfig_programs_give_the_same_faces()
    {
        // Both answers of the library are taken before its name is changed, to be compared with
        // what the programs give.
        var fromLibrary = Font.FindSystemFontPath();
        var library = FontConfigLibrary.Open(FontConfigLibrary.DefaultName)!;
        var latinFromLibrary = library.MatchFile("sans");
        EngineContext.current.fonts.fontconfigLibrary = "libfontconfig-missing.so.1";
        Font.SetDefault(null);
        var font = Font.GetDefault();
        Assert.Equal(fromLibrary, Font.FindSystemFontPath());
        Assert.Equal(Path.GetFileNameWithoutExtension(fromLibrary), font.name);
        // A font's name is its file name without extension, and the default's fallback is the face
        // matched for "sans".
        Assert.Equal(Path.GetFileNameWithoutExtension(latinFromLibrary), font.fallback?.name);
    }

    [Fact]
    public void A_prepared_default_font_is_the_one_first_use_gets_unless_another_was_set()
    {
        Font.PrepareDefault();
        var font = Font.GetDefault();
        Assert.Equal(Path.GetFileNameWithoutExtension(Font.FindSystemFontPath()), font.name);
        Assert.True(font.GetGlyph('中', 32).hasBitmap);
        Assert.True(font.GetGlyph('A', 32).hasBitmap);
        Font.PrepareDefault(); // a default is there: nothing to do
        Assert.Same(font, Font.GetDefault());

        using var _ = new Owned(Font.FromFile(Latin), out var given);
        Font.SetDefault(null);
        Font.PrepareDefault();
        // Set after a preparation was started: the explicit font must win over whatever the
        // background search finds.
        Font.SetDefault(given);
        Assert.Same(given, Font.GetDefault());
    }

    [Fact]
    public void Glyphs_are_made_once_and_bold_is_a_heavier_raster()
    {
        using var _ = new Owned(Font.FromFile(Latin), out var font);
        var a = font.GetGlyph('A', 24);
        // Asking again gives an equal glyph, its place in the atlas included.
        Assert.Equal(a, font.GetGlyph('A', 24));
        var bold = font.GetGlyph('A', 24, FontStyle.Bold);
        Assert.True(bold.width > a.width && bold.advance > a.advance);
        Assert.True(Coverage(bold) > Coverage(a));
        Assert.Equal(a, font.GetGlyph('A', 24, FontStyle.Italic)); // italic is the layout's shear
        var space = font.GetGlyph(' ', 24);
        Assert.False(space.hasBitmap);
        Assert.True(space.advance > 0);
        // A space takes no room in the atlas: it only moves the pen on, so code that draws must
        // expect a null texture.
        Assert.Null(space.texture);
    }

    [Fact]
    public void Missing_characters_come_from_the_fallback_or_are_empty()
    {
        using var _ = new Owned(Font.FromFile(Latin), out var font);
        var none = font.GetGlyph('中', 24);
        Assert.False(none.hasBitmap);
        // The gap is half the font size: 24 / 2 = 12.
        Assert.Equal(12, none.advance); // a gap, not nothing
        // Set after 中 was already answered as empty; the next request must look in the fallback
        // and not repeat that answer.
        font.fallback = Font.GetDefault();
        var borrowed = font.GetGlyph('中', 24);
        Assert.True(borrowed.hasBitmap);
        // A borrowed glyph stays in the fallback's atlas, so its texture has to be taken from the
        // glyph and not from the font that was asked.
        Assert.Same(Font.GetDefault().atlasPages[0], borrowed.texture);
    }

    [Fact]
    public void Sizes_above_the_largest_raster_scale_it()
    {
        using var _ = new Owned(Font.FromFile(Latin), out var font);
        var big = font.GetGlyph('H', Font.MaxRasterSize * 2);
        var raster = font.GetGlyph('H', Font.MaxRasterSize);
        // Both sizes share one raster, so the uvs agree while the measures double.
        Assert.Equal(raster.width * 2, big.width, 3);
        Assert.Equal(raster.uMin, big.uMin);
    }

    [Fact]
    public void A_full_page_adds_another_and_earlier_glyphs_keep_their_place()
    {
        // Pages of 64 pixels are soon filled by letters of size 20.
        using var _ = new Owned(Font.FromBytes(File.ReadAllBytes(Latin), "small pages", 64), out var font);
        var first = font.GetGlyph('W', 20);
        var before = Pixels(first);
        // 'W' is left out of the string, as it was already made above.
        font.RequestCharacters("ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz0123456789", 20);
        Assert.True(font.atlasPages.Count > 1);
        Assert.Equal(first, font.GetGlyph('W', 20));
        Assert.Equal(before, Pixels(first));
        // The corner of the newest page stays clear: glyphs are not placed right at its edge.
        Assert.Equal(Color.clear, font.atlasPages[^1].GetPixel(0, 0));
    }

    // Pages start at 256 and double up to the largest size: uvs are in the glyph's own page, and a glyph too
    // large for the next size gets a page it fits. Pixels are checked against the raster itself.
    [Fact]
    public void Pages_start_small_and_grow_and_every_glyph_reads_its_own_pixels()
    {
        var bytes = File.ReadAllBytes(Latin);
        using var _ = new Owned(Font.FromBytes(bytes, "growing", 1024), out var font);
        var small = font.GetGlyph('A', 20);
        Assert.Equal(FontAtlas.FirstPageSize, font.atlasPages[0].width);
        // The counts agree only if the uvs cut out exactly this glyph from its page.
        Assert.Equal(InkOf(bytes, 'A', 20), Coverage(small));

        var big = font.GetGlyph(FullBlock, Font.MaxRasterSize);
        Assert.True(big.height + 2 > FontAtlas.FirstPageSize, "the glyph is too tall for a first page");
        Assert.Equal([256, 512], font.atlasPages.Select(p => p.width));
        Assert.Same(font.atlasPages[1], big.texture);
        Assert.Equal(InkOf(bytes, FullBlock, Font.MaxRasterSize), Coverage(big));
        // 'A' still sits on the 256 page; uvs worked out against the new page's 512 would read the
        // wrong pixels.
        Assert.Equal(InkOf(bytes, 'A', 20), Coverage(font.GetGlyph('A', 20)));

        // Filling on: the pages keep doubling to the largest size and stay there.
        for (var size = 40; font.atlasPages.Count < 5; size += 8)
            font.RequestCharacters("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz", size);
        // Every size needs glyphs of its own, so the rising size is what fills the pages until
        // there are five.
        Assert.Equal([256, 512, 1024, 1024, 1024], font.atlasPages.Select(p => p.width));
        Assert.Equal(InkOf(bytes, 'A', 20), Coverage(font.GetGlyph('A', 20)));
    }

    [Fact]
    public void A_reused_page_too_small_for_the_glyph_is_made_anew_at_the_largest_size()
    {
        var bytes = File.ReadAllBytes(Latin);
        using var _ = new Owned(Font.FromBytes(bytes, "one page", 1024, maxPages: 1), out var font);
        font.GetGlyph('A', 20);
        var first = font.atlasPages[0];
        var version = font.atlasVersion;

        var big = font.GetGlyph(FullBlock, Font.MaxRasterSize);

        // The only page allowed is 256 wide and cannot hold the block, so it is destroyed and
        // replaced by one of 1024, skipping 512.
        Assert.True(first.isDestroyed);
        Assert.Equal(1024, Assert.Single(font.atlasPages).width);
        // The version rises when glyphs lose their place, which tells holders of older uvs that
        // these no longer count.
        Assert.True(font.atlasVersion > version);
        Assert.Equal(InkOf(bytes, FullBlock, Font.MaxRasterSize), Coverage(big));
        // 'A' went with the old page and is drawn again into the new one.
        Assert.Equal(InkOf(bytes, 'A', 20), Coverage(font.GetGlyph('A', 20)));
        Assert.Equal(Color.clear, font.atlasPages[0].GetPixel(0, 0));
    }

    // System faces are mapped, not read: the bytes are the file's, a font on them draws what one on an array
    // does, also after collections (the mapping lives as long as the memory made of it).
    [Fact]
    public void A_mapped_font_file_reads_as_the_file_and_draws_as_an_array_does()
    {
        var bytes = File.ReadAllBytes(Latin);
        var mapped = MappedFontFile.Map(Latin);
        Assert.True(mapped.Span.SequenceEqual(bytes));
        Assert.Equal(InkOf(bytes, 'g', 30), InkOfMapped(Latin, 'g', 30));

        var empty = Path.GetTempFileName();
        try
        {
            // A file of no bytes gives empty memory and no error, while a missing file throws.
            Assert.True(MappedFontFile.Map(empty).IsEmpty);
            Assert.Throws<FileNotFoundException>(() => MappedFontFile.Map(empty + ".missing"));
        }
        finally { File.Delete(empty); }
    }

    static int InkOfMapped(string path, int codepoint, int size)
    {
        var memory = MappedFontFile.Map(path);
        // Collects before the bytes are read, so a mapping not held by the memory would be gone by
        // the time the rasteriser needs it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var raster = Platform.current.codecs.RasteriseGlyphs(memory.Span, size, [codepoint])![0];
        // Keeps the memory reachable until the rasteriser is done; a span alone need not hold the
        // owner of its bytes.
        GC.KeepAlive(memory);
        return raster.coverage!.Count(c => c / 255f > 0.5f);
    }

    // █, taller than a first page at the largest raster size.
    const char FullBlock = '\u2588';

    // The pixels over half covered in the rasteriser's own bitmap of the character.
    static int InkOf(byte[] font, int codepoint, int size)
    {
        var raster = Platform.current.codecs.RasteriseGlyphs(font, size, [codepoint])![0];
        // Coverage bytes run from 0 to 255, so a pixel counts from 128 on (128 / 255 ≈ 0.502), the
        // same threshold that Coverage puts on a page's alpha.
        return raster.coverage!.Count(c => c / 255f > 0.5f);
    }

    [Fact]
    public void A_full_atlas_reuses_its_least_recently_used_page_and_makes_its_glyphs_again()
    {
        var bytes = File.ReadAllBytes(Latin);
        using var _ = new Owned(Font.FromBytes(bytes, "two small pages", 128, maxPages: 2), out var font);
        // The same face on larger pages, as the source of the right pixels to compare with.
        using var __ = new Owned(Font.FromBytes(bytes, "unbounded", 1024), out var reference);
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
        var kept = font.GetGlyph('W', 20);
        var version = font.atlasVersion;

        // Far more than two pages of glyphs, with 'W' at 20 used all along.
        for (var size = 10; size < 40; size++)
        {
            // Thirty sizes of 52 letters, 1560 glyphs in all, pass through two pages of 128
            // pixels. Asking for 'W' after each round marks its page as recently used, so the
            // other one is given up.
            font.RequestCharacters(letters, size);
            kept = font.GetGlyph('W', 20);
        }

        Assert.Equal(2, font.atlasPages.Count);
        Assert.True(font.atlasVersion > version);
        // The glyph in steady use kept its place; one evicted is made again, with the right pixels.
        Assert.Equal(Pixels(reference.GetGlyph('W', 20)), Pixels(kept));
        // 'B' at 11 was last asked for in the second of the thirty rounds.
        Assert.Equal(Pixels(reference.GetGlyph('B', 11)), Pixels(font.GetGlyph('B', 11)));
        Assert.Equal(Color.clear, font.atlasPages[0].GetPixel(0, 0));
    }

    [Fact]
    public void A_layout_taken_before_its_page_was_reused_is_made_again()
    {
        using var _ = new Owned(Font.FromBytes(File.ReadAllBytes(Latin), "one small page", 64, maxPages: 1), out var font);
        var generator = new TextGenerator();
        var settings = new TextSettings { font = font, fontSize = 16 };
        var first = generator.Populate("Hi", settings);
        // The same text and settings give the same layout object as long as its glyphs stand.
        Assert.Same(first, generator.Populate("Hi", settings));

        // Letters of size 30 fill a 64 pixel page after a few, so it is reused and "H" and "i" at
        // 16 lose their place.
        font.RequestCharacters("ABCDEFGHIJKLMNOPQRSTUVWXYZ", 30);

        var again = generator.Populate("Hi", settings);
        // The old layout's uvs would now show parts of other letters.
        Assert.NotSame(first, again);
    }

    [Fact]
    public void Bytes_that_are_not_a_font_are_refused_and_a_destroyed_font_frees_its_pages()
    {
        Assert.Throws<FontNotFoundException>(() => Font.FromBytes([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], "junk"));
        // Not held in Owned, since destroying it is part of the test.
        var font = Font.FromFile(Latin);
        font.GetGlyph('A', 12);
        var page = font.atlasPages[0];
        EngineObject.DestroyImmediate(font);
        Assert.True(page.isDestroyed);
        // 'B' was not made before, so no earlier glyph can answer for it.
        Assert.Throws<ObjectDisposedException>(() => font.GetGlyph('B', 12));
    }

    /// <summary>
    /// Counts the glyph's pixels with alpha over one half. The glyph must have a bitmap: a space
    /// has no texture to read.
    /// </summary>
    internal static int Coverage(Glyph g)
    {
        var sum = 0;
        foreach (var c in Pixels(g)) sum += c.a > 0.5f ? 1 : 0;
        return sum;
    }

    /// <summary>
    /// Reads the glyph's rectangle from its page, row by row from vMin, leaving out the far edges.
    /// On a page 256 wide, uMin 1/256 and uMax 16/256 give x from 1 to 15. Rounding comes before
    /// the cast, because a product just under a whole number would otherwise lose a pixel.
    /// </summary>
    static Color[] Pixels(Glyph g)
    {
        var t = g.texture!;
        int x0 = (int)MathF.Round(g.uMin * t.width), y0 = (int)MathF.Round(g.vMin * t.height);
        int x1 = (int)MathF.Round(g.uMax * t.width), y1 = (int)MathF.Round(g.vMax * t.height);
        var result = new List<Color>();
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++) result.Add(t.GetPixel(x, y));
        return result.ToArray();
    }

    /// <summary>
    /// Lets a using declaration destroy the font at the end of the test, also when an assert fails,
    /// while the out parameter hands the font itself to the test.
    /// </summary>
    readonly struct Owned : IDisposable
    {
        readonly Font _font;

        public Owned(Font font, out Font f) => _font = f = font;

        public void Dispose() => EngineObject.DestroyImmediate(_font);
    }
}
