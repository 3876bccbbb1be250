namespace Engine;

/// <summary>
/// The frame clock as components read it. Values change only between frames, on the main thread; the
/// loop's clock (real or manual) feeds them, so under the manual clock "real time" advances by the chosen
/// time per frame and never by the wall clock.
/// </summary>
[ScriptVisible]
public static class Time
{
    /// <summary>Seconds since the loop started, from its clock (real or manual), unaffected by the time scale.</summary>
    [ScriptMember]
    public static float realtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble => S.clock?.Now ?? 0;

    /// <summary>
    /// Seconds of the wall clock since the loop started, whatever clock runs the frames. Waits on the world
    /// outside the app (a server's answer, a download's pace) are measured on it: under the manual clock the
    /// time per frame is chosen, but the peer is real. Under the wall clock it is
    /// <see cref="realtimeSinceStartup"/>. Any thread.
    /// </summary>
    public static double wallClockTime => S.wallClock?.Now ?? 0;

    /// <summary>Scaled seconds since the first frame began.</summary>
    [ScriptMember]
    public static float time { get => S.time; internal set => S.time = value; }

    /// <summary>Unscaled seconds since the first frame began.</summary>
    [ScriptMember]
    public static float unscaledTime { get => S.unscaledTime; internal set => S.unscaledTime = value; }

    /// <summary>Scaled seconds from the previous frame to this one (capped by <see cref="maximumDeltaTime"/>).</summary>
    [ScriptMember]
    public static float deltaTime { get => S.deltaTime; internal set => S.deltaTime = value; }

    /// <summary>Unscaled seconds from the previous frame to this one.</summary>
    [ScriptMember]
    public static float unscaledDeltaTime { get => S.unscaledDeltaTime; internal set => S.unscaledDeltaTime = value; }

    /// <summary>Frames begun since the loop started; the first frame is 1.</summary>
    [ScriptMember]
    public static int frameCount { get => S.frameCount; internal set => S.frameCount = value; }

    /// <summary>Multiplier of scaled time; 0 pauses scaled time, routines' real-time waits go on.</summary>
    [ScriptMember]
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }

    /// <summary>Step of the fixed-step notifications in scaled seconds.</summary>
    [ScriptMember]
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }

    /// <summary>Longest scaled step one frame may take (a stall does not become one huge step).</summary>
    [ScriptMember]
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }

    internal static IClock? Clock { get => S.clock; set => S.clock = value; }

    internal static IClock? WallClock { get => S.wallClock; set => S.wallClock = value; }

    static State S => EngineContext.current.time;

    /// <summary>The clock's values of one engine context.</summary>
    internal sealed class State
    {
        public float time, unscaledTime, deltaTime, unscaledDeltaTime;
        public int frameCount;
        public float timeScale = 1f, fixedDeltaTime = 0.02f, maximumDeltaTime = 1f / 3f;
        public IClock? clock, wallClock;
    }

    internal static void Reset()
    {
        time = unscaledTime = deltaTime = unscaledDeltaTime = 0;
        frameCount = 0;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
    }
}
