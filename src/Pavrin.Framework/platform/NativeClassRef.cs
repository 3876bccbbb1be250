namespace Pavrin;

/// <summary>A handle of one native service class: calls its static methods through
/// <see cref="NativeBridge.current"/> (as it is at each call). Failures are those of <see cref="INativeBridge"/>.</summary>
public sealed class NativeClassRef
{
    /// <exception cref="ArgumentException">The name is null or empty.</exception>
    public NativeClassRef(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        this.className = className;
    }

    /// <summary>The full class name.</summary>
    public string className { get; }

    public void CallStatic(string method, params object?[] args) => NativeBridge.current.CallStatic(className, method, args);

    public T? CallStatic<T>(string method, params object?[] args) => NativeBridge.current.CallStatic<T>(className, method, args);
}
