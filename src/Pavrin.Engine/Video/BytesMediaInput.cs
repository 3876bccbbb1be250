using System.Runtime.InteropServices;
using LibVLCSharp.Shared;

namespace Engine;

/// <summary>
/// A clip's bytes in memory as libVLC's input: read and seek callbacks over the array, so a clip packed
/// in a bundle plays without being written to a file first. libVLC calls it on its own threads; the
/// bytes are never changed, and the position is the only state.
/// </summary>
internal sealed class BytesMediaInput : MediaInput
{
    readonly byte[] _bytes;
    long _position;

    public BytesMediaInput(byte[] bytes)
    {
        _bytes = bytes;
        CanSeek = true;
    }

    public override bool Open(out ulong size)
    {
        Interlocked.Exchange(ref _position, 0);
        size = (ulong)_bytes.LongLength;
        return true;
    }

    public override int Read(IntPtr buf, uint len)
    {
        var pos = Interlocked.Read(ref _position);
        var n = (int)Math.Min(len, Math.Max(0, _bytes.LongLength - pos));
        if (n == 0) return 0;
        Marshal.Copy(_bytes, (int)pos, buf, n);
        Interlocked.Add(ref _position, n);
        return n;
    }

    public override bool Seek(ulong offset)
    {
        if (offset > (ulong)_bytes.LongLength) return false;
        Interlocked.Exchange(ref _position, (long)offset);
        return true;
    }

    public override void Close() { }
}
