// The check both sides of the resource benchmarks run over every byte they count, so that no side can skip
// bytes and both pay the same for looking at them.
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Pavrin.Bench;

/// <summary>
/// A Fletcher-style checksum over 64-bit words in eight lanes: the first sums the words, the second sums
/// the first after every 64-byte block, so a changed, dropped or moved block changes it. Two vector
/// additions per block keep it faster than memory. Feed it in pieces whose lengths are multiples of 64,
/// except the last.
/// </summary>
internal struct Checksum
{
    const int Block = 64;

    Vector512<ulong> _sum, _sumOfSums;
    long _length;
    bool _ended;

    public void Append(ReadOnlySpan<byte> data)
    {
        if (_ended) throw new InvalidOperationException("only the last piece may have a length that is not a multiple of " + Block);
        var whole = data.Length & ~(Block - 1);
        Sum(MemoryMarshal.Cast<byte, Vector512<ulong>>(data[..whole]), ref _sum, ref _sumOfSums);
        if (whole < data.Length)
        {
            Span<byte> last = stackalloc byte[Block];
            last.Clear();
            data[whole..].CopyTo(last);
            Sum(MemoryMarshal.Cast<byte, Vector512<ulong>>(last), ref _sum, ref _sumOfSums);
            _ended = true;
        }
        _length += data.Length;
    }

    public readonly ulong Value
    {
        get
        {
            var v = _sumOfSums * 31 + _sum;
            ulong h = (ulong)_length;
            for (var i = 0; i < Vector512<ulong>.Count; i++) h = h * 0x100000001B3 ^ v[i];
            return h;
        }
    }

    public static ulong Of(ReadOnlySpan<byte> data)
    {
        var c = new Checksum();
        c.Append(data);
        return c.Value;
    }

    // The sums in locals: kept in the struct's fields they would go through memory on every block.
    static void Sum(ReadOnlySpan<Vector512<ulong>> blocks, ref Vector512<ulong> sum, ref Vector512<ulong> sumOfSums)
    {
        var s = sum;
        var ss = sumOfSums;
        for (var i = 0; i < blocks.Length; i++)
        {
            s += blocks[i];
            ss += s;
        }
        sum = s;
        sumOfSums = ss;
    }
}
