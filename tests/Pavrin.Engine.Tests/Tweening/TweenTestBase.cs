using Engine;

namespace Pavrin.Engine.Tests.Tweening;

/// <summary>Frames of exactly 1/8 s (binary-exact times), the first frame (which has no time step) already
/// run, a number to tween and a list of what the callbacks saw.</summary>
public abstract class TweenTestBase : EngineFixture
{
    protected float x;
    protected readonly List<string> events = new();

    protected TweenTestBase()
    {
        clock.SecondsPerFrame = 0.125;
        Frames(1);
    }

    protected Tweener Linear(float end, float duration) =>
        Tween.To(() => x, v => x = v, end, duration).SetEase(Ease.Linear);

    protected Action Note(string what) => () => events.Add(what);

    protected T Recorded<T>(T tween, string name = "") where T : Tween =>
        tween.OnStart(Note(name + "start")).OnUpdate(Note(name + "update")).OnStepComplete(Note(name + "step"))
            .OnComplete(Note(name + "complete")).OnKill(Note(name + "kill"));

    /// <summary>The events without repeats of the same event in a row.</summary>
    protected List<string> Collapsed()
    {
        var result = new List<string>();
        foreach (var e in events)
            if (result.Count == 0 || result[^1] != e) result.Add(e);
        return result;
    }
}
