namespace Engine;

/// <summary>Source of the loop's time. <see cref="Now"/> is seconds since the clock started.</summary>
public interface IClock
{
    double Now { get; }

    /// <summary>Called after each frame; a real clock may wait here for the frame's end time.</summary>
    void EndFrame();
}
