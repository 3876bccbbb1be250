using Engine;

namespace Pavrin;

/// <summary>
/// The default <see cref="INativeBridge"/>: a registry of <see cref="NativeClass"/>es by full class name,
/// searched on every call. The native side registers its classes at start; the framework reaches them through
/// <see cref="current"/>. Main thread.
/// </summary>
public sealed class NativeBridge : INativeBridge
{
    readonly Dictionary<string, NativeClass> _mapName2class = new(StringComparer.Ordinal);

    /// <summary>The bridge the framework calls through in the engine context; an empty registry until the
    /// host sets its own.</summary>
    public static INativeBridge current
    {
        get => EngineContext.current.Service<Current>().bridge;
        set => EngineContext.current.Service<Current>().bridge = value;
    }

    /// <summary>The bridge of one engine context.</summary>
    sealed class Current
    {
        public INativeBridge bridge = new NativeBridge();
    }

    /// <summary>Registers a class under its name, replacing one registered before under the same name.</summary>
    public void Register(NativeClass nativeClass)
    {
        ArgumentNullException.ThrowIfNull(nativeClass);
        _mapName2class[nativeClass.className] = nativeClass;
    }

    /// <summary>Removes the class of that name; nothing happens when there is none.</summary>
    public void Unregister(string className) => _mapName2class.Remove(className);

    /// <summary>True when a class of that name is registered.</summary>
    public bool IsRegistered(string className) => _mapName2class.ContainsKey(className);

    public T? CallStatic<T>(string className, string method, params object?[] args)
    {
        if (!TryInvoke(className, method, args, out var result) || result is null) return default;
        if (result is T typed) return typed;
        Log.Error("native call " + className + "." + method + " returned " + result.GetType().Name + ", expected " + typeof(T).Name);
        return default;
    }

    public void CallStatic(string className, string method, params object?[] args) =>
        TryInvoke(className, method, args, out _);

    bool TryInvoke(string className, string method, object?[]? args, out object? result)
    {
        result = null;
        if (!_mapName2class.TryGetValue(className ?? "", out var nativeClass))
        {
            Log.Error("native class not found: " + className + " (method " + method + ")");
            return false;
        }
        if (!nativeClass.TryGetMethod(method ?? "", out var body))
        {
            Log.Error("native method not found: " + className + "." + method);
            return false;
        }
        try
        {
            result = body(args ?? []);
            return true;
        }
        catch (Exception e)
        {
            // A fault of the native side stays there: the caller gets the default and the run goes on.
            Log.Error("native call " + className + "." + method + " failed: " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }
}
