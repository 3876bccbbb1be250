using System.Collections;

namespace Engine;

/// <summary>
/// Deep copy of a scene object tree. Each component of the copy is a new instance of its type (so its
/// private state starts fresh) whose saved fields (<see cref="SavedFields"/>: public, or marked
/// <see cref="SerializeFieldAttribute"/>) are copied from the original. References to objects inside the copied tree point to their copies;
/// references outside it (assets, other objects) are kept. Lists and arrays are copied, element by element.
/// The copy is awoken and enabled top-down after it is whole.
/// </summary>
internal static class Cloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = Build(original, map);
        foreach (var (src, dst) in map)
            if (src is Component sc && src is not Transform) CopyFields(sc, (Component)dst, map);
        copy.name = original.name + "(Clone)";

        // Place it: the copy starts as an inactive root with every component attached but not awoken.
        if (parent != null)
        {
            var rootPos = original.transform.position;
            var rootRot = original.transform.rotation;
            copy.transform.SetParentForClone(parent);
            if (worldPositionStays)
            {
                copy.transform.position = rootPos;
                copy.transform.rotation = rootRot;
            }
        }
        else Scene.AddRoot(copy);
        var active = copy.activeSelf && (parent == null || parent.sceneObject.activeInHierarchy);
        copy.activeInHierarchy = false;
        Lifecycle.SetActiveInHierarchy(copy, active);
        if (parent != null) Lifecycle.ChildrenChanged(parent);
        return copy;
    }

    static SceneObject Build(SceneObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var t = (Transform)Activator.CreateInstance(src.transform.GetType())!;
        var dst = SceneObject.CreateDetached(src.name, t);
        dst.layer = src.layer;
        dst.tag = src.tag;
        dst.SetActiveSelfRaw(src.activeSelf);
        t.CopyLocalFrom(src.transform);
        map[src] = dst;
        map[src.transform] = t;
        for (var i = 1; i < src.ComponentCount; i++)
        {
            var sc = src.ComponentAt(i);
            if (sc.isDestroyed || sc.isDestroyPending) continue;
            var dc = (Component)Activator.CreateInstance(sc.GetType())!;
            dc.enabled = sc.enabled;
            dst.AttachWithoutNotifications(dc);
            map[sc] = dc;
        }
        for (var i = 0; i < src.transform.childCount; i++)
        {
            var child = src.transform.GetChild(i);
            if (child.sceneObject.isDestroyPending) continue;
            var dc = Build(child.sceneObject, map);
            dc.transform.LinkChildForClone(t);
        }
        // Transform subclasses (rectangle transforms) keep their own saved fields too.
        CopyFields(src.transform, t, map);
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in SavedFields.Of(src.GetType()))
            f.field.SetValue(dst, Remap(f.field.GetValue(src), map));
    }

    static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case Array a:
                var arr = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (var i = 0; i < a.Length; i++) arr.SetValue(Remap(a.GetValue(i), map), i);
                return arr;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            default:
                return value;
        }
    }
}
