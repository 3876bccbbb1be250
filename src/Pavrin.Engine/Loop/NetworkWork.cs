namespace Engine;

/// <summary>
/// Counts the network requests in flight (http and https). Their peers keep wall-clock time, so under the
/// manual clock the loop gives them a little of it at the end of each frame (a bounded wait until none is in
/// flight): a headless run on chosen time per frame does not race through its frames before a server could
/// answer. Unlike local reads, nothing promises that an answer arrives within one frame. Any thread.
/// </summary>
internal static class NetworkWork
{
    static InFlight S => EngineContext.current.networkWork;

    public static int pending => S.pending;

    public static void Begin() => S.Begin();

    public static void End() => S.End();

    /// <summary>Waits until none is in flight or the budget has passed; true when idle.</summary>
    public static bool WaitIdle(TimeSpan budget) => S.WaitIdle(budget);
}
