namespace Engine;

/// <summary>
/// The picture a video player shows: a texture whose pixels are the player's newest frame. A new frame
/// is uploaded once, when the texture is next drawn (through the graphics device's texture update); on a
/// platform that keeps no GPU objects nothing is uploaded. Made and owned by its player. Main thread only.
/// </summary>
public sealed class VideoTexture : Texture
{
    byte[] _pixels;
    GpuHandle _gpu;
    bool _uploaded, _stale;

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
        var gpu = Platform.current.graphics;
        if (_uploaded && !gpu.IsLive(_gpu))
        {
            _gpu = default;
            _uploaded = false;
        }
        if (_uploaded && !_stale) return true;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_uploaded) gpu.UpdateTexture(_gpu, _pixels);
        else
        {
            _gpu = gpu.CreateTexture(width, height, _pixels);
            _uploaded = !_gpu.isNone;
            if (!_uploaded) return false;
        }
        uploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        uploads++;
        _stale = false;
        return true;
    }

    internal override GpuHandle GpuTexture => _gpu;

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        if (_uploaded) Platform.current.graphics.DestroyTexture(_gpu);
        _gpu = default;
        _uploaded = false;
        isDestroyed = true;
    }
}
