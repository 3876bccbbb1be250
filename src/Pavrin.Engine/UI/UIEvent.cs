namespace Engine;

/// <summary>
/// A list of listeners called in the order they were added. Adding the same delegate twice calls it
/// twice; removing takes out the last registration equal to it. A listener that throws is logged and the
/// others still run; listeners added during a call are first called at the next. Main thread only.
/// </summary>
[ScriptVisible]
public class UIEvent
{
    readonly List<Action> _listeners = new();

    [ScriptMember]
    public int listenerCount => _listeners.Count;

    [ScriptMember]
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    [ScriptMember]
    public void RemoveAllListeners() => _listeners.Clear();

    [ScriptMember]
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> whose listeners take one argument.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
