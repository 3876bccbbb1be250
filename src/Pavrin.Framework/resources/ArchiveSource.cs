using Microsoft.Win32.SafeHandles;

namespace Framework;

/// <summary>Where an unpacker reads the archive from: bytes in memory or a file. Safe for several writer
/// threads at once (reads are positional).</summary>
internal abstract class ArchiveSource : System.IDisposable
{
    public abstract long Length { get; }

    /// <summary>Fills <paramref name="into"/> with the bytes at <paramref name="offset"/>.</summary>
    /// <exception cref="DirectoryArchiveException">The source ends before.</exception>
    public abstract void Read(long offset, Span<byte> into);

    /// <summary>Writes <paramref name="length"/> bytes from <paramref name="offset"/> to the start of
    /// <paramref name="file"/>; <paramref name="scratch"/> is the calling thread's own staging buffer.</summary>
    public abstract void WriteTo(SafeFileHandle file, long offset, int length, ref byte[]? scratch);

    public virtual void Dispose() { }
}

internal sealed class ArrayArchiveSource(byte[] bytes) : ArchiveSource
{
    public override long Length => bytes.Length;

    public override void Read(long offset, Span<byte> into) => bytes.AsSpan((int)offset, into.Length).CopyTo(into);

    public override void WriteTo(SafeFileHandle file, long offset, int length, ref byte[]? scratch) =>
        RandomAccess.Write(file, bytes.AsSpan((int)offset, length), 0);
}

/// <summary>An archive file read with positional reads in large blocks. A file that shrinks while it is
/// read gives a clear error rather than a fault.</summary>
internal sealed class FileArchiveSource(string path) : ArchiveSource
{
    const int Block = 1 << 20;

    readonly SafeFileHandle _handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    long _length = -1;

    public override long Length => _length >= 0 ? _length : _length = RandomAccess.GetLength(_handle);

    public override void Read(long offset, Span<byte> into)
    {
        var done = 0;
        while (done < into.Length)
        {
            var n = RandomAccess.Read(_handle, into[done..], offset + done);
            if (n == 0) throw new DirectoryArchiveException("archive truncated: the file ended at byte " + (offset + done) + " while it was read");
            done += n;
        }
    }

    public override void WriteTo(SafeFileHandle file, long offset, int length, ref byte[]? scratch)
    {
        scratch ??= new byte[Block];
        for (var done = 0; done < length;)
        {
            var chunk = scratch.AsSpan(0, Math.Min(Block, length - done));
            Read(offset + done, chunk);
            RandomAccess.Write(file, chunk, done);
            done += chunk.Length;
        }
    }

    public override void Dispose() => _handle.Dispose();
}
