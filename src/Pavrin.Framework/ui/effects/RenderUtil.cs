using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>Tints the renderers (sprites, meshes) of an object's subtree. Main thread only.</summary>
[LuaExpose]
public static class RenderUtil
{
    /// <summary>Tints every renderer of the object's subtree with (r, g, b, a), adding the object's
    /// <see cref="AdjustTintColorObserver"/> when it has none. An observer disabled by
    /// <see cref="UnadjustRendererColor(SceneObject)"/> is enabled again.</summary>
    public static void AdjustRendererColor(SceneObject target, float r, float g, float b, float a)
    {
        ArgumentNullException.ThrowIfNull(target);
        var observer = target.GetOrAddComponent<AdjustTintColorObserver>();
        observer.SetTintColor(r, g, b, a);
        if (!observer.enabled) observer.enabled = true;
    }

    public static void AdjustRendererColor(Transform target, float r, float g, float b, float a)
    {
        ArgumentNullException.ThrowIfNull(target);
        AdjustRendererColor(target.sceneObject, r, g, b, a);
    }

    /// <summary>Gives the renderers of the object's subtree their own colours back (disables its observer, if any).</summary>
    public static void UnadjustRendererColor(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var observer = target.GetComponent<AdjustTintColorObserver>();
        if (observer != null) observer.enabled = false;
    }

    public static void UnadjustRendererColor(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        UnadjustRendererColor(target.sceneObject);
    }
}
