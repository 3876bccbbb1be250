namespace Engine;

/// <summary>
/// Where a bundle's bytes are: an open file (read with positioned reads, so any number of threads can
/// read at once without sharing a file position) or an array in memory. The bundle owns its source and
/// disposes it when unloaded; reads after that fail with <see cref="ObjectDisposedException"/>.
/// </summary>
internal abstract class BundleSource : IDisposable
{
    public abstract long Length { get; }

    /// <summary>A path or label for messages.</summary>
    public abstract string Label { get; }

    /// <summary>Fills <paramref name="into"/> with the bytes at <paramref name="offset"/>; false when the
    /// source ends first.</summary>
    public abstract bool TryRead(long offset, Span<byte> into);

    public abstract void Dispose();
}
