using Engine;

namespace Framework;

/// <summary>
/// The factory used while there is no skeletal-animation runtime: the data objects stay as their bytes,
/// so there is nothing to prepare. Synchronous preparation does nothing; asynchronous preparation calls back
/// at once, inside the call. It logs nothing.
/// </summary>
public sealed class ImmediateSkeletonFactory : ISkeletonFactory
{
    public static readonly ImmediateSkeletonFactory instance = new();

    ImmediateSkeletonFactory() { }

    public void Init(SceneObject owner) { }

    public void LoadDataSync(SkeletonData data, bool isUGUI, float armatureScale, float textureScale) { }

    public void LoadDataAsync(SkeletonData data, Action callback, bool isUGUI, float armatureScale, float textureScale)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback();
    }
}
