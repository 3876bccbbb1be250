using Engine;

namespace ResUpdate;

/// <summary>The download panel of the loading screen. (Interface only.)</summary>
public sealed class SplashLoadingUpdateUnit
{
    public const float AddPercentPerFrame = 0.02f;

    public SplashLoadingUpdateUnit(SceneObject sceneObject) { }

    public void Reset() { }

    public void SetActive(bool isActive) { }

    public void SetProgress(int current, int total) { }
}
