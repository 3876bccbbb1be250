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
}
