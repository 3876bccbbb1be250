namespace Engine;

/// <summary>
/// Counts the network requests in flight (http and https). Their peers keep wall-clock time, so under the
/// manual clock the loop gives them a little of it at the end of each frame (a bounded wait until none is in
/// flight): a headless run on chosen time per frame does not race through its frames before a server could
/// answer. Unlike local reads, nothing promises that an answer arrives within one frame. Any thread.
/// </summary>
internal static class NetworkWork
{
    /// <summary>The network requests in flight of one engine context.</summary>
    internal sealed class State
    {
        public int pending;
    }

    static State S => EngineContext.current.networkWork;

    public static int pending => Volatile.Read(ref S.pending);

    public static void Begin() => Interlocked.Increment(ref S.pending);

    public static void End() => Interlocked.Decrement(ref S.pending);

    /// <summary>Waits until no request is in flight or the budget has passed; true when idle.</summary>
    public static bool WaitIdle(TimeSpan budget) => WaitIdle(S, budget);

    static bool WaitIdle(State s, TimeSpan budget) => SpinWait.SpinUntil(() => Volatile.Read(ref s.pending) <= 0, budget);
}
