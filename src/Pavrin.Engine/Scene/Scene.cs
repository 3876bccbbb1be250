namespace Engine;

/// <summary>
/// The one scene: its root objects in order, the per-frame lists of components that take part in the
/// frame, the start queue and the deferred destructions. The loop drives the passes; main thread only.
/// </summary>
public static class Scene
{
    static State S => EngineContext.current.scene;
    static List<SceneObject> Roots => S.roots;
    static List<Component> UpdateList => S.updates;
    static List<Component> LateList => S.lateUpdates;
    static List<Component> FixedList => S.fixedUpdates;
    static List<Component> _startQueue { get => S.startQueue; set => S.startQueue = value; }
    static List<Component> _startRunning { get => S.startRunning; set => S.startRunning = value; }
    static Queue<EngineObject> DestroyQueue => S.destroyQueue;
    static int _unregistered { get => S.unregistered; set => S.unregistered = value; }

    /// <summary>The scene of one engine context.</summary>
    internal sealed class State
    {
        public readonly List<SceneObject> roots = new();
        public readonly List<Component> updates = new(), lateUpdates = new(), fixedUpdates = new();
        public List<Component> startQueue = new(), startRunning = new();
        public readonly Queue<EngineObject> destroyQueue = new();
        public int unregistered;
    }

    /// <summary>The root objects in sibling order (a copy).</summary>
    public static IReadOnlyList<SceneObject> roots => Roots.ToArray();

    public static int rootCount => Roots.Count;

    internal static void AddRoot(SceneObject so) => Roots.Add(so);

    internal static void RemoveRoot(SceneObject so) => Roots.Remove(so);

    internal static int RootIndexOf(SceneObject so) => Roots.IndexOf(so);

    internal static void SetRootIndex(SceneObject so, int index)
    {
        Roots.Remove(so);
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), so);
    }

    /// <summary>
    /// With a "/" in it, a path whose first element names a root object ("Root/Child"); otherwise the first
    /// active object of that name, depth first through the roots in order. Inactive objects are not found.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var first = nameOrPath[..slash];
            foreach (var r in Roots)
            {
                if (r.name != first || !r.activeInHierarchy) continue;
                var t = r.transform.Find(nameOrPath[(slash + 1)..]);
                if (t != null && t.sceneObject.activeInHierarchy) return t.sceneObject;
            }
            return null;
        }
        foreach (var r in Roots)
        {
            var found = FindIn(r, nameOrPath);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject so, string name)
    {
        if (!so.activeInHierarchy) return null;
        if (so.name == name) return so;
        for (var i = 0; i < so.transform.childCount; i++)
        {
            var found = FindIn(so.transform.GetChild(i).sceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    // Frame lists ----------------------------------------------------------------------------------------

    internal static void Register(Component c)
    {
        var flags = c.info!.frameFlags;
        if ((flags & ComponentTypeInfo.UpdateFlag) != 0) AddTo(UpdateList, c, ComponentTypeInfo.UpdateFlag);
        if ((flags & ComponentTypeInfo.LateUpdateFlag) != 0) AddTo(LateList, c, ComponentTypeInfo.LateUpdateFlag);
        if ((flags & ComponentTypeInfo.FixedUpdateFlag) != 0) AddTo(FixedList, c, ComponentTypeInfo.FixedUpdateFlag);
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            _startQueue.Add(c);
        }
    }

    static void AddTo(List<Component> list, Component c, byte flag)
    {
        if ((c.listFlags & flag) != 0) return; // still listed since a disable earlier this frame
        c.listFlags |= flag;
        list.Add(c);
    }

    internal static void Unregistered() => _unregistered++;

    internal static void RunStarts()
    {
        (_startRunning, _startQueue) = (_startQueue, _startRunning);
        foreach (var c in _startRunning)
        {
            c.startQueued = false;
            if (!c.live || c.started || c.isDestroyed) continue;
            c.started = true;
            Lifecycle.Call(c, static x => x.Start());
        }
        _startRunning.Clear();
    }

    internal static void RunUpdates() => Run(UpdateList, static c => c.Update());

    internal static void RunLateUpdates() => Run(LateList, static c => c.LateUpdate());

    internal static void RunFixedUpdates() => Run(FixedList, static c => c.FixedUpdate());

    static void Run(List<Component> list, Action<Component> notification)
    {
        // Components enabled during the pass are appended and wait for the next pass.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.live || !c.started) continue;
            try { notification(c); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Drops components that were disabled or destroyed from the frame lists.</summary>
    internal static void CompactLists()
    {
        if (_unregistered == 0) return;
        _unregistered = 0;
        Compact(UpdateList, ComponentTypeInfo.UpdateFlag);
        Compact(LateList, ComponentTypeInfo.LateUpdateFlag);
        Compact(FixedList, ComponentTypeInfo.FixedUpdateFlag);
    }

    static void Compact(List<Component> list, byte flag)
    {
        list.RemoveAll(c =>
        {
            if (c.live && !c.isDestroyed) return false;
            c.listFlags &= (byte)~flag;
            return true;
        });
    }

    // Broadcasts ---------------------------------------------------------------------------------------

    internal static void Broadcast(Action<Component> notification)
    {
        foreach (var r in Roots.ToArray()) BroadcastIn(r, notification);
    }

    static void BroadcastIn(SceneObject so, Action<Component> notification)
    {
        if (so.isDestroyed || !so.activeInHierarchy) return;
        foreach (var c in so.ComponentsForLifecycle.ToArray())
            if (c.live) Lifecycle.Call(c, notification);
        foreach (var child in so.transform.ChildrenForLifecycle.ToArray()) BroadcastIn(child.sceneObject, notification);
    }

    // Destruction --------------------------------------------------------------------------------------

    internal static void QueueDestroy(EngineObject o) => DestroyQueue.Enqueue(o);

    /// <summary>Runs the destructions asked during the frame (and those they ask in turn).</summary>
    internal static void ProcessDestroys()
    {
        while (DestroyQueue.Count > 0)
        {
            var o = DestroyQueue.Dequeue();
            if (!o.isDestroyed) o.DestroyNow();
        }
    }

    /// <summary>Destroys every object now (end of a run, or between tests) and empties all lists.</summary>
    public static void Clear()
    {
        foreach (var r in Roots.ToArray()) EngineObject.DestroyImmediate(r);
        ProcessDestroys();
        Roots.Clear();
        UpdateList.Clear();
        LateList.Clear();
        FixedList.Clear();
        _startQueue.Clear();
        _startRunning.Clear();
        DestroyQueue.Clear();
        _unregistered = 0;
        Routines.Clear();
    }
}
