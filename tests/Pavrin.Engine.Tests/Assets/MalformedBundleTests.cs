/*
 * Checks how bundle files that are damaged, missing or cut short are reported. Good builds a small
 * valid bundle, Set and PatchToc each damage a fresh copy of it, and Cases pairs the damaged bytes
 * with a piece of the expected message. The theory sends those bytes through the loading calls and
 * expects the same reason from each. The later tests cover faults of the path and faults that show
 * only when an asset is read, after the bundle has opened. Error lines are looked up in the
 * inherited logged list.
 */
using System.Buffers.Binary;
using System.Text;
using Engine;

namespace Pavrin.Engine.Tests.Assets;

public sealed class MalformedBundleTests : BundleTestBase
{
    // Two assets with names of one length: "first" (5 bytes) and "other" (3 bytes), both Bytes, no metadata.
    static byte[] Good()
    {
        // The contents must stay in step with the offset constants below: the name "first" of 5
        // bytes is built into FirstKind, and "other" has the same length so that it can be
        // overwritten in place.
        var w = new BundleWriter();
        w.Add("first", AssetKind.Bytes, [1, 2, 3, 4, 5]);
        w.Add("other", AssetKind.Bytes, [6, 7, 8]);
        return w.ToArray();
    }

    /// <summary>
    /// The table follows the 40-byte header. The cases patch the header at 8 (version), 10 (flags),
    /// 12 (asset count) and 24 (data offset); PatchToc uses 16 (table length) and 20 (table CRC).
    /// </summary>
    const int TocStart = 40;
    // Inside the first entry: name length (2) + "first" (5), then kind, reserved, metadata count, offset, length.
    const int FirstKind = TocStart + 2 + 5;
    /// <summary>
    /// Skips kind (1), reserved (1) and metadata count (2): 47 + 4 = 51.
    /// </summary>
    const int FirstOffset = FirstKind + 4;
    /// <summary>
    /// Offset and length take 8 bytes each and the next name's length 2: 51 + 16 + 2 = 69. This
    /// holds only while the first asset has no metadata.
    /// </summary>
    const int SecondName = FirstOffset + 16 + 2;
    const int SecondKind = SecondName + 5;

