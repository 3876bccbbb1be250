// A texture with its pixels on the CPU (RGBA32, row 0 at the top) and a GPU copy made lazily when it is
// first drawn. Decoding goes through the platform's codecs, which are CPU-only and need no window;
// encoding writes PNG with PngEncoder. The GPU copy is the platform's graphics device's.

namespace Engine;

/// <summary>
/// An image that can be drawn. The pixels live on the CPU and are the truth; the GPU texture is made from
/// them on first use in a window (<see cref="EnsureUploaded"/>) and refreshed after the pixels change.
/// The texture owns its GPU copy: <see cref="Unload"/> or destroying the texture frees it. Main thread only.
/// </summary>
[ScriptVisible(Inherited = ["width", "height"])]
public sealed class Texture2D : Texture
{
    static readonly byte[] PngMagic = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    static readonly byte[] JpegMagic = [0xFF, 0xD8, 0xFF];

    byte[] _pixels;
    GpuTextureCopy _gpu;
    bool _gpuStale;

    /// <summary>A texture of the given size, every pixel transparent black.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is 0 or less.</exception>
    public Texture2D(int width, int height) : base(width, height)
    {
        _pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>The largest width and height an image file is decoded at.</summary>
    public const int MaxImageSide = ImageHeader.MaxSide;

    /// <summary>Why <see cref="LoadImage"/> refuses a PNG or JPEG for the size its header states (a side
    /// over <see cref="MaxImageSide"/>, or none), or null when the size is not the reason.</summary>
    public static string? ImageError(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return ImageHeader.SizeError(data);
    }

    /// <summary>When true, GPU uploads and unloads are written to the log at information level
    /// (off by default: they are debugging detail).</summary>
    public static bool LogGpuLifetime
    {
        get => EngineContext.current.textures.logGpuLifetime;
        set => EngineContext.current.textures.logGpuLifetime = value;
    }

    /// <summary>The texture settings of one engine context.</summary>
    internal sealed class Shared
    {
        public bool logGpuLifetime;
    }

    public override string name { get; set; } = string.Empty;

    /// <summary>True while a GPU copy exists (the texture was drawn in a window and not unloaded since).</summary>
    public bool isUploaded => _gpu.isLive;

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG file (the type is taken from the first bytes).
    /// False, with the texture unchanged, for bytes that are neither or that do not decode, and for an
    /// image whose header states a side over <see cref="MaxImageSide"/> (it is not decoded at all;
    /// <see cref="ImageError"/> tells why).
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var fileType = StartsWith(data, PngMagic) ? ".png" : StartsWith(data, JpegMagic) ? ".jpg" : null;
        if (fileType == null) return false;
        if (!ImageHeader.Decodable(data)) return false;
        if (!Platform.current.codecs.DecodeImage(data, fileType, out var w, out var h, out var pixels)) return false;
        if (w != width || h != height) ReleaseGpu();
        width = w;
        height = h;
        _pixels = pixels;
        _gpuStale = true;
        return true;
    }

    /// <summary>The pixels as a PNG file (8-bit RGBA, lossless: decoding it gives these pixels back).</summary>
    public byte[] EncodeToPNG() => PngEncoder.Encode(width, height, _pixels);

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> (row 0 at the top).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The position lies outside the texture.</exception>
    public Color GetPixel(int x, int y)
    {
        var i = IndexOf(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets one pixel (channels clamped to 0..1 and rounded to bytes); the GPU copy follows on its next use.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The position lies outside the texture.</exception>
    public void SetPixel(int x, int y, Color color)
    {
        var i = IndexOf(x, y);
        (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) = color.ToBytes();
        _gpuStale = true;
    }

    /// <summary>Every pixel, row by row from the top, left to right; a new array.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (var p = 0; p < result.Length; p++)
        {
            var i = p * 4;
            result[p] = Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
        }
        return result;
    }

    /// <summary>Sets every pixel, in the order of <see cref="GetPixels"/>.</summary>
    /// <exception cref="ArgumentException">The array does not hold exactly width × height colours.</exception>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != width * height)
            throw new ArgumentException("expected " + width * height + " colours, got " + colors.Length, nameof(colors));
        for (var p = 0; p < colors.Length; p++)
        {
            var i = p * 4;
            (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) = colors[p].ToBytes();
        }
        _gpuStale = true;
    }

    /// <summary>Overwrites a block of <paramref name="w"/> × <paramref name="h"/> pixels at column <paramref name="x"/>,
    /// row <paramref name="y"/> with RGBA32 bytes, row by row (the font atlas writes glyphs this way).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The block does not lie inside the texture, or the bytes do not fill it.</exception>
    internal void WriteRegion(int x, int y, int w, int h, ReadOnlySpan<byte> rgba)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height || rgba.Length != w * h * 4)
            throw new ArgumentOutOfRangeException(nameof(rgba), "block " + w + "x" + h + " at " + x + "," + y + " outside " + Describe());
        for (var row = 0; row < h; row++)
            rgba.Slice(row * w * 4, w * 4).CopyTo(_pixels.AsSpan(((y + row) * width + x) * 4));
        _gpuStale = true;
    }

    /// <summary>A copy of the raw RGBA32 bytes, four per pixel, row 0 first.</summary>
    public byte[] GetRawTextureData() => (byte[])_pixels.Clone();

    /// <summary>
    /// Makes the GPU copy current: creates it on first use, refreshes it after the pixels changed. Does
    /// nothing and returns false on a platform that keeps no GPU objects or once the texture is destroyed.
    /// </summary>
    internal override bool EnsureUploaded()
    {
        if (isDestroyed) return false;
        switch (_gpu.Ensure(width, height, _pixels, _gpuStale))
        {
            case GpuCopyResult.Failed:
                if (Platform.current.graphics.keepsObjects) Log.Error("texture " + Describe() + " could not be uploaded to the GPU");
                return false;
            case GpuCopyResult.Created when LogGpuLifetime:
                Log.Info("texture uploaded: " + Describe() + ", GPU id " + _gpu.handle.id);
                break;
        }
        _gpuStale = false;
        return true;
    }

    /// <summary>The GPU texture for drawing; only meaningful after <see cref="EnsureUploaded"/> returned true.</summary>
    internal override GpuHandle GpuTexture => _gpu.handle;

    /// <summary>Frees the GPU copy (the pixels stay; the next draw uploads again). Safe to call at any time.</summary>
    public void Unload() => ReleaseGpu();

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        ReleaseGpu();
        isDestroyed = true;
    }

    void ReleaseGpu()
    {
        var id = _gpu.handle.id;
        if (_gpu.Release() && LogGpuLifetime) Log.Info("texture unloaded: " + Describe() + ", GPU id " + id);
    }

    int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)width) throw new ArgumentOutOfRangeException(nameof(x), x, "column outside 0.." + (width - 1));
        if ((uint)y >= (uint)height) throw new ArgumentOutOfRangeException(nameof(y), y, "row outside 0.." + (height - 1));
        return (y * width + x) * 4;
    }

    string Describe() => (name.Length > 0 ? "\"" + name + "\" " : string.Empty) + width + "x" + height;

    static bool StartsWith(byte[] data, byte[] magic) => data.AsSpan().StartsWith(magic);
}
