// The lists behind the events: host callbacks and script listeners, each in insertion order. A walk
// visits a list from its first element and re-reads it after every call, so a listener added during the
// walk of its own list is called in the same invocation, one removed before it is reached is skipped, and
// removing the listener that is being called ends the walk of that list.
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Base of <see cref="EventAction"/>, <see cref="EventActionT1{T}"/> and <see cref="EventActionTn"/>:
/// host callbacks (called first) and script functions with their self tables (called second). Adding an
/// equal listener again is ignored; removing one that is not there does nothing. Host callbacks that throw
/// are not caught here. Main thread.
/// </summary>
public abstract class EventList<THost> where THost : Delegate
{
    protected List<THost> _listHostListener = new();
    protected List<LuaListener> _listLuaListener = new();

    public void AddListener(THost listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        foreach (var d in _listHostListener)
            if (CallbackIdentity.AreSame(d, listener)) return;
        _listHostListener.Add(listener);
    }

    public void RemoveListener(THost listener)
    {
        var i = _listHostListener.FindIndex(d => CallbackIdentity.AreSame(d, listener));
        if (i >= 0) _listHostListener.RemoveAt(i);
    }

    public void AddListener(LuaFunction callback, LuaTable? callObject = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (var l in _listLuaListener)
            if (l.Equals(callback, callObject)) return;
        _listLuaListener.Add(new LuaListener(callback, callObject, []));
    }

    public void RemoveListener(LuaFunction? callback, LuaTable? callObject = null)
    {
        var i = _listLuaListener.FindIndex(l => l.Equals(callback, callObject));
        if (i >= 0) _listLuaListener.RemoveAt(i);
    }

    /// <summary>Replaces both lists with new empty ones; a walk in progress finishes on the old list.</summary>
    public void RemoveAllListener()
    {
        _listHostListener = new List<THost>();
        _listLuaListener = new List<LuaListener>();
    }

    public bool HasListener() => _listHostListener.Count > 0 || _listLuaListener.Count > 0;

    /// <summary>Walks the host list, then the script list as it is after the host walk.</summary>
    protected void Walk(Action<THost> callHost, Action<LuaListener> callScript)
    {
        Walk(_listHostListener, callHost);
        Walk(_listLuaListener, callScript);
    }

    static void Walk<TListener>(List<TListener> list, Action<TListener> call) where TListener : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            var current = list[i];
            call(current);
            if (i < list.Count && ReferenceEquals(list[i], current)) continue;
            var at = list.FindIndex(x => ReferenceEquals(x, current));
            if (at < 0) return;
            i = at;
        }
    }
}
