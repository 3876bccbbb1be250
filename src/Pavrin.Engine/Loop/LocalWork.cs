namespace Engine;

/// <summary>
/// Counts the background reads of local files in flight (bundle opens, asset loads, file-URL requests).
/// A loop whose options ask for it waits, at the end of each frame, for them to finish (within a bounded
/// budget), so that a headless run or a test sees local I/O complete in the frame after it began, whatever
/// the machine's speed. Network requests are not counted: their timing is the peer's. Any thread.
/// </summary>
internal static class LocalWork
{
    /// <summary>The local reads in flight of one engine context.</summary>
    internal sealed class State
    {
        public int pending;
    }

    static State S => EngineContext.current.localWork;

    public static int pending => Volatile.Read(ref S.pending);

    public static void Begin() => Interlocked.Increment(ref S.pending);

    public static void End() => Interlocked.Decrement(ref S.pending);

    /// <summary>Waits until no local read is in flight or the budget has passed; true when idle.</summary>
    public static bool WaitIdle(TimeSpan budget) => WaitIdle(S, budget);

    static bool WaitIdle(State s, TimeSpan budget) => SpinWait.SpinUntil(() => Volatile.Read(ref s.pending) <= 0, budget);
}
