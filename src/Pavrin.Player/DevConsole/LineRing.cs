namespace Pavrin.Player.DevConsole;

/// <summary>The last <see cref="capacity"/> lines, oldest first; adding to a full ring drops the oldest.
/// Main thread only.</summary>
sealed class LineRing : IReadOnlyList<ConsoleLine>
{
    readonly ConsoleLine[] _items;
    int _start;

    public LineRing(int capacity) => _items = new ConsoleLine[capacity];

    public int capacity => _items.Length;

    public int Count { get; private set; }

    /// <summary>The line at <paramref name="index"/>, 0 the oldest kept.</summary>
    public ConsoleLine this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[(_start + index) % _items.Length];
        }
    }

    public void Add(ConsoleLine line)
    {
        if (Count < _items.Length)
        {
            _items[(_start + Count) % _items.Length] = line;
            Count++;
            return;
        }
        _items[_start] = line;
        _start = (_start + 1) % _items.Length;
    }

    public IEnumerator<ConsoleLine> GetEnumerator()
    {
        for (var i = 0; i < Count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
