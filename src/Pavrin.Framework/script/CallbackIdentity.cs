using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Equality of host callbacks as listener lists need it. A script function handed to a host callback
/// parameter arrives as a new delegate on every call, so two delegates made from the same script function
/// with the same self value name the same listener; every other delegate compares by its own equality.
/// </summary>
internal static class CallbackIdentity
{
    /// <summary>True when <paramref name="callback"/> was made from the script function <paramref name="function"/>
    /// with the self value <paramref name="self"/> (both none, or the same value).</summary>
    public static bool Wraps(Delegate? callback, LuaFunction? function, LuaRef? self) =>
        callback != null && Pavrin.Lua.LuaDelegateFactory.FunctionOf(callback) is { } wrapped
        && LuaRef.AreSame(wrapped, function) && LuaRef.AreSame(Pavrin.Lua.LuaDelegateFactory.SelfOf(callback), self);

    /// <summary>The script function and self table a callback was made from, or none.</summary>
    public static (LuaFunction function, LuaTable? self)? ScriptOf(Delegate? callback)
    {
        if (callback == null || Pavrin.Lua.LuaDelegateFactory.FunctionOf(callback) is not { } function) return null;
        return Pavrin.Lua.LuaDelegateFactory.SelfOf(callback) switch
        {
            null => (function, null),
            LuaTable table => (function, table),
            _ => null,
        };
    }

    public static bool AreSame(Delegate? a, Delegate? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null) return false;
        if (a.Equals(b)) return true;
        if (a.GetType() != b.GetType()) return false;
        var fa = Pavrin.Lua.LuaDelegateFactory.FunctionOf(a);
        var fb = Pavrin.Lua.LuaDelegateFactory.FunctionOf(b);
        return fa != null && fb != null && LuaRef.AreSame(fa, fb)
            && LuaRef.AreSame(Pavrin.Lua.LuaDelegateFactory.SelfOf(a), Pavrin.Lua.LuaDelegateFactory.SelfOf(b));
    }
}
