using Engine;

namespace Core;

/// <summary>
/// A host callback with its subscriber's identity and fixed extra arguments. The callback takes 0 to 4
/// untyped arguments; a call passes the fixed arguments then the event argument, and happens only when the
/// callback's shape takes exactly that many. A failure inside the callback is logged as
/// "Error invoking callback: " + its text and never reaches the caller. Main thread.
/// </summary>
public sealed class HostListener
{
    Delegate? _callback;
    object? _targetObject;
    object?[] _args;
    readonly List<object?> _listArg = new(20);

    HostListener(Delegate callback, object? targetObject, object?[]? args)
    {
        _callback = callback;
        _targetObject = targetObject;
        _args = args ?? [];
    }

    public HostListener(Action callback, object? targetObject, params object?[]? args) : this((Delegate)callback, targetObject, args) { }

    public HostListener(Action<object?> callback, object? targetObject, params object?[]? args) : this((Delegate)callback, targetObject, args) { }

    public HostListener(Action<object?, object?> callback, object? targetObject, params object?[]? args) : this((Delegate)callback, targetObject, args) { }

    public HostListener(Action<object?, object?, object?> callback, object? targetObject, params object?[]? args) : this((Delegate)callback, targetObject, args) { }

    public HostListener(Action<object?, object?, object?, object?> callback, object? targetObject, params object?[]? args) : this((Delegate)callback, targetObject, args) { }

    public void Invoke() => Call(hasArg: false, null);

    public void Invoke<T>(T arg) => Call(hasArg: true, arg);

    void Call(bool hasArg, object? arg)
    {
        _listArg.Clear();
        _listArg.AddRange(_args);
        if (hasArg) _listArg.Add(arg);
        var a = _listArg;
        try
        {
            switch (_callback)
            {
                case Action f when a.Count == 0: f(); break;
                case Action<object?> f when a.Count == 1: f(a[0]); break;
                case Action<object?, object?> f when a.Count == 2: f(a[0], a[1]); break;
                case Action<object?, object?, object?> f when a.Count == 3: f(a[0], a[1], a[2]); break;
                case Action<object?, object?, object?, object?> f when a.Count == 4: f(a[0], a[1], a[2], a[3]); break;
            }
        }
        catch (Exception e)
        {
            Log.Error("Error invoking callback: " + e.Message);
        }
    }

    /// <summary>The same method on the same target, and the same subscriber object.</summary>
    public bool Equals(Delegate? callback, object? targetObject) =>
        Framework.CallbackIdentity.AreSame(_callback, callback) && ReferenceEquals(_targetObject, targetObject);

    public void Dispose()
    {
        _callback = null;
        _targetObject = null;
        _args = [];
    }
}
