using Engine;

namespace Framework;

/// <summary>
/// A factory that prepares nothing: the data objects stay as their bytes until an armature prepares them
/// itself. Synchronous preparation does nothing; asynchronous preparation calls back at once, inside the
/// call. It logs nothing. For hosts and tests that want loads without the runtime's parsing.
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
