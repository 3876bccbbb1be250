namespace Engine;

/// <summary>A bundle in an array (a download); the array is the bundle's and must not change.</summary>
internal sealed class MemoryBundleSource(byte[] data, string label) : BundleSource
{
    volatile bool _disposed;

    public override long Length => data.LongLength;

    public override string Label => label;

    public override bool TryRead(long offset, Span<byte> into)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (offset < 0 || offset + into.Length > data.LongLength) return false;
        data.AsSpan((int)offset, into.Length).CopyTo(into);
        return true;
    }

    public override void Dispose() => _disposed = true;
}
