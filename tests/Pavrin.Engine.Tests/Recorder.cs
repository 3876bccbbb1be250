using Engine;

namespace Pavrin.Engine.Tests;

/// <summary>A fresh engine per test: empty scene, a manual clock at 30 frames per second, and the log
/// lines of the test collected.</summary>
public abstract class EngineFixture : IDisposable
{
    protected readonly EngineLoop loop;
    protected readonly ManualClock clock = new(1 / 30.0);
    protected readonly List<(string text, LogType type)> logged = new();
    readonly LogMessageHandler _handler;

    protected EngineFixture()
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

    public virtual void Dispose()
    {
        Log.messageReceived -= _handler;
        EngineLoop.ResetAll();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every notification it gets into a shared journal as "name:Notification".</summary>
public class Recorder : Component
{
    public static readonly List<string> journal = new();
    public string label = "R";
    public Action<Recorder>? onUpdate;

    void Note(string what) => journal.Add(label + ":" + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update()
    {
        Note("Update");
        onUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
    protected internal override void OnApplicationFocus(bool focus) => Note("Focus " + focus);
    protected internal override void OnTransformChildrenChanged() => Note("ChildrenChanged");
}
