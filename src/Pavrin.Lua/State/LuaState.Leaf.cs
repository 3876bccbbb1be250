using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pavrin.Lua;

/// <summary>How a leaf entry ended, in the state's status word that the Lua side reads after each call.</summary>
internal enum LeafStatus
{
    Done = 0,
    /// <summary>The method threw: the message waits in <see cref="LuaState.TakeLeafError"/>.</summary>
    Failed = 1,
    /// <summary>The handle names no object of the method's class: the Lua side calls again through the general
    /// path, which reports why.</summary>
    Retry = 2,
}

public sealed unsafe partial class LuaState
{
    // The status word lives in native memory so that the Lua side reads it through the FFI (a load the JIT
    // compiles into the calling trace); it outlives lua_close and is freed after it.
    int* _leafStatus = (int*)NativeMemory.AllocZeroed(sizeof(int));
    string? _leafError;

    /// <summary>The state of a slot, for leaf entries (they get the slot instead of a lua_State).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static LuaState FromSlot(int slot) => _only ?? _states[slot - 1]!;

    internal IntPtr LeafStatusAddress => (IntPtr)_leafStatus;

    internal void SetLeafStatus(LeafStatus status) => *_leafStatus = (int)status;

    internal void SetLeafError(string text)
    {
        _leafError = text;
        *_leafStatus = (int)LeafStatus.Failed;
    }

    /// <summary>The message of the leaf call that failed last; clears it and the status word.</summary>
    internal string TakeLeafError()
    {
        var text = _leafError ?? "leaf call failed";
        _leafError = null;
        *_leafStatus = (int)LeafStatus.Done;
        return text;
    }

    void FreeLeafStatus()
    {
        NativeMemory.Free(_leafStatus);
        _leafStatus = null;
    }
}
