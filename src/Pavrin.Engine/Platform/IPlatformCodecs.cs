namespace Engine;

/// <summary>
/// CPU decoders the media library brings: images, sound files and font glyphs. They need no window and
/// no GPU, so every backend has them; any thread that owns its inputs may call them.
/// </summary>
public interface IPlatformCodecs
{
    /// <summary>Decodes a PNG or JPEG file (<paramref name="fileType"/> ".png" or ".jpg") into RGBA, row 0
    /// at the top; false when the bytes do not decode.</summary>
    bool DecodeImage(byte[] data, string fileType, out int width, out int height, out byte[] rgba);

    /// <summary>Decodes an MP3 or WAV file (".mp3", ".wav") into interleaved float samples; null on
    /// success, else why the bytes do not decode.</summary>
    string? DecodeSound(byte[] data, string fileType, out float[] samples, out int channels, out int sampleRate);

    /// <summary>Rasterises <paramref name="codepoints"/> of a TTF/OTF font at <paramref name="size"/> pixels,
    /// one result per codepoint in order; null when the font data cannot be read at all.</summary>
    RasterGlyph[]? RasteriseGlyphs(ReadOnlySpan<byte> font, int size, int[] codepoints);
}

/// <summary>One rasterised glyph: the pen's advance, the bitmap's offset from the pen (y down from the top
/// of the line) and its 8-bit coverage, row 0 at the top (null when the glyph has no bitmap).
/// <paramref name="found"/> is false when the font has no glyph for the codepoint.</summary>
public readonly record struct RasterGlyph(bool found, int advance, int offsetX, int offsetY, int width, int height, byte[]? coverage);
