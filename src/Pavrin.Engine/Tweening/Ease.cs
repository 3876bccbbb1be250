namespace Engine;

/// <summary>
/// The shape of a tween's progress over one loop. Linear, then the usual families, each as In (slow start),
/// Out (slow end) and InOut (both): Sine, Quad, Cubic, Quart, Quint, Expo, Circ, Back (overshoots by
/// 1.70158 of the change), Elastic (amplitude 1, period 0.3 of the loop) and Bounce. The default of new
/// tweens is <see cref="OutQuad"/> (see <see cref="Tweens.defaultEase"/>).
/// </summary>
[ScriptVisible]
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
