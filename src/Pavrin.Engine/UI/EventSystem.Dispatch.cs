namespace Engine;

public sealed partial class EventSystem
{
    /// <summary>The first object from <paramref name="start"/> up the parent chain with an enabled
    /// component implementing <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? HandlerOf<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.sceneObject)) return t.sceneObject;
        return null;
    }

    static bool HasHandler<T>(SceneObject so) where T : class
    {
        for (var i = 0; i < so.ComponentCount; i++)
            if (so.ComponentAt(i) is T && so.ComponentAt(i).isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls the handler on every enabled component of <paramref name="target"/> implementing it;
    /// false when there is none.</summary>
    static bool Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!EngineObject.IsAlive(target)) return false;
        var any = false;
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var c = target.ComponentAt(i);
            if (c is not T h || !c.isActiveAndEnabled) continue;
            any = true;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e); }
        }
        return any;
    }

    static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var target = HandlerOf<T>(start);
        if (target != null) Execute(target, data, call);
        return target;
    }
}
