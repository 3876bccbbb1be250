namespace Engine;

/// <summary>
/// How the host wants the loop to run, whatever its clock and platform. A test or CI run that must come
/// out the same on every machine waits for local reads and keeps the sound device shut; a user's run
/// does neither.
/// </summary>
/// <param name="waitForLocalReads">At the end of each frame, wait (5 s at most) for the local reads in
/// flight (bundle opens, asset loads, file-URL requests), so local I/O begun in one frame is done when the
/// next begins.</param>
/// <param name="silentAudio">Send the mix to the silent sink, which keeps the loop's time, instead of the
/// platform's sound output (which plays by the wall clock).</param>
/// <param name="waitForNetwork">At the end of each frame, give web requests in flight a little wall-clock
/// time (20 ms at most), so a loop whose frames run faster than real time still hears real servers before
/// it ends.</param>
public readonly record struct LoopOptions(bool waitForLocalReads, bool silentAudio, bool waitForNetwork = false)
{
    /// <summary>A run that comes out the same every time: waits for local reads and gives requests wall
    /// time, silent audio.</summary>
    public static LoopOptions Deterministic => new(true, true, true);

    /// <summary>A user's run: no waiting, the platform's sound output.</summary>
    public static LoopOptions Interactive => new(false, false);
}
