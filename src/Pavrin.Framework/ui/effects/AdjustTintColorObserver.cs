using Engine;

namespace Framework;

/// <summary>Tints every renderer of a subtree (<see cref="AdjustTintColor"/> on each); see <see cref="RenderUtil"/>.</summary>
public sealed class AdjustTintColorObserver : BehaviourBinder_TransformChangedObserver<AdjustTintColorObserver, Renderer, AdjustTintColor>
{
    Color _tintColor = Color.white;

    public Color tintColor => _tintColor;

    /// <summary>Sets the tint of the whole subtree; a disabled observer keeps it without showing it.</summary>
    public void SetTintColor(float r, float g, float b, float a)
    {
        _tintColor = new Color(r, g, b, a);
        EnableBehaviour(enabled, reset: true);
    }

    protected override void SetupObserver(AdjustTintColorObserver observer) =>
        observer.SetTintColor(_tintColor.r, _tintColor.g, _tintColor.b, _tintColor.a);

    protected override void SetupBehaviour(AdjustTintColor behaviour) => behaviour.SetTintColor(_tintColor);
}
