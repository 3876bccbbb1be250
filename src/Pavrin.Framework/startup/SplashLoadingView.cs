using Engine;

namespace ResUpdate;

/// <summary>The loading screen: bar, labels, status line, animation and download panel. (Interface only.)</summary>
public sealed class SplashLoadingView
{
    public const float AddPercentPerFrame = 0.02f;

    /// <summary>The fraction the bar shows.</summary>
    internal float _percent;

    /// <summary>The fraction the bar moves towards.</summary>
    internal float _toPercent;

    public SplashLoadingView(SceneObject sceneObject) { }

    public SplashLoadingUpdateUnit? updateUnit => null;

    public ArmatureComponent? armatureComponent => null;

    public void SetVersion(string version, string resVersion) { }

    public void EnableProgress(bool enable) { }

    /// <summary>Sets the status line.</summary>
    public void SetContent(string text) { }

    public void StartTick() { }

    public void StopTick() { }
}
