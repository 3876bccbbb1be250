using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>A bundle file held open for positioned reads (thread-safe; no shared file position).</summary>
internal sealed class FileBundleSource(string path, SafeFileHandle handle) : BundleSource
{
    public override long Length { get; } = RandomAccess.GetLength(handle);

    public override string Label => path;

    public static FileBundleSource Open(string path) =>
        new(path, File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, FileOptions.RandomAccess));

    public override bool TryRead(long offset, Span<byte> into)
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

    public override void Dispose() => handle.Dispose();
}
