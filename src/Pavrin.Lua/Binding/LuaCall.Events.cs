using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

public static unsafe partial class LuaCall
{
    /// <summary>For <c>add_Event(func[, self])</c>: the delegate to add, or null when the same function with the
    /// same self is already subscribed to this event of this target.</summary>
    public static T? EventAdd<T>(IntPtr L, object? target, string eventName, int idx, string function) where T : Delegate
    {
        var s = LuaState.Of(L);
        var fn = Function(L, idx, function, "argument #1 'func'") ?? throw ArgError(L, idx, function, "argument #1 'func'", "function");
        var self = lua_type(L, idx + 1) is LUA_TNIL or LUA_TNONE ? null : LuaValue.ToObject(s, L, idx + 1) as LuaRef;
        if (s.FindSubscription(target, eventName, fn, self) >= 0)
        {
            fn.Dispose();
            self?.Dispose();
            return null;
        }
        var d = LuaDelegateFactory.Create<T>(fn, self);
        s.Subscriptions.Add(new EventSubscription(target, eventName, fn, self, d));
        return d;
    }

    /// <summary>For <c>remove_Event(func[, self])</c>: the delegate to remove, or null when that pair is not subscribed.</summary>
    public static T? EventRemove<T>(IntPtr L, object? target, string eventName, int idx, string function) where T : Delegate
    {
        var s = LuaState.Of(L);
        using var fn = Function(L, idx, function, "argument #1 'func'");
        if (fn == null) return null;
        using var self = lua_type(L, idx + 1) is LUA_TNIL or LUA_TNONE ? null : LuaValue.ToObject(s, L, idx + 1) as LuaRef;
        var i = s.FindSubscription(target, eventName, fn, self);
        if (i < 0) return null;
        var sub = s.Subscriptions[i];
        s.Subscriptions.RemoveAt(i);
        return (T)sub.Handler;
    }
}

/// <summary>A Lua function subscribed to a host event through <c>add_Event</c>.</summary>
internal sealed record EventSubscription(object? Target, string Event, LuaFunction Function, LuaRef? Self, Delegate Handler);

public sealed unsafe partial class LuaState
{
    internal List<EventSubscription> Subscriptions { get; } = new();

    internal int FindSubscription(object? target, string eventName, LuaFunction fn, LuaRef? self)
    {
        for (var i = 0; i < Subscriptions.Count; i++)
        {
            var s = Subscriptions[i];
            if (ReferenceEquals(s.Target, target) && s.Event == eventName && LuaRef.AreSame(s.Function, fn) && LuaRef.AreSame(s.Self, self))
                return i;
        }
        return -1;
    }
}
