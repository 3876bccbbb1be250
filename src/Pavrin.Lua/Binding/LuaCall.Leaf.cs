using System.Runtime.CompilerServices;

namespace Pavrin.Lua;

public static unsafe partial class LuaCall
{
    // Helpers of the typed entries of leaf methods (see LuaMemberAttribute.Leaf). An entry gets the state's
    // slot and plain values, never a lua_State: it must not touch the Lua stack, and it never throws.

    /// <summary>The host object of a handle given to a leaf entry; null when the handle's slot is free.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? LeafObject(int state, int handle) => LuaState.FromSlot(state).Objects.Get(handle);

    /// <summary>Asks the Lua side to make the call again through the general path (the handle named no
    /// object of the method's class; the general path reports it as it always does).</summary>
    public static void LeafRetry(int state) => LuaState.FromSlot(state).SetLeafStatus(LeafStatus.Retry);

    /// <summary>Records an exception of a leaf method for the Lua side to raise, with the general path's text.</summary>
    public static void LeafFail(int state, Exception e, string function) => LuaState.FromSlot(state).SetLeafError(ErrorText(e, function));
}
