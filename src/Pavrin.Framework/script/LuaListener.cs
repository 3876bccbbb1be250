using Pavrin.Lua;

namespace Framework;

/// <summary>
/// A script function to call back, with an optional self table and fixed extra arguments. A call passes
/// (self, fixed arguments…, event arguments…); with ten or more values in all the function is not called.
/// Script errors are logged by the binding with their traceback and never reach the caller. Main thread.
/// </summary>
public sealed class LuaListener
{
    /// <summary>The most values one call passes (self table and fixed arguments included).</summary>
    public const int MaxArguments = 9;

    LuaFunction? _callback;
    LuaTable? _callObject;
    object?[] _args;
    readonly List<object?> _listArg = new(20);

    public LuaListener(LuaFunction callback, LuaTable? callObject, object?[]? args)
    {
        _callback = callback;
        _callObject = callObject;
        _args = args ?? [];
    }

    public void Invoke() => Call(0, null, null);

    public void Invoke<T1>(T1 arg) => Call(1, arg, null);

    public void Invoke<T1, T2>(T1 arg1, T2 arg2) => Call(2, arg1, arg2);

    void Call(int eventArgs, object? a, object? b)
    {
        var callback = _callback;
        if (callback == null) return;
        _listArg.Clear();
        if (_callObject is { IsAlive: true }) _listArg.Add(_callObject);
        _listArg.AddRange(_args);
        if (eventArgs >= 1) _listArg.Add(a);
        if (eventArgs >= 2) _listArg.Add(b);
        if (_listArg.Count > MaxArguments) return;
        callback.CallWith(_listArg);
    }

    /// <summary>True when both name the same script function and the same self table (or both none),
    /// by the binding's reference equality; released references equal none.</summary>
    public bool Equals(LuaFunction? callback, LuaTable? callObject) =>
        LuaRef.AreSame(_callback, callback) && LuaRef.AreSame(_callObject, callObject);

    /// <summary>Drops the three references; the listener calls nothing afterwards.</summary>
    public void Dispose()
    {
        _callback = null;
        _callObject = null;
        _args = [];
    }
}
