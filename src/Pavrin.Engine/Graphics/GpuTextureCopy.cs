namespace Engine;

/// <summary>What <see cref="GpuTextureCopy.Ensure"/> did.</summary>
internal enum GpuCopyResult
{
    /// <summary>The copy was current.</summary>
    Current,
    /// <summary>The copy was refreshed from the pixels.</summary>
    Updated,
    /// <summary>A copy was made.</summary>
    Created,
    /// <summary>No copy could be made (a platform that keeps no GPU objects, or the device refused).</summary>
    Failed,
}

/// <summary>
/// The GPU copy of a texture's pixels on the CPU: made on first use, refreshed when the pixels changed,
/// forgotten when the GL context that held it has ended. A mutable struct held in a field of its texture.
/// Main thread only.
/// </summary>
internal struct GpuTextureCopy
{
    GpuHandle _gpu;
    bool _made;

    public GpuHandle handle => _gpu;

    /// <summary>True while a copy exists in the context open now.</summary>
    public bool isLive => _made && Platform.current.graphics.IsLive(_gpu);

    /// <summary>Makes the copy current with <paramref name="pixels"/> (width × height × 4 bytes) when there is
    /// none or <paramref name="stale"/> says the pixels changed.</summary>
    public GpuCopyResult Ensure(int width, int height, byte[] pixels, bool stale)
    {
        var gpu = Platform.current.graphics;
        if (_made && !gpu.IsLive(_gpu))
        {
            // Made in a context that has ended since (a window closed): it took the texture with it.
            _gpu = default;
            _made = false;
        }
        if (_made && !stale) return GpuCopyResult.Current;
        if (_made)
        {
            gpu.UpdateTexture(_gpu, pixels);
            return GpuCopyResult.Updated;
        }
        _gpu = gpu.CreateTexture(width, height, pixels);
        _made = !_gpu.isNone;
        return _made ? GpuCopyResult.Created : GpuCopyResult.Failed;
    }

    /// <summary>Frees the copy; false when there was none.</summary>
    public bool Release()
    {
        if (!_made) return false;
        // Once the window that held it is closed, its GL context and every texture in it are gone; an id
        // of that context may name another texture of the window open now, so it is never freed there.
        Platform.current.graphics.DestroyTexture(_gpu);
        _gpu = default;
        _made = false;
        return true;
    }
}
