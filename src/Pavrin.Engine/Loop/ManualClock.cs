namespace Engine;

/// <summary>A clock that advances by a fixed step per frame and never sleeps: headless runs and tests.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(double secondsPerFrame)
    {
        if (!(secondsPerFrame > 0) || double.IsInfinity(secondsPerFrame))
            throw new ArgumentOutOfRangeException(nameof(secondsPerFrame), "time per frame must be above 0");
        SecondsPerFrame = secondsPerFrame;
    }

    public double SecondsPerFrame { get; set; }

    public double Now { get; private set; }

    /// <summary>Moves time on without a frame (a test that lets "wall time" pass).</summary>
    public void Advance(double seconds) => Now += seconds;

    public void EndFrame() => Now += SecondsPerFrame;
}
