using Engine;

namespace Framework;

/// <summary>The component on the factory's scene object that runs its background preparations; when it stops
/// (disabled, deactivated or destroyed) the preparations still waiting are finished at once, so that every
/// load still gets its one callback.</summary>
public sealed class SkeletonFactoryDriver : Component
{
    protected override void OnDisable() => RuntimeSkeletonFactory.instance.FinishAll();
}
