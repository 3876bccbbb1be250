using Engine;

namespace Framework;

/// <summary>The component on the factory's scene object that runs its background preparations; when it stops
/// (disabled, deactivated or destroyed) the preparations still waiting are finished at once, so that every
/// load still gets its one callback. When the run is ending they are dropped instead: the scene is being torn
/// down, and a callback would start work (a sound, another load) on objects that are going.</summary>
public sealed class SkeletonFactoryDriver : Component
{
    bool _quitting;

    protected override void OnApplicationQuit() => _quitting = true;

    protected override void OnDisable()
    {
        if (_quitting) RuntimeSkeletonFactory.instance.DropAll();
        else RuntimeSkeletonFactory.instance.FinishAll();
    }
}
