using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Calls script listeners once when its scene object starts and once when it is destroyed. Each walk goes
/// over a copy of its list taken when the walk begins: a listener added during the walk is not called (the
/// list is emptied after the walk, so it never is), and one removed before it is reached is skipped (removal
/// releases it). Destroy listeners are called only while the script host still has its state, so nothing is
/// called when the app shuts down after the host is gone. Main thread; used from scripts.
/// </summary>
[LuaExpose]
public sealed class LifecycleTrigger : Component
{
    readonly List<LuaListener> _listStartListener = new();
    readonly List<LuaListener> _listDestroyListener = new();

    /// <summary>The trigger of <paramref name="transform"/>'s scene object, added first when it has none.</summary>
    public static LifecycleTrigger Get(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.sceneObject.GetOrAddComponent<LifecycleTrigger>();
    }

    /// <summary>Adds a start listener unless one equal to (callback, callObject) is there; it is called as
    /// callback(callObject, args...). One added after the start is never called.</summary>
    public void AddStartListener(LuaFunction callback, LuaTable? callObject = null, params object?[] args) =>
        Add(_listStartListener, callback, callObject, args);

    /// <summary>Adds a destroy listener unless one equal to (callback, callObject) is there.</summary>
    public void AddDestroyListener(LuaFunction callback, LuaTable? callObject = null, params object?[] args) =>
        Add(_listDestroyListener, callback, callObject, args);

    /// <summary>Removes the first start listener equal to (callback, callObject), if any.</summary>
    public void RemoveStartListener(LuaFunction? callback, LuaTable? callObject = null) =>
        Remove(_listStartListener, callback, callObject);

    /// <summary>Removes the first destroy listener equal to (callback, callObject), if any.</summary>
    public void RemoveDestroyListener(LuaFunction? callback, LuaTable? callObject = null) =>
        Remove(_listDestroyListener, callback, callObject);

    protected override void Start() => CallAndEmpty(_listStartListener);

    protected override void OnDestroy()
    {
        if (LuaManager.instance is { luaState: { IsDisposed: false } }) CallAndEmpty(_listDestroyListener);
        else Empty(_listDestroyListener);
    }

    static void Add(List<LuaListener> list, LuaFunction callback, LuaTable? callObject, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (var l in list)
            if (l.Equals(callback, callObject)) return;
        list.Add(new LuaListener(callback, callObject, args));
    }

    static void Remove(List<LuaListener> list, LuaFunction? callback, LuaTable? callObject)
    {
        var i = list.FindIndex(l => l.Equals(callback, callObject));
        if (i < 0) return;
        list[i].Dispose();
        list.RemoveAt(i);
    }

    static void CallAndEmpty(List<LuaListener> list)
    {
        foreach (var l in list.ToArray()) l.Invoke();
        Empty(list);
    }

    static void Empty(List<LuaListener> list)
    {
        foreach (var l in list) l.Dispose();
        list.Clear();
    }
}
