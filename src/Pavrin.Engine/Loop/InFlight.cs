namespace Engine;

/// <summary>A count of background work in flight and a bounded wait for it to reach zero; the loop keeps one for
/// local reads (<see cref="LocalWork"/>) and one for network requests (<see cref="NetworkWork"/>). Work counts
/// from the call that starts it until its result is published. Any thread.</summary>
internal sealed class InFlight
{
    int _pending;

    public int pending => Volatile.Read(ref _pending);

    public void Begin() => Interlocked.Increment(ref _pending);

    public void End() => Interlocked.Decrement(ref _pending);

    /// <summary>Waits until nothing is in flight or the budget has passed; true when idle.</summary>
    public bool WaitIdle(TimeSpan budget) => SpinWait.SpinUntil(() => Volatile.Read(ref _pending) <= 0, budget);
}
