using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>Short calls on scene objects for scripts and framework code. Main thread only.</summary>
[LuaExpose]
public static class SceneObjectUtil
{
    /// <summary>The object's live component of <paramref name="typeOfComponent"/> (or of a subtype), adding
    /// one when it has none. A type that is not an addable component throws <see cref="ArgumentException"/>.</summary>
    public static Component AddComponent(SceneObject sceneObject, Type typeOfComponent) =>
        sceneObject.GetComponent(typeOfComponent) ?? sceneObject.AddComponent(typeOfComponent);

    /// <summary>Sets the object's layer (0–31); when <paramref name="recursive"/>, then every child's, from the
    /// last child to the first, each with its own subtree.</summary>
    public static void SetLayer(SceneObject sceneObject, int layer, bool recursive)
    {
        sceneObject.layer = layer;
        if (!recursive) return;
        var t = sceneObject.transform;
        for (var i = t.childCount - 1; i >= 0; i--) SetLayer(t.GetChild(i).sceneObject, layer, true);
    }

    /// <summary>Sets the object's tag; when <paramref name="recursive"/>, then every child's, from the last
    /// child to the first, each with its own subtree.</summary>
    public static void SetTag(SceneObject sceneObject, string tag, bool recursive)
    {
        sceneObject.tag = tag;
        if (!recursive) return;
        var t = sceneObject.transform;
        for (var i = t.childCount - 1; i >= 0; i--) SetTag(t.GetChild(i).sceneObject, tag, true);
    }

    /// <summary>Sets the sorting layer id of the renderer of every child, first to last, each followed by its
    /// own children; the object's own renderer is left as it is. An id that names no sorting layer throws
    /// <see cref="ArgumentException"/>.</summary>
    public static void SetSortingLayer(SceneObject sceneObject, int layerId)
    {
        var t = sceneObject.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (child.GetComponent<Renderer>() is { } renderer) renderer.sortingLayerID = layerId;
            SetSortingLayer(child, layerId);
        }
    }
}
