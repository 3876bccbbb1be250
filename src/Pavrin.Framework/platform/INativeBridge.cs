namespace Pavrin;

/// <summary>
/// Calls static methods of the app's native service classes, named by their full class name. Main thread;
/// calls are synchronous. No failure is thrown: a class or method that is not there, an exception inside the
/// native method or a result of another type is logged as an error naming the class and the method, and the
/// call returns the result type's default.
/// </summary>
public interface INativeBridge
{
    /// <summary>Calls <paramref name="className"/>.<paramref name="method"/> with the arguments in order and
    /// returns its result as <typeparamref name="T"/>; the default of <typeparamref name="T"/> on failure.</summary>
    T? CallStatic<T>(string className, string method, params object?[] args);

    /// <summary>Calls <paramref name="className"/>.<paramref name="method"/> with the arguments in order and
    /// drops any result.</summary>
    void CallStatic(string className, string method, params object?[] args);
}
