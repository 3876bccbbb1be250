namespace Pavrin;

/// <summary>
/// One native service class as the bridge sees it: its full class name and its static methods by name.
/// A method receives the call's arguments in order (strings, 32-bit and 64-bit integers, booleans) and
/// returns its result, or null for none. Filled once by the native side before it is registered; read on the
/// main thread afterwards.
/// </summary>
public sealed class NativeClass
{
    readonly Dictionary<string, Func<object?[], object?>> _mapName2method = new(StringComparer.Ordinal);

    /// <exception cref="ArgumentException">The name is null or empty.</exception>
    public NativeClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        this.className = className;
    }

    /// <summary>The full class name the bridge finds it under, e.g. "com.pavrin.tidelark.service.DeviceService".</summary>
    public string className { get; }

    /// <summary>The method names, in no particular order.</summary>
    public IEnumerable<string> methodNames => _mapName2method.Keys;

    /// <summary>Adds (or replaces) a method with a result; returns this class for chaining.</summary>
    public NativeClass Method(string name, Func<object?[], object?> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(body);
        _mapName2method[name] = body;
        return this;
    }

    /// <summary>Adds (or replaces) a method without a result; returns this class for chaining.</summary>
    public NativeClass Method(string name, Action<object?[]> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Method(name, args =>
        {
            body(args);
            return null;
        });
    }

    /// <summary>The method of that name, if the class has one.</summary>
    public bool TryGetMethod(string name, out Func<object?[], object?> body) =>
        _mapName2method.TryGetValue(name, out body!);
}
