using System.Runtime.ExceptionServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>A bundle file held open for positioned reads (thread-safe; no shared file position).</summary>
internal sealed class FileBundleSource(string path, SafeFileHandle handle) : BundleSource
{
    /// <summary>Reads at least this long are split into pieces read side by side. Copying out of the page
    /// cache into memory that no cache holds is what a read costs (one core's copy into fresh memory runs at
    /// about half its copy into a buffer it keeps in cache), and pieces spread it over cores; below this a
    /// read is too short to pay for waking them.</summary>
    internal const int SplitReadBytes = 256 << 10;

    const int PieceBytes = 128 << 10;

    public override long Length { get; } = RandomAccess.GetLength(handle);

    public override string Label => path;

    public static FileBundleSource Open(string path) =>
        new(path, File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, FileOptions.RandomAccess));

    public override bool TryRead(long offset, Span<byte> into) =>
        into.Length >= SplitReadBytes && Environment.ProcessorCount > 1 ? TryReadSplit(offset, into) : TryReadRange(offset, into);

    bool TryReadRange(long offset, Span<byte> into)
    {
        while (into.Length > 0)
        {
            var n = RandomAccess.Read(handle, into, offset);
            if (n == 0) return false;
            into = into[n..];
            offset += n;
        }
        return true;
    }

    unsafe bool TryReadSplit(long offset, Span<byte> into)
    {
        var pieces = (into.Length + PieceBytes - 1) / PieceBytes;
        var complete = true;
        fixed (byte* start = into)
        {
            var origin = (nint)start;
            var length = into.Length;
            try
            {
                Parallel.For(0, pieces, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(8, Environment.ProcessorCount) }, (i, state) =>
                {
                    var at = i * PieceBytes;
                    var piece = new Span<byte>((byte*)origin + at, Math.Min(PieceBytes, length - at));
                    if (!TryReadRange(offset + at, piece))
                    {
                        complete = false;
                        state.Stop();
                    }
                });
            }
            catch (AggregateException e)
            {
                // The caller knows the exceptions of a plain read (the file closed by an unload, an I/O error).
                ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
            }
        }
        return complete;
    }

    public override void Dispose() => handle.Dispose();
}
