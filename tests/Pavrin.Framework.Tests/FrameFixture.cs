using Engine;
using Framework;

namespace Pavrin.Framework.Tests;

/// <summary>A fresh engine per test: empty scene, a manual clock at 30 frames per second, and the log lines
/// of the test collected. Everything it made is destroyed again at the end.</summary>
public abstract class FrameFixture : System.IDisposable
{
    protected readonly ManualClock clock = new(1 / 30.0);
    protected readonly EngineLoop loop;
    protected readonly List<(string text, LogType type)> logged = new();
    readonly LogMessageHandler _handler;

    protected FrameFixture()
    {
        EngineLoop.ResetAll();
        loop = new EngineLoop(clock);
        _handler = (text, _, type) => logged.Add((text, type));
        Log.messageReceived += _handler;
    }

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++) loop.Step();
    }

    /// <summary>A scheduler on its own scene object, as the app's entry object carries it.</summary>
    protected static Scheduler AddScheduler() => new SceneObject("Scheduler").AddComponent<Scheduler>();

    public virtual void Dispose()
    {
        Log.messageReceived -= _handler;
        EngineLoop.ResetAll();
        GC.SuppressFinalize(this);
    }
}
