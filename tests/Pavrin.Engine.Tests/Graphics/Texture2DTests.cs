/*
 * Checks textures without a GPU: encoding to PNG, loading PNG and JPEG bytes, the size limit,
 * pixel access and destruction. Most loading tests start from the small Checker texture or a 2 × 2
 * one, so a successful load shows as a changed size and a refused one as an unchanged texture. Row
 * zero is the top row throughout.
 */
using System.Text;
using Engine;

namespace Pavrin.Engine.Tests.Graphics;

public class Texture2DTests : EngineFixture
{
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Graphics", "Fixtures", name);

    static Texture2D Checker()
    {
        // Every pixel differs in every channel, alpha included, so a swapped channel, a flipped row or a
        // premultiplied alpha shows up.
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.FromBytes(255, 0, 0, 255));
        t.SetPixel(1, 0, Color.FromBytes(0, 255, 0, 128));
        t.SetPixel(2, 0, Color.FromBytes(0, 0, 255, 0));
        t.SetPixel(0, 1, Color.FromBytes(1, 2, 3, 4));
        t.SetPixel(1, 1, Color.FromBytes(250, 251, 252, 253));
        t.SetPixel(2, 1, Color.FromBytes(17, 34, 51, 68));
        return t;
    }

    [Fact]
    public void PngRoundTripGivesTheExactPixelsAndTakesTheImageSize()
    {
        var source = Checker();
        var png = source.EncodeToPNG();

        // The size differs from the source on purpose: 3 × 2 can only come from the loaded image.
        var target = new Texture2D(2, 2);
        Assert.True(target.LoadImage(png));

        Assert.Equal((3, 2), (target.width, target.height));
        Assert.Equal(source.GetRawTextureData(), target.GetRawTextureData());
        Assert.Equal(Color.FromBytes(17, 34, 51, 68), target.GetPixel(2, 1));
    }

    /// <summary>
    /// Crc32 leaves the start value and the final inversion to its caller, so that a checksum can
    /// be carried on over several pieces of data. Both steps are therefore done here.
    /// </summary>
    [Fact]
    public void PngCrcIsTheStandardOne()
    {
        // The check value of CRC-32 (ISO-HDLC), which PNG chunks use.
        var crc = PngEncoder.Crc32(0xFFFFFFFFu, Encoding.ASCII.GetBytes("123456789")) ^ 0xFFFFFFFFu;
        Assert.Equal(0xCBF43926u, crc);
    }

    [Fact]
    public void PngHeaderDescribesTheTexture()
    {
        var png = new Texture2D(300, 7).EncodeToPNG();

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png, 12, 4));
        // The header's data starts at byte 16, after 8 bytes of signature, 4 of length and 4 of
        // type. Numbers are big-endian: 1 × 256 + 44 = 300 wide, then 7 high. The rest says 8 bits
        // per channel, colour type 6 (RGBA) and no interlacing.
        Assert.Equal(new byte[] { 0, 0, 1, 44, 0, 0, 0, 7, 8, 6, 0, 0, 0 }, png[16..29]);
        // A chunk without data ends in its 4-byte type and a 4-byte checksum, so the type starts 8
        // bytes before the end.
        Assert.Equal("IEND", Encoding.ASCII.GetString(png, png.Length - 8, 4));
    }

    [Fact]
    public void JpegDecodesWithRowZeroAtTheTop()
    {
        var t = new Texture2D(2, 2);

        Assert.True(t.LoadImage(File.ReadAllBytes(Fixture("red-over-blue.jpg"))));

        Assert.Equal((16, 8), (t.width, t.height));
        // JPEG is lossy: a few steps per channel are allowed; the colours are far apart.
        AssertNear(Color.FromBytes(255, 0, 0), t.GetPixel(0, 0));
        // Rows 2 and 5 are probed besides the outermost ones, so each colour has to fill its part
        // of the image and not just its edge.
        AssertNear(Color.FromBytes(255, 0, 0), t.GetPixel(15, 2));
        AssertNear(Color.FromBytes(0, 0, 255), t.GetPixel(0, 7));
        AssertNear(Color.FromBytes(0, 0, 255), t.GetPixel(15, 5));
    }

    public static TheoryData<string, byte[]> NotImages => new()
    {
        { "empty", [] },
        { "text", Encoding.UTF8.GetBytes("not an image at all") },
        { "PNG signature, no chunks", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4] },
        { "JPEG start, nothing after", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10] },
        { "GIF", Encoding.ASCII.GetBytes("GIF89a\x01\0\x01\0\0\0\0;") },
    };

    [Theory]
    [MemberData(nameof(NotImages))]
    public void BytesThatAreNotADecodableImageAreRejectedAndChangeNothing(string what, byte[] data)
    {
        var t = Checker();
        // Taken before the failed load, so that a partly overwritten texture would show up as a
        // difference.
        var before = t.GetRawTextureData();

        Assert.False(t.LoadImage(data), what);

        Assert.Equal((3, 2), (t.width, t.height));
        Assert.Equal(before, t.GetRawTextureData());
    }

    /// <summary>The start of a baseline JPEG up to its frame header, claiming the given size.</summary>
    static byte[] JpegHeader(int width, int height) =>
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, 0xC0, 0, 11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0,
    ];

    /// <summary>
    /// The limit is inclusive and holds for each side: 8192 passes, 8193 does not. The files are
    /// built by functions, so a row's bytes are made only when its test runs. The JPEG rows end
    /// after the frame header and hold no picture, so their messages can come only from the stated
    /// size.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string?> Sizes => new()
    {
        { "8192 wide", () => new Texture2D(Texture2D.MaxImageSide, 1).EncodeToPNG(), null },
        { "8193 wide", () => new Texture2D(Texture2D.MaxImageSide + 1, 1).EncodeToPNG(), "the image is 8193 × 1 pixels, more than the limit of 8192 × 8192" },
        { "8193 high", () => new Texture2D(1, Texture2D.MaxImageSide + 1).EncodeToPNG(), "the image is 1 × 8193 pixels, more than the limit of 8192 × 8192" },
        { "a small file of 16384 × 16384", () => Defects.Read("texture/16384x16384.png"), "the image is 16384 × 16384 pixels, more than the limit of 8192 × 8192" },
        { "a JPEG claiming 9000 × 10", () => JpegHeader(9000, 10), "the image is 9000 × 10 pixels, more than the limit of 8192 × 8192" },
        { "a JPEG claiming no width", () => JpegHeader(0, 10), "the image header states a size of 0 × 10" },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void AnImageOverTheSizeLimitIsRefusedFromItsHeaderBeforeDecoding(string _, Func<byte[]> file, string? refusal)
    {
        var bytes = file();
        var t = Checker();

        Assert.Equal(refusal == null, t.LoadImage(bytes));

        Assert.Equal(refusal, Texture2D.ImageError(bytes));
        // An accepted file gives the texture its own size, 8192 × 1; a refused one leaves
        // Checker's 3 × 2.
        Assert.Equal(refusal == null ? (Texture2D.MaxImageSide, 1) : (3, 2), (t.width, t.height));
    }

    [Fact]
    public void TruncatedPngIsRejected()
    {
        var png = Checker().EncodeToPNG();
        // Half of the file lacks at least the closing chunk, and LoadImage answers with false
        // instead of throwing.
        Assert.False(new Texture2D(2, 2).LoadImage(png[..(png.Length / 2)]));
    }

    [Fact]
    public void PixelsOutsideTheTextureAndEmptySizesAreRefused()
    {
        var t = new Texture2D(2, 2);

        // Valid coordinates of a 2 × 2 texture are 0 and 1, and SetPixels wants exactly width ×
        // height = 4 colours.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(0, -1, Color.white));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
    }

    [Fact]
    public void SetPixelsAndGetPixelsKeepRowOrder()
    {
        var t = new Texture2D(2, 2);
        var colors = new[] { Color.red, Color.green, Color.blue, Color.clear };

        t.SetPixels(colors);

        Assert.Equal(colors, t.GetPixels());
        // Colours are laid out row by row, at y × width + x: pixel (0, 1) is index 1 × 2 + 0 = 2,
        // which is blue.
        Assert.Equal(Color.blue, t.GetPixel(0, 1));
    }

    [Fact]
    public void HeadlessTextureNeverReachesTheGpuAndDestroysCleanly()
    {
        var t = Checker();

        Assert.False(t.EnsureUploaded());
        Assert.False(t.isUploaded);
        t.Unload();
        EngineObject.DestroyImmediate(t);

        Assert.True(t.isDestroyed);
        // Asking a destroyed texture to upload gives false too, without an exception.
        Assert.False(t.EnsureUploaded());
    }

    static void AssertNear(Color expected, Color actual)
    {
        var (er, eg, eb, ea) = expected.ToBytes();
        var (ar, ag, ab, aa) = actual.ToBytes();
        // The channel that is furthest off decides, alpha included; a difference of exactly 8
        // steps still passes.
        var worst = new[] { er - ar, eg - ag, eb - ab, ea - aa }.Max(Math.Abs);
        Assert.True(worst <= 8, "expected " + expected + ", got " + actual);
    }
}
