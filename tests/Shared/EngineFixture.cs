using Engine;

namespace Pavrin.Testing;

/// <summary>A fresh engine per test: an engine context of its own (so tests run side by side), an empty
/// scene, a manual clock at 30 frames per second, and the log lines of the test collected. The context,
/// with everything the test made in it, is disposed at the end.</summary>
public abstract class EngineFixture : System.IDisposable
{
    // First of the fields: everything the fixture and the test make belongs to it.
    protected readonly EngineContext context = EngineContext.Open();
    protected readonly ManualClock clock = new(1 / 30.0);
    protected readonly EngineLoop loop;
    protected readonly List<(string text, LogType type)> logged = new();
    readonly LogMessageHandler _handler;

    protected EngineFixture() : this(stepsWallClock: false) { }

    /// <param name="stepsWallClock">true: the manual clock is the wall clock too, so waits on servers and
    /// downloads (<see cref="Time.wallClockTime"/>) advance with the frames and their time-outs can be
    /// tested to the frame; false: they run on the real wall clock, as in a headless run.</param>
    protected EngineFixture(bool stepsWallClock)
    {
        loop = new EngineLoop(clock, LoopOptions.Deterministic, stepsWallClock ? clock : null);
        _handler = (text, _, type) => logged.Add((text, type));
        Log.messageReceived += _handler;
    }

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++) loop.Step();
    }

    public virtual void Dispose()
    {
        Log.messageReceived -= _handler;
        context.Dispose();
        GC.SuppressFinalize(this);
    }
}
