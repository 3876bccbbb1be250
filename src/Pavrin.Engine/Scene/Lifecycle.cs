namespace Engine;

/// <summary>
/// The state machine behind the component notifications: awake, enable, disable, destroy, activation of
/// subtrees and hierarchy changes. Every notification goes through <see cref="Call"/>, which logs an
/// exception and lets the caller go on.
/// </summary>
internal static class Lifecycle
{
    /// <summary>A component on an object that is (now) active in the hierarchy: awake once, then enable.</summary>
    public static void Activate(Component c)
    {
        if (c.isDestroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, static x => x.Awake());
            if (c.isDestroyed || c.isDestroyPending) return;
        }
        if (c.enabled && c.sceneObject.activeInHierarchy) Enable(c);
    }

    public static void Enable(Component c)
    {
        if (c.live || c.isDestroyed || c is Transform) return;
        c.live = true;
        c.sceneObjectOrNull?.ComponentsChanged();
        Scene.Register(c);
        Call(c, static x => x.OnEnable());
    }

    public static void Disable(Component c)
    {
        if (!c.live) return;
        c.live = false;
        c.sceneObjectOrNull?.ComponentsChanged();
        Scene.Unregistered();
        Call(c, static x => x.OnDisable());
    }

    public static void SetActiveInHierarchy(SceneObject so, bool active)
    {
        if (so.activeInHierarchy == active) return;
        so.activeInHierarchy = active;
        var components = so.ComponentsForLifecycle.ToArray();
        foreach (var c in components)
        {
            if (c.isDestroyed) continue;
            if (active) Activate(c);
            else
            {
                Disable(c);
                Routines.StopAll(c);
            }
        }
        foreach (var child in so.transform.ChildrenForLifecycle.ToArray())
        {
            var cso = child.sceneObject;
            if (!cso.isDestroyed) SetActiveInHierarchy(cso, active && cso.activeSelf);
        }
    }

    public static void ParentChanged(Transform t, Transform? oldParent, Transform? newParent)
    {
        var so = t.sceneObject;
        var parentActive = newParent == null || newParent.sceneObject.activeInHierarchy;
        SetActiveInHierarchy(so, so.activeSelf && parentActive);
        if (oldParent != null && !oldParent.isDestroyed) ChildrenChanged(oldParent);
        if (newParent != null) ChildrenChanged(newParent);
        foreach (var c in so.ComponentsForLifecycle.ToArray())
            if (c.live) Call(c, static x => x.OnTransformParentChanged());
    }

    public static void ChildrenChanged(Transform parent)
    {
        foreach (var c in parent.sceneObject.ComponentsForLifecycle.ToArray())
            if (c.live) Call(c, static x => x.OnTransformChildrenChanged());
    }

    public static void DestroyComponent(Component c)
    {
        if (c.isDestroyed) return;
        Disable(c);
        Routines.StopAll(c);
        if (c.awoken) Call(c, static x => x.OnDestroy());
        c.isDestroyed = true;
    }

    public static void DestroySceneObject(SceneObject so)
    {
        var subtree = new List<SceneObject>();
        Collect(so, subtree);
        // Disable the whole subtree first, top-down, then tell every awoken component it goes.
        if (so.activeInHierarchy) SetActiveInHierarchy(so, false);
        foreach (var o in subtree)
        {
            o.isDestroyPending = true;
            foreach (var c in o.ComponentsForLifecycle.ToArray())
            {
                if (c.isDestroyed) continue;
                Routines.StopAll(c);
                if (c.awoken && c is not Transform) Call(c, static x => x.OnDestroy());
            }
        }
        so.transform.DetachForDestroy();
        foreach (var o in subtree) o.MarkDestroyed();
    }

    static void Collect(SceneObject so, List<SceneObject> into)
    {
        into.Add(so);
        foreach (var child in so.transform.ChildrenForLifecycle) Collect(child.sceneObject, into);
    }

    /// <summary>Runs one notification; an exception is logged with its stack trace and swallowed.</summary>
    public static void Call(Component c, Action<Component> notification)
    {
        try { notification(c); }
        catch (Exception e) { Log.Exception(e); }
    }
}
