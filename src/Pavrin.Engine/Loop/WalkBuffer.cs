namespace Engine;

/// <summary>
/// A copy of a list to walk over while the walk may change the list (a render hook that adds or removes
/// hooks, a canvas enabled while the canvases are driven): the walk sees the list as it was when it began,
/// as with <c>ToArray</c>, but the copy goes into an array kept between walks, so a steady frame allocates
/// nothing. A walk begun inside another walk over the same buffer gets an array of its own. Main thread only.
/// </summary>
internal sealed class WalkBuffer<T> where T : class
{
    T[] _items = [];
    bool _inUse;

    /// <summary>Copies <paramref name="source"/>; dispose the result when the walk ends.</summary>
    public Copy Of(List<T> source)
    {
        if (_inUse) return new Copy(null, source.ToArray(), source.Count);
        if (_items.Length < source.Count) _items = new T[Math.Max(source.Count, _items.Length * 2)];
        source.CopyTo(_items);
        _inUse = true;
        return new Copy(this, _items, source.Count);
    }

    public readonly ref struct Copy
    {
        readonly WalkBuffer<T>? _owner;
        readonly T[] _array;
        readonly int _count;

        internal Copy(WalkBuffer<T>? owner, T[] array, int count)
        {
            _owner = owner;
            _array = array;
            _count = count;
        }

        public ReadOnlySpan<T> items => _array.AsSpan(0, _count);

        /// <summary>Ends the walk: the buffer lets go of the items (they are not kept alive) and can be reused.</summary>
        public void Dispose()
        {
            if (_owner == null) return;
            Array.Clear(_array, 0, _count);
            _owner._inUse = false;
        }
    }
}
