using Pavrin.Lua;

namespace Framework;

/// <summary>
/// How far a packing or unpacking has come: the index of the last file handled, the number of files and
/// their quotient. Written by the worker, read by the main thread at any time without a lock; each value
/// is read whole, but the three may come from neighbouring updates. Scripts read the three values of an
/// unpacker's progress; setting it is the worker's.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class DirectoryZipProgress
{
    int _progress;
    int _total;
    float _percent;

    /// <summary>Index of the last file handled.</summary>
    [LuaMember]
    public int progress => Volatile.Read(ref _progress);

    /// <summary>Number of files.</summary>
    [LuaMember]
    public int total => Volatile.Read(ref _total);

    /// <summary><see cref="progress"/> / <see cref="total"/>, 0 while the total is 0.</summary>
    [LuaMember]
    public float percent => Volatile.Read(ref _percent);

    /// <summary>Sets <see cref="progress"/> to <paramref name="inSize"/>, <see cref="total"/> to
    /// <paramref name="outSize"/> (both kept as 32-bit) and <see cref="percent"/> to their quotient.</summary>
    public void SetProgress(long inSize, long outSize)
    {
        Volatile.Write(ref _progress, (int)inSize);
        Volatile.Write(ref _total, (int)outSize);
        // An empty archive has nothing to divide by; it has made no progress rather than NaN.
        Volatile.Write(ref _percent, outSize == 0 ? 0f : (float)((double)inSize / outSize));
    }
}
