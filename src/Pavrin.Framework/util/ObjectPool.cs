namespace Framework;

/// <summary>
/// A bounded pool: free objects are reused last released first, new ones are made when none is free.
/// Main thread only. The pool owns every object it made until <see cref="Dispose"/>.
/// </summary>
public class ObjectPool<T> : IDisposable where T : class, IPoolable, IDisposable, new()
{
    readonly List<T> _listObject = new();
    readonly List<T> _listInuseObject = new();
    readonly int _maxCount;

    /// <param name="count">most objects in use at once; 0 or less means no limit</param>
    public ObjectPool(int count = 0) { _maxCount = count; }

    public int maxCount => _maxCount;

    public int inuseCount => _listInuseObject.Count;

    public int freeCount => _listObject.Count;

    /// <summary>True when there is a limit and that many objects are in use.</summary>
    public bool IsUpToMax() => _maxCount > 0 && _listInuseObject.Count >= _maxCount;

    /// <summary>Hands out an object and calls its <see cref="IPoolable.Retain"/> with <paramref name="args"/>.
    /// Throws <see cref="ArgumentOutOfRangeException"/> when <see cref="IsUpToMax"/>; callers test that first.</summary>
    public T Retain(params object?[] args)
    {
        if (IsUpToMax())
            throw new ArgumentOutOfRangeException(nameof(args), "the pool of " + typeof(T).Name + " has all its " + _maxCount + " objects in use");
        T poolable;
        if (_listObject.Count > 0)
        {
            poolable = _listObject[^1];
            _listObject.RemoveAt(_listObject.Count - 1);
        }
        else poolable = new T();
        _listInuseObject.Add(poolable);
        poolable.Retain(args);
        return poolable;
    }

    /// <summary>Takes an object back after calling its <see cref="IPoolable.Release"/>. An object that is not
    /// in use (released twice, or from elsewhere) is ignored, so it can never be handed out twice.</summary>
    public void Release(T poolable)
    {
        if (!_listInuseObject.Contains(poolable)) return;
        poolable.Release();
        _listInuseObject.Remove(poolable);
        _listObject.Add(poolable);
    }

    /// <summary>Disposes every free object, then every object in use, and empties the pool; it can be used again.</summary>
    public void Dispose()
    {
        // Emptied before any object is disposed, so an object that hands itself back while it goes
        // cannot change the lists under the walk.
        var free = _listObject.ToArray();
        var inuse = _listInuseObject.ToArray();
        _listObject.Clear();
        _listInuseObject.Clear();
        foreach (var poolable in free) poolable.Dispose();
        foreach (var poolable in inuse) poolable.Dispose();
    }
}
