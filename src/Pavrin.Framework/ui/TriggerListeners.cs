using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Registration and dispatch shared by the pointer triggers. A dispatch calls the listeners registered when
/// it began, in order; one added meanwhile is first called at the next event, and one removed meanwhile
/// (by itself or by another listener) is no longer called, so a dispatch never reads past its list.
/// </summary>
internal static class TriggerListeners
{
    public static void Add(List<LuaListener> list, LuaFunction callback, LuaTable? callObject, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (var l in list)
            if (l.Equals(callback, callObject)) return;
        list.Add(new LuaListener(callback, callObject, args));
    }

    public static void Remove(List<LuaListener> list, LuaFunction? callback, LuaTable? callObject)
    {
        var i = list.FindIndex(l => l.Equals(callback, callObject));
        if (i >= 0) list.RemoveAt(i);
    }

    public static void Add(List<UIClickListener> list, Action<object?[]> callback, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (var l in list)
            if (l.Equals(callback)) return;
        list.Add(new UIClickListener(callback, args));
    }

    public static void Remove(List<UIClickListener> list, Action<object?[]>? callback)
    {
        var i = list.FindIndex(l => l.Equals(callback));
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>Calls <paramref name="call"/> for each listener the list held when the dispatch began and
    /// still holds when its turn comes.</summary>
    public static void Dispatch<TListener>(List<TListener> list, Action<TListener> call) where TListener : class
    {
        var count = list.Count;
        if (count == 0) return;
        var current = list.ToArray();
        for (var i = 0; i < count; i++)
        {
            var listener = current[i];
            if (i < list.Count && ReferenceEquals(list[i], listener)) call(listener);
            else if (list.Exists(x => ReferenceEquals(x, listener))) call(listener);
        }
    }

    public static void Dispose(List<LuaListener> list)
    {
        foreach (var l in list) l.Dispose();
    }
}
