namespace Engine;

/// <summary>A number tween: from the getter's value at its start to an end value, through a setter.
/// Made by <see cref="Tween.To"/>.</summary>
[ScriptVisible]
public sealed class Tweener : Tween
{
    readonly Func<float> _getter;
    readonly Action<float> _setter;
    readonly float _duration;

    internal Tweener(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        _getter = getter;
        _setter = setter;
        this.endValue = endValue;
        _duration = float.IsNaN(duration) ? 0 : duration;
    }

    public override float duration => _duration;

    /// <summary>The value at the start, read from the getter when the delay is over.</summary>
    [ScriptMember]
    public float startValue { get; private set; }

    [ScriptMember]
    public float endValue { get; }

    private protected override void Startup() => startValue = _getter();

    private protected override void Render(float progress, bool reversed, int loopIndex)
    {
        var p = reversed ? 1 - progress : progress;
        // The end points are given exactly, not as start + change × 1, which may round.
        var value = p >= 1 ? endValue : p <= 0 ? startValue : startValue + (endValue - startValue) * Easing.Evaluate(ease, p);
        _setter(value);
    }
}
