using Engine;

namespace Framework;

/// <summary>
/// What the framework needs of the skeletal-animation runtime's factory: a one-time set-up with the entry
/// object, and the preparation of a skeletal-animation data object (parsing, binding its textures) before a
/// template that uses it is handed out. <see cref="SkeletonFactory.instance"/> is the one in use,
/// <see cref="RuntimeSkeletonFactory"/> by default. Main thread.
/// </summary>
public interface ISkeletonFactory
{
    /// <summary>Called once with the scene object of the app's entry component.</summary>
    void Init(SceneObject owner);

    /// <summary>Prepares <paramref name="data"/> now. <paramref name="isUGUI"/> says whether armatures of it
    /// are shown on the UI canvas; the scales apply to the armature and to its textures.</summary>
    void LoadDataSync(SkeletonData data, bool isUGUI, float armatureScale, float textureScale);

    /// <summary>Prepares <paramref name="data"/> and then calls <paramref name="callback"/> exactly once, on the
    /// main thread, possibly before this returns.</summary>
    void LoadDataAsync(SkeletonData data, Action callback, bool isUGUI, float armatureScale, float textureScale);
}
