using System.Runtime.CompilerServices;
using Engine;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

/// <summary>
/// A reference to a Lua function, callable from the host. <c>Call</c> and <c>Invoke</c> log a script
/// error at error level with its traceback and return (false, or the default result); the
/// <c>…OrThrow</c> calls throw it as a <see cref="LuaException"/>. Calling a dead reference logs an error
/// (throws <see cref="ObjectDisposedException"/> for the throwing calls). Main thread; re-entrant (a call
/// may run while another is in progress, from a bound method).
/// </summary>
public sealed unsafe partial class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, IntPtr L, int idx) : base(state, L, idx) { }

    /// <summary>Pushes the function and prepares the stack for <paramref name="nargs"/> arguments; false when dead.</summary>
    bool Begin(int nargs, bool throwing, out IntPtr L, out int top)
    {
        var s = State;
        if (!IsAlive)
        {
            L = IntPtr.Zero;
            top = 0;
            if (throwing) throw new ObjectDisposedException(nameof(LuaFunction), "the Lua function was released or its state closed");
            Log.Error("call of a released Lua function");
            return false;
        }
        L = s.L;
        s.ReleasePending();
        top = lua_gettop(L);
        if (nargs > 15) GrowStack(L, nargs + 5);
        // The message handler goes below the function (at top + 1, nil while the state has none yet), where
        // lua_pcall finds it and the end of the call drops it with the results: no insert and no remove.
        var handler = s.TracebackRef;
        if (handler != 0) lua_rawgeti(L, LUA_REGISTRYINDEX, handler);
        else lua_pushnil(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        return true;
    }

    // Apart: lua_checkstack may allocate, so it is bound with the GC transition, whose frame set-up a
    // method pays on every call once it holds such a call anywhere.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void GrowStack(IntPtr L, int slots) => lua_checkstack(L, slots);

    /// <summary>Runs the call; on failure restores the stack and reports. On success the results stay on the
    /// stack from top + 2 (above the message handler) and the caller ends with <see cref="Finish"/>. A state that is closing refuses the call.</summary>
    bool End(IntPtr L, int top, int nargs, int nresults, bool throwing)
    {
        var s = State;
        if (!s.Enter())
        {
            lua_settop(L, top);
            s.Report(LuaState.ClosingText, throwing);
            return false;
        }
        if (lua_pcall(L, nargs, nresults, s.TracebackRef != 0 ? top + 1 : 0) == LUA_OK) return true;
        var text = s.PopErrorText();
        lua_settop(L, top);
        s.Leave();
        s.Report(text, throwing);
        return false;
    }

    /// <summary>Drops the results of a successful call and ends it (which may close the state).</summary>
    void Finish(IntPtr L, int top)
    {
        lua_settop(L, top);
        State.Leave();
    }

    public bool Call()
    {
        if (!Begin(0, false, out var L, out var top)) return false;
        if (!End(L, top, 0, 0, false)) return false;
        Finish(L, top);
        return true;
    }

    public bool Call<T1>(T1 a)
    {
        if (!Begin(1, false, out var L, out var top)) return false;
        LuaValue.Push(State, L, a);
        if (!End(L, top, 1, 0, false)) return false;
        Finish(L, top);
        return true;
    }

    public bool Call<T1, T2>(T1 a, T2 b)
    {
        if (!Begin(2, false, out var L, out var top)) return false;
        LuaValue.Push(State, L, a);
        LuaValue.Push(State, L, b);
        if (!End(L, top, 2, 0, false)) return false;
        Finish(L, top);
        return true;
    }

    public bool Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        if (!Begin(3, false, out var L, out var top)) return false;
        LuaValue.Push(State, L, a);
        LuaValue.Push(State, L, b);
        LuaValue.Push(State, L, c);
        if (!End(L, top, 3, 0, false)) return false;
        Finish(L, top);
        return true;
    }

    public bool Call<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        if (!Begin(4, false, out var L, out var top)) return false;
        LuaValue.Push(State, L, a);
        LuaValue.Push(State, L, b);
        LuaValue.Push(State, L, c);
        LuaValue.Push(State, L, d);
        if (!End(L, top, 4, 0, false)) return false;
        Finish(L, top);
        return true;
    }

    /// <summary>Calls with a list of arguments, in order (the shape listeners use).</summary>
    public bool CallWith(IReadOnlyList<object?> args)
    {
        if (!Begin(args.Count, false, out var L, out var top)) return false;
        for (var i = 0; i < args.Count; i++) LuaValue.Push(State, L, args[i]);
        if (!End(L, top, args.Count, 0, false)) return false;
        Finish(L, top);
        return true;
    }

    /// <summary>Calls with arguments and returns all results as host values; null after a (logged) error.</summary>
    public object?[]? CallWithResults(params object?[] args) => CallCore(args, throwing: false);

    /// <summary>Calls with arguments and returns all results as host values; a Lua error is thrown.</summary>
    public object?[] CallOrThrow(params object?[] args) => CallCore(args, throwing: true)!;

    object?[]? CallCore(object?[] args, bool throwing)
    {
        if (!Begin(args.Length, throwing, out var L, out var top)) return null;
        foreach (var a in args) LuaValue.Push(State, L, a);
        if (!End(L, top, args.Length, LUA_MULTRET, throwing)) return null;
        try
        {
            return State.Results(top + 1);
        }
        finally
        {
            Finish(L, top);
        }
    }
}
