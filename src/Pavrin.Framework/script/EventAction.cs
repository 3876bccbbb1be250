namespace Framework;

/// <summary>An event without argument.</summary>
public class EventAction : EventList<Action>
{
    public void Invoke() => Walk(static h => h(), static l => l.Invoke());

    /// <summary>Invokes, then removes every listener (also those added during the invocation).</summary>
    public void InvokeAndCleanup()
    {
        Invoke();
        RemoveAllListener();
    }
}
