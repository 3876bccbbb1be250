// The app's bridge to the device's native services: outgoing, static calls of the native service classes
// through NativeBridge.current (NativeManager.Services.cs); incoming, the message strings the native side
// delivers to this component's scene object, dispatched to host listeners (kept) and script listeners
// (one-shot) of the message's type.
using Core;
using Engine;
using Framework;
using Pavrin.Lua;

namespace Pavrin;

/// <summary>
/// Native bridge component, a singleton on the <see cref="Starter"/>'s scene object for the whole run. Main
/// thread. Scripts see every operation except the host-listener forms (which take host callbacks), and
/// <see cref="NativeMessageType"/> by name and value.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed partial class NativeManager : ComponentSingleton<NativeManager>
{
    /// <summary>The method the native side addresses on this component's scene object.</summary>
    public const string MessageMethod = "NativeSendMessage";

    readonly Dictionary<NativeMessageType, EventActionT1<string?>> _mapType2listener = new();
    readonly Dictionary<NativeMessageType, List<HostListener>> _mapType2listenersHost = new();
    // The script listeners of the message being dispatched, taken out of the map so that a listener that
    // registers (again) during the dispatch is kept for the next message of its type.
    NativeMessageType _dispatchType;
    EventActionT1<string?>? _dispatchListeners;

    /// <summary>The live manager, or null.</summary>
    [LuaMember]
    public static new NativeManager? instance => ComponentSingleton<NativeManager>.instance;

    /// <summary>Adds a script listener for the next message of <paramref name="type"/>: called once as
    /// callback(callObject, payload), payload nil when the message has none. The same function and table are
    /// not added twice.</summary>
    [LuaMember]
    public void AddListener(NativeMessageType type, LuaFunction callback, LuaTable? callObject)
    {
        if (!_mapType2listener.TryGetValue(type, out var list))
        {
            list = new EventActionT1<string?>();
            _mapType2listener[type] = list;
        }
        list.AddListener(callback, callObject);
    }

    /// <summary>Removes that script listener; nothing happens when it is not there.</summary>
    [LuaMember]
    public void RemoveListener(NativeMessageType type, LuaFunction callback, LuaTable? callObject)
    {
        if (_mapType2listener.TryGetValue(type, out var list)) list.RemoveListener(callback, callObject);
        if (_dispatchListeners != null && _dispatchType == type) _dispatchListeners.RemoveListener(callback, callObject);
    }

    /// <summary>Drops every script and host listener of <paramref name="type"/>.</summary>
    [LuaMember]
    public void RemoveAllListener(NativeMessageType type)
    {
        _mapType2listener.Remove(type);
        _mapType2listenersHost.Remove(type);
    }

    /// <summary>Adds a host listener without owner or stored arguments; see
    /// <see cref="AddHostListener(NativeMessageType, Delegate, object?, object?[])"/>.</summary>
    public void AddHostListener(NativeMessageType type, Delegate callback) => AddHostListener(type, callback, null, []);

    /// <summary>Adds a host listener owned by <paramref name="targetObject"/>; see
    /// <see cref="AddHostListener(NativeMessageType, Delegate, object?, object?[])"/>.</summary>
    public void AddHostListener(NativeMessageType type, Delegate callback, object? targetObject) =>
        AddHostListener(type, callback, targetObject, []);

    /// <summary>
    /// Adds a host listener that stays registered: for each message of <paramref name="type"/> it is called
    /// with <paramref name="args"/> followed by the payload (the stored arguments alone without a payload), and
    /// only when the callback takes exactly that many arguments. Nothing is added when an equal callback with
    /// the same owner is already there. A callback that throws is logged and the next listener still runs.
    /// </summary>
    /// <exception cref="ArgumentException">The callback is not an <see cref="Action"/> of 0 to 4
    /// <see cref="object"/> arguments.</exception>
    public void AddHostListener(NativeMessageType type, Delegate callback, object? targetObject, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var listener = MakeHostListener(callback, targetObject, args);
        if (!_mapType2listenersHost.TryGetValue(type, out var list))
        {
            list = new List<HostListener>();
            _mapType2listenersHost[type] = list;
        }
        if (list.Exists(l => l.Equals(callback, targetObject))) return;
        list.Add(listener);
    }

    /// <summary>Removes the first host listener with an equal callback and no owner.</summary>
    public void RemoveHostListener(NativeMessageType type, Delegate callback) => RemoveHostListener(type, callback, null);

    /// <summary>Removes the first host listener with an equal callback and the same owner.</summary>
    public void RemoveHostListener(NativeMessageType type, Delegate callback, object? targetObject)
    {
        if (!_mapType2listenersHost.TryGetValue(type, out var list)) return;
        var i = list.FindIndex(l => l.Equals(callback, targetObject));
        if (i < 0) return;
        list[i].Dispose();
        list.RemoveAt(i);
    }

    /// <summary>
    /// A message from the native side (delivered by the engine to this scene object). Logs
    /// "NativeSendMessage: " and the message, then calls the type's host listeners present when the dispatch
    /// began, in order of registration, then the type's script listeners present when the dispatch began,
    /// which are removed from it (one registered during the dispatch, itself included, waits for the next
    /// message; one removed before its turn is not called). A
    /// message whose type is not a decimal 32-bit integer is logged as a warning and reaches no listener.
    /// </summary>
    [LuaMember]
    public void NativeSendMessage(string message)
    {
        Log.Info("NativeSendMessage: " + message);
        if (!NativeMessage.TryParse(message, out var number, out var payload))
        {
            // The engine's delivery must not see the format error: the message is dropped here, named.
            Log.Warning("NativeSendMessage: the type of the message \"" + message + "\" is not a decimal integer; no listener is called");
            return;
        }
        var type = (NativeMessageType)number;
        if (_mapType2listenersHost.TryGetValue(type, out var hosts))
        {
            foreach (var listener in hosts.ToArray())
            {
                if (payload is null) listener.Invoke();
                else listener.Invoke(payload);
            }
        }
        if (!_mapType2listener.Remove(type, out var scripts)) return;
        var (outerType, outerListeners) = (_dispatchType, _dispatchListeners);
        (_dispatchType, _dispatchListeners) = (type, scripts);
        try { scripts.InvokeAndCleanup(payload); }
        finally { (_dispatchType, _dispatchListeners) = (outerType, outerListeners); }
    }

    static HostListener MakeHostListener(Delegate callback, object? targetObject, object?[]? args) => callback switch
    {
        Action f => new HostListener(f, targetObject, args),
        Action<object?> f => new HostListener(f, targetObject, args),
        Action<object?, object?> f => new HostListener(f, targetObject, args),
        Action<object?, object?, object?> f => new HostListener(f, targetObject, args),
        Action<object?, object?, object?, object?> f => new HostListener(f, targetObject, args),
        _ => throw new ArgumentException("a native host listener takes 0 to 4 object arguments, not " + callback.GetType().Name, nameof(callback)),
    };
}
