namespace Framework;

/// <summary>An event whose argument is one object array, passed to script listeners as one value.</summary>
public class EventActionTn : EventList<Action<object?[]>>
{
    public void Invoke(object?[] args) => Walk(h => h(args), l => l.Invoke(args));

    /// <summary>Invokes, then removes every listener (also those added during the invocation).</summary>
    public void InvokeAndCleanup(object?[] args)
    {
        Invoke(args);
        RemoveAllListener();
    }
}
