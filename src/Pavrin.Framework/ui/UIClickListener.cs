namespace Framework;

/// <summary>
/// A host callback of a pointer trigger with the values given at registration. A call passes one array:
/// the stored values, then the event's values when there are any. Main thread.
/// </summary>
public sealed class UIClickListener
{
    readonly Action<object?[]> _callback;
    readonly object?[]? _args;
    readonly List<object?> _listArg = new(20);

    public UIClickListener(Action<object?[]> callback, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callback = callback;
        _args = args;
    }

    public void Invoke()
    {
        Rebuild();
        _callback(_listArg.ToArray());
    }

    public void Invoke<T>(T arg)
    {
        Rebuild();
        _listArg.Add(arg);
        _callback(_listArg.ToArray());
    }

    public void Invoke<T1, T2>(T1 arg1, T2 arg2)
    {
        Rebuild();
        _listArg.Add(arg1);
        _listArg.Add(arg2);
        _callback(_listArg.ToArray());
    }

    /// <summary>True when the stored callback is the same function with the same bound receiver.</summary>
    public bool Equals(Action<object?[]>? callback) => _callback.Equals(callback);

    void Rebuild()
    {
        _listArg.Clear();
        if (_args != null) _listArg.AddRange(_args);
    }
}
