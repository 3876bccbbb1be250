using System.Diagnostics;

namespace Engine;

/// <summary>The wall clock. It does not pace frames itself: the window's vsync or target rate does,
/// and a headless real-time run paces itself to <see cref="Application.targetFrameRate"/>.</summary>
public sealed class StopwatchClock : IClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    readonly bool _pace;
    double _frameStart;

    /// <param name="pace">sleep after a frame until the target frame time has passed (headless real time)</param>
    public StopwatchClock(bool pace) { _pace = pace; }

    public double Now => _watch.Elapsed.TotalSeconds;

    public void EndFrame()
    {
        if (_pace && Application.targetFrameRate > 0)
        {
            var target = _frameStart + 1.0 / Application.targetFrameRate;
            var wait = target - Now;
            if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        _frameStart = Now;
    }
}