    /// <summary>A change to the table of contents with its CRC made right again, so the reader's other
    /// checks are what has to catch it.</summary>
    static byte[] PatchToc(Action<byte[]> change)
    {
        var b = Good();
        change(b);
        // The table length comes from the header, so a change must keep the table's size. The CRC
        // has to be computed after the change, or the reader would stop at the CRC check.
        var tocLength = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16));
        var crc = PngEncoder.Crc32(0xFFFFFFFFu, b.AsSpan(TocStart, tocLength)) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(20), crc);
        return b;
    }

    /// <summary>
    /// Overwrites bytes without touching the CRC. That suits header fields, which the CRC does not
    /// cover, and the "damaged table" case, which wants the mismatch.
    /// </summary>
    static byte[] Set(int at, params byte[] values)
    {
        var b = Good();
        values.CopyTo(b, at);
        return b;
    }

    /// <summary>
    /// Each case holds a name, which also becomes the file name, the bytes, and a part of the
    /// message. Data offset 41 is wrong because the table starts at 40 and runs past it. Setting
    /// the second byte of the first asset's offset to 0x10 moves it by at least 4000 bytes, far
    /// past this small file. 0xC3 opens a two-byte UTF-8 sequence, but the "i" after it cannot
    /// continue one.
    /// </summary>
    public static TheoryData<string, byte[], string> Cases => new()
    {
        { "empty", [], "the file is empty" },
        { "short header", Good()[..20], "shorter than the 40-byte header" },
        { "bad magic", Set(1, (byte)'X'), "not a bundle file (bad magic)" },
        { "text-mode damage", Set(4, 0x0A), "bad magic" },
        { "newer version", Set(8, 2), "format version 2 is not supported" },
        { "flags", Set(10, 1), "unknown header flags" },
        { "cut in the table", Good()[..(TocStart + 9)], "truncated: the header gives" },
        { "cut in the data", Good()[..^1], "truncated: the header gives" },
        { "trailing bytes", [.. Good(), 0], "trailing bytes" },
        { "damaged table", Set(SecondName, (byte)'S'), "table of contents is damaged (CRC-32" },
        { "count too large", Set(12, 0xFF, 0xFF), "cannot fit a table of contents" },
        { "data offset before the table end", Set(24, 41), "data offset 41 lies outside" },
        { "asset beyond the end", PatchToc(b => b[FirstOffset + 1] = 0x10), "asset \"first\" (5 bytes at" },
        { "asset length beyond the end", PatchToc(b => b[FirstOffset + 8] = 200), "lies outside the data region" },
        { "unknown kind", PatchToc(b => b[FirstKind] = 99), "asset \"first\" has unknown kind 99" },
        { "reserved byte", PatchToc(b => b[FirstKind + 1] = 1), "non-zero reserved byte" },
        { "repeated name", PatchToc(b => Encoding.ASCII.GetBytes("first").CopyTo(b, SecondName)), "asset name \"first\" appears twice" },
        { "invalid UTF-8 name", PatchToc(b => b[TocStart + 2] = 0xC3), "is not valid UTF-8" },
        { "metadata past the table", PatchToc(b => b[SecondKind + 2] = 3), "table of contents ends inside metadata of \"other\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Malformed_files_fail_with_an_error_naming_the_file(string what, byte[] bytes, string reason)
    {
        var path = PathOf(what.Replace(' ', '-') + ".ab");
        File.WriteAllBytes(path, bytes);

        // OpenFile throws, and its message is the reference for the calls below: LoadFromFile
        // returns null and logs it, and the async request carries it in error.
        var e = Assert.Throws<BundleException>(() => Bundle.OpenFile(path));
        Assert.StartsWith("bundle " + path + ": ", e.Message);
        Assert.Contains(reason, e.Message);

        Assert.Null(Bundle.LoadFromFile(path));
        Assert.Contains(logged, l => l.type == LogType.Error && l.text == e.Message);

        var request = Bundle.LoadFromFileAsync(path);
        FramesUntil(() => request.isDone);
        Assert.Null(request.bundle);
        Assert.Equal(e.Message, request.error);

        // From memory there is no path, so only the reason is compared. The empty list afterwards
        // shows that no failed load stays registered.
        Assert.Contains(reason, Assert.Throws<BundleException>(() => Bundle.LoadFromMemory(bytes, "download")).Message);
        Assert.Empty(Bundle.GetAllLoadedBundles());
    }

    [Fact]
    public void Missing_files_and_folders_fail_naming_the_path()
    {
        var missing = PathOf("nope.ab");
        Assert.Equal("bundle " + missing + ": file not found", Assert.Throws<BundleException>(() => Bundle.OpenFile(missing)).Message);
        Assert.StartsWith("bundle " + dir + ": cannot be read", Assert.Throws<BundleException>(() => Bundle.OpenFile(dir)).Message);
    }

    [Fact]
    public void An_image_that_does_not_decode_fails_its_load_only()
    {
        // The eight PNG signature bytes are right and the rest is not an image, so the fault
        // appears on decoding, while the bundle itself opens.
        var writer = new BundleWriter();
        writer.Add("broken.png", AssetKind.Texture, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3]);
        writer.Add("fine.txt", AssetKind.Text, "ok"u8.ToArray());
        var path = WriteFile(writer);
        var bundle = Bundle.LoadFromFile(path)!;

        Assert.Null(bundle.LoadAsset("broken.png"));
        var line = Assert.Single(logged, l => l.type == LogType.Error).text;
        Assert.Equal("bundle " + path + ": asset \"broken.png\": the bytes are not a PNG or JPEG image that decodes", line);
        Assert.Equal("ok", bundle.LoadAsset<TextAsset>("fine.txt")!.text);

        var request = bundle.LoadAssetAsync("broken.png");
        FramesUntil(() => request.isDone);
        Assert.Equal(line, request.error);
        // Loading everything leaves out the broken image and still returns the text.
        Assert.Single(bundle.LoadAllAssets());
    }

    // The large asset is read in pieces side by side; a piece past the end fails the whole read.
    [Theory]
    [InlineData(1000, 500)]
    [InlineData(5 * 1024 * 1024, 3 * 1024 * 1024 + 5)]
    public void A_file_cut_short_after_opening_fails_the_asset_read(int size, int cutAt)
    {
        var writer = new BundleWriter();
        writer.Add("a", AssetKind.Bytes, RandomBytes(size, 3));
        var path = WriteFile(writer);
        var bundle = Bundle.LoadFromFile(path)!;
        // Cut only after loading, since a file that is already short would be refused on opening.
        // The using closes the stream before the asset is read.
        using (var f = new FileStream(path, FileMode.Open)) f.SetLength(cutAt);

        Assert.Null(bundle.LoadAsset("a"));
        Assert.Contains(logged, l => l.text == "bundle " + path + ": asset \"a\": the file ends inside the asset");
    }
}
