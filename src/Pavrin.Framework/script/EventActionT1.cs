namespace Framework;

/// <summary>An event with one argument of type <typeparamref name="T"/>.</summary>
public class EventActionT1<T> : EventList<Action<T>>
{
    public void Invoke(T arg) => Walk(h => h(arg), l => l.Invoke(arg));

    /// <summary>Invokes, then removes every listener (also those added during the invocation).</summary>
    public void InvokeAndCleanup(T arg)
    {
        Invoke(arg);
        RemoveAllListener();
    }
}
