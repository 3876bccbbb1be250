/*
 * Turns encoded bytes into managed arrays. Each decoder passes its input to a native raylib
 * loader, checks what came back, copies the result into an array of its own and frees the native
 * memory in a finally block, so callers get no native pointers. Data that does not decode is
 * reported through the return value: false, a reason text or null. The decoders share one flag,
 * checked before their first native call, that keeps raylib's log level from being set again.
 */
using Raylib_cs;

namespace Engine;

/// <summary>
/// The CPU decoders inside raylib: stb_image for PNG/JPEG, dr_mp3/dr_wav for sound files, stb_truetype for
/// glyphs. None of them needs a window or a GL context, so the headless backend uses them as well.
/// </summary>
public sealed unsafe class RaylibCodecs : IPlatformCodecs
{
    /// <summary>
    /// Static because raylib's trace level is one setting for the whole process.
    /// </summary>
    static bool _quiet;

    RaylibCodecs() { }

    /// <summary>The one instance (the decoders keep no state).</summary>
    public static RaylibCodecs shared { get; } = new();

    public bool DecodeImage(byte[] data, string fileType, out int width, out int height, out byte[] rgba)
    {
        // Set before any early return, so a false result leaves 0 × 0 and an empty array.
        width = height = 0;
        rgba = [];
        Quiet();
        var image = Raylib.LoadImageFromMemory(fileType, data);
        try
        {
            if (!Raylib.IsImageValid(image)) return false;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            // A 2 × 3 image takes 24 bytes; 30,000 × 20,000 would need 2.4 billion, past int, and
            // throws instead of wrapping to a wrong length.
            var pixels = new byte[checked(image.Width * image.Height * 4)];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            width = image.Width;
            height = image.Height;
            rgba = pixels;
            return true;
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }

    public string? DecodeSound(byte[] data, string fileType, out float[] samples, out int channels, out int sampleRate)
    {
        samples = [];
        channels = sampleRate = 0;
        Quiet();
        var wave = Raylib.LoadWaveFromMemory(fileType, data);
        float* loaded = null;
        try
        {
            if (!Raylib.IsWaveValid(wave))
                return fileType == ".mp3" ? "the MP3 data does not decode" : "the WAV data does not decode";
            if (wave.SampleCount == 0) return "the file holds no samples";
            // raylib reads 8-, 16- and 32-bit samples as floats; anything else is converted first.
            if (wave.SampleSize is not (8 or 16 or 32))
                Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 32, (int)wave.Channels);
            // SampleCount is per channel: 1,000 in stereo makes 2,000 floats. An overflow here
            // becomes the reason text in the catch below.
            var count = checked((int)(wave.SampleCount * wave.Channels));
            loaded = Raylib.LoadWaveSamples(wave);
            if (loaded == null) return "the samples could not be converted";
            var result = new float[count];
            new ReadOnlySpan<float>(loaded, count).CopyTo(result);
            samples = result;
            channels = (int)wave.Channels;
            sampleRate = (int)wave.SampleRate;
            return null;
        }
        catch (OverflowException)
        {
            return "the file is too long to decode into memory";
        }
        finally
        {
            // The float samples are an allocation separate from the wave, so each is freed by
            // itself.
            if (loaded != null) Raylib.UnloadWaveSamples(loaded);
            if (wave.Data != null) Raylib.UnloadWave(wave);
        }
    }

    public RasterGlyph[]? RasteriseGlyphs(ReadOnlySpan<byte> font, int size, int[] codepoints)
    {
        Quiet();
        GlyphInfo* infos;
        fixed (byte* data = font)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, font.Length, size, cps, codepoints.Length, FontType.Default);
        if (infos == null) return null;
        try
        {
            var result = new RasterGlyph[codepoints.Length];
            for (var i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                int w = info.Image.Width, h = info.Image.Height;
                // Missing means no bitmap and no advance together: a blank glyph that moves the
                // pen is still found, and a space counts as found whatever the font returns.
                var found = !(info.Image.Data == null && info.AdvanceX == 0 && codepoints[i] != ' ');
                byte[]? coverage = null;
                if (info.Image.Data != null && w > 0 && h > 0 && info.Image.Format == PixelFormat.UncompressedGrayscale)
                    coverage = new ReadOnlySpan<byte>(info.Image.Data, w * h).ToArray();
                result[i] = new RasterGlyph(found, info.AdvanceX, info.OffsetX, info.OffsetY, w, h, coverage);
            }
            return result;
        }
        finally
        {
            // Frees the glyph bitmaps too, which is why coverage is copied out first; the count
            // must match the one loaded.
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    // raylib reports every load at its default trace level; the engine's log is where news goes.
    static void Quiet()
    {
        if (_quiet) return;
        _quiet = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
