using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Equality of host callbacks as listener lists need it. A script function handed to a host callback
/// parameter arrives as a new delegate on every call, so two delegates made from the same script function
/// with the same self value name the same listener; every other delegate compares by its own equality.
/// </summary>
internal static class CallbackIdentity
{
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
