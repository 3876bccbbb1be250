using System.Runtime.CompilerServices;

namespace Pavrin.Lua;

/// <summary>
/// The host objects that Lua userdata of one state stand for, by handle id (a slot number), and the
/// reverse map that keeps one userdata per live object. A slot is freed by the userdata's <c>__gc</c>.
/// Main thread only.
/// </summary>
internal sealed class ObjectTable
{
    object?[] _slots = new object?[256];
    int[] _free = new int[64];
    int _freeCount;
    int _next = 1; // id 0 is never used, so a zeroed block is never valid
    readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public int Count { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? Get(int id)
    {
        var slots = _slots;
        return (uint)id < (uint)slots.Length ? slots[id] : null;
    }

    public bool TryGetId(object o, out int id) => _ids.TryGetValue(o, out id);

    public int Add(object o)
    {
        int id;
        if (_freeCount > 0) id = _free[--_freeCount];
        else
        {
            id = _next++;
            if (id >= _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        }
        _slots[id] = o;
        _ids[o] = id;
        Count++;
        return id;
    }

    /// <summary>Frees a slot; the reverse entry goes only when it still names this slot (a newer userdata of
    /// the same object may have taken over while the old one waited for its finaliser).</summary>
    public void Remove(int id)
    {
        var o = Get(id);
        if (o == null) return;
        _slots[id] = null;
        if (_ids.TryGetValue(o, out var current) && current == id) _ids.Remove(o);
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = id;
        Count--;
    }

    public void Clear()
    {
        Array.Clear(_slots);
        _ids.Clear();
        _freeCount = 0;
        _next = 1;
        Count = 0;
    }
}
