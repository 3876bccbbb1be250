namespace Engine;

/// <summary>
/// Counts the background reads of local files in flight (bundle opens, asset loads, file-URL requests).
/// A loop whose options ask for it waits, at the end of each frame, for them to finish (within a bounded
/// budget), so that a headless run or a test sees local I/O complete in the frame after it began, whatever
/// the machine's speed. Network requests are not counted: their timing is the peer's. Any thread.
/// </summary>
internal static class LocalWork
{
    static InFlight S => EngineContext.current.localWork;

    public static int pending => S.pending;

    public static void Begin() => S.Begin();

    public static void End() => S.End();

    /// <summary>Waits until none is in flight or the budget has passed; true when idle.</summary>
    public static bool WaitIdle(TimeSpan budget) => S.WaitIdle(budget);
}
