namespace Engine;

/// <summary>
/// The picture a video player shows: a texture whose pixels are the player's newest frame. A new frame
/// is uploaded once, when the texture is next drawn (through the graphics device's texture update); on a
/// platform that keeps no GPU objects nothing is uploaded. Made and owned by its player. Main thread only.
/// </summary>
public sealed class VideoTexture : Texture
{
    byte[] _pixels;
    GpuTextureCopy _gpu;
    bool _stale;

    internal VideoTexture(int width, int height, byte[] pixels) : base(width, height)
    {
        _pixels = pixels;
        _stale = true;
    }

    public override string name { get; set; } = string.Empty;

    /// <summary>Uploads done so far (one per frame that was drawn).</summary>
    public long uploads { get; private set; }

    /// <summary>Stopwatch ticks the uploads took.</summary>
    internal long uploadTicks { get; private set; }

    /// <summary>Shows <paramref name="pixels"/> (width × height × 4 bytes, kept, not copied) from the next draw.</summary>
    internal void Show(byte[] pixels)
    {
        _pixels = pixels;
        _stale = true;
    }

    /// <summary>The pixel at a column and row (row 0 at the top) of the frame shown now.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    internal override bool EnsureUploaded()
    {
        if (isDestroyed) return false;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var result = _gpu.Ensure(width, height, _pixels, _stale);
        if (result == GpuCopyResult.Failed) return false;
        if (result == GpuCopyResult.Current) return true;
        uploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        uploads++;
        _stale = false;
        return true;
    }

    internal override GpuHandle GpuTexture => _gpu.handle;

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        _gpu.Release();
        isDestroyed = true;
    }
}
