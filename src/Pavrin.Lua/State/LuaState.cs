// State: one LuaJIT state with the layer's plumbing (message handler, object cache, value metatables,
// script loader, print), protected calls from the host and the queue of references released by
// finalisers. Depends on Native and on the engine's Log. It does not decide which classes are bound
// (Binding does) nor drive frames (Driver does).
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Pavrin.Lua.Native;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

/// <summary>
/// A Lua state with the standard libraries, the layer's plumbing and (after <see cref="Bind"/>,
/// <see cref="BindAll"/> and <see cref="Start"/>) the bound classes and base scripts.
/// Thread rule: a state is used only on the thread that created it (the main thread); the one exception is
/// the finaliser of a reference, which only queues the release. Script errors never escape as exceptions
/// except from the <c>…OrThrow</c> calls; the other calls log them at error level with the traceback.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    static LuaState?[] _states = new LuaState?[4];
    static int _liveCount;
    // The one live state when there is exactly one (the app's case): bound calls find it without asking Lua.
    static LuaState? _only;

    readonly ConcurrentQueue<int> _released = new();
    int _pendingReleases;
    readonly int _slot;
    readonly int _threadId;

    /// <summary>Creates a state: opens LuaJIT (see <see cref="LuaLibrary"/>), the standard libraries and the
    /// layer's plumbing, installs <paramref name="loader"/> for <c>require</c> and <see cref="DoFile"/>, and
    /// checks that the JIT compiler compiles a trace (an error is logged when it does not).</summary>
    /// <exception cref="DllNotFoundException">LuaJIT is not installed.</exception>
    public LuaState(ILuaFileLoader? loader = null) : this(loader, RaisingStubs.Available)
    {
    }

    /// <summary>A state whose bound methods, static functions and constructors raise their errors through
    /// native stubs (<paramref name="stubs"/>, where the process can make them) or return them to Lua wrappers.</summary>
    internal LuaState(ILuaFileLoader? loader, bool stubs)
    {
        RaisesInStubs = stubs && RaisingStubs.Available;
        // Checked before the first bound call is compiled, so that compiled calls take its result as a constant.
        RuntimeHelpers.RunClassConstructor(typeof(LuaStack).TypeHandle);
        L = luaL_newstate();
        if (L == IntPtr.Zero) throw new OutOfMemoryException("LuaJIT could not create a state");
        _threadId = Environment.CurrentManagedThreadId;
        Loader = loader;
        _slot = TakeSlot(this);
        luaL_openlibs(L);
        InstallPlumbing();
        CheckJit();
    }

    /// <summary>True when the methods, static functions and constructors of bound classes are called through
    /// native stubs and raise their own errors (see <see cref="RaisingStubs"/>); false when Lua wrappers raise them.</summary>
    internal bool RaisesInStubs { get; }

    /// <summary>The main lua_State pointer (for the raw C interface).</summary>
    public IntPtr L { get; private set; }

    /// <summary>The host's script reader, asked before the search paths; may be replaced at any time.</summary>
    public ILuaFileLoader? Loader { get; set; }

    /// <summary>True after <see cref="Dispose"/>.</summary>
    public bool IsDisposed => L == IntPtr.Zero;

    /// <summary>Objects currently held by Lua userdata of this state (they go when Lua collects the userdata).</summary>
    public int LiveObjectCount => Objects.Count;

    internal ObjectTable Objects { get; } = new();

    internal int Slot => _slot;

    /// <summary>The state that owns the C closure being called (its first upvalue is the state's slot).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static LuaState Of(IntPtr L) => _only ?? OfUpvalue(L);

    // Apart, so that Of inlines into the bound functions (a method with a native call does not).
    [MethodImpl(MethodImplOptions.NoInlining)]
    static LuaState OfUpvalue(IntPtr L) => _states[(int)lua_touserdata(L, lua_upvalueindex(1)) - 1]!;

    /// <summary>Runs a full garbage-collection cycle (releasing userdata and so their host objects).</summary>
    public void Collect()
    {
        ThrowIfDisposed();
        ReleasePending();
        lua_gc(L, LUA_GCCOLLECT, 0);
    }

    /// <summary>Kilobytes in use by Lua.</summary>
    public int MemoryKilobytes => IsDisposed ? 0 : lua_gc(L, LUA_GCCOUNT, 0);

    /// <summary>Closes the Lua state: every userdata is finalised (its host object released) and every
    /// reference into this state becomes dead. Main thread; calling it twice does nothing. Called while a call
    /// from the host is running on the state (a script destroying its own host), the close waits until the
    /// outermost call returns (<see cref="IsClosing"/>; an information line says so).</summary>
    public void Dispose()
    {
        if (L == IntPtr.Zero) return;
        if (Environment.CurrentManagedThreadId != _threadId)
            throw new InvalidOperationException("a Lua state is disposed on the thread that created it");
        if (_callDepth > 0)
        {
            if (IsClosing) return;
            IsClosing = true;
            Log.Info("LuaState.Dispose: a call is running on the Lua state; it closes when the outermost call returns");
            return;
        }
        Close();
    }

    void Close()
    {
        var l = L;
        ClosingOrClosed = true;
        lua_close(l);
        L = IntPtr.Zero;
        IsClosing = false;
        lock (typeof(LuaState))
        {
            _states[_slot - 1] = null;
            _liveCount--;
            _only = _liveCount == 1 ? Array.Find(_states, x => x != null) : null;
        }
        _released.Clear();
        Objects.Clear();
        FreeLeafStatus();
    }

    // Calls from the host into Lua --------------------------------------------------------------------

    int _callDepth;

    /// <summary>The error of a call refused because <see cref="Dispose"/> is waiting to close the state.</summary>
    internal const string ClosingText = "call refused: the Lua state is closing";

    /// <summary>True from a <see cref="Dispose"/> made during a call until the state closes: calls from the
    /// host are refused (logged as errors) and the state is still open for the call that is running.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>Counts a call from the host into Lua (DoString, LuaFunction calls, the driver's beats); false
    /// when the state is closing, and then the call must not run. Every true is paired with <see cref="Leave"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool Enter()
    {
        if (IsClosing) return false;
        _callDepth++;
        return true;
    }

    /// <summary>Ends a call counted by <see cref="Enter"/>; the outermost one performs a close that
    /// <see cref="Dispose"/> deferred. Nothing may touch the stack after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Leave()
    {
        if (--_callDepth == 0 && IsClosing) Close();
    }

    internal bool ClosingOrClosed { get; private set; }

    internal void ThrowIfDisposed()
    {
        if (L == IntPtr.Zero) throw new ObjectDisposedException(nameof(LuaState));
    }

    // Releases queued by finalisers ------------------------------------------------------------------

    /// <summary>Queues a registry reference for release; any thread (finalisers use it).</summary>
    internal void QueueRelease(int reference)
    {
        if (ClosingOrClosed) return;
        _released.Enqueue(reference);
        Interlocked.Increment(ref _pendingReleases);
    }

    /// <summary>Releases the references queued by finalisers. Main thread; the driver calls it once per frame
    /// and every call from the host into Lua does too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ReleasePending()
    {
        if (Volatile.Read(ref _pendingReleases) != 0) ReleaseQueued();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void ReleaseQueued()
    {
        if (L == IntPtr.Zero) return;
        while (_released.TryDequeue(out var r))
        {
            Interlocked.Decrement(ref _pendingReleases);
            luaL_unref(L, LUA_REGISTRYINDEX, r);
        }
    }

    /// <summary>Releases a registry reference now when on the state's thread, else queues it.</summary>
    internal void Release(int reference)
    {
        if (ClosingOrClosed) return;
        if (Environment.CurrentManagedThreadId == _threadId) luaL_unref(L, LUA_REGISTRYINDEX, reference);
        else QueueRelease(reference);
    }

    internal int PendingReleaseCount => Volatile.Read(ref _pendingReleases);

    static int TakeSlot(LuaState s)
    {
        lock (typeof(LuaState))
        {
            _liveCount++;
            _only = _liveCount == 1 ? s : null;
            for (var i = 0; i < _states.Length; i++)
                if (_states[i] == null)
                {
                    _states[i] = s;
                    return i + 1;
                }
            var grown = new LuaState?[_states.Length * 2];
            Array.Copy(_states, grown, _states.Length);
            var slot = _states.Length;
            grown[slot] = s;
            _states = grown;
            return slot + 1;
        }
    }

    // A hot loop run once at start: the first trace makes LuaJIT allocate its machine-code area, so a
    // failed allocation (no free address within jump range of the library) shows here as a trace that
    // aborts, which jit.status() does not tell. Returns the traces compiled and the first abort's code.
    const string JitProbe = """
        local jit = jit
        if type(jit) ~= "table" or not jit.status() then return -1 end
        local stopped, aborted = 0, nil
        local function onTrace(what, _, _, _, code)
          if what == "stop" then stopped = stopped + 1
          elseif what == "abort" and aborted == nil then aborted = code end
        end
        jit.attach(onTrace, "trace")
        pcall(function()
          local x = 0
          for i = 1, 1000 do x = x + i end
          return x
        end)
        jit.attach(onTrace)
        return stopped, aborted
        """;

    internal void CheckJit()
    {
        var top = lua_gettop(L);
        double stopped = -1;
        string? abort = null;
        if (LoadChunk(Encoding.UTF8.GetBytes(JitProbe), "=jit probe", out _) && PCall(0, 2) == LUA_OK)
        {
            stopped = lua_tonumber(L, top + 1);
            if (lua_type(L, top + 2) == LUA_TNUMBER) abort = ((long)lua_tonumber(L, top + 2)).ToString(CultureInfo.InvariantCulture);
        }
        lua_settop(L, top);
        JitEnabled = stopped > 0;
        if (JitEnabled) return;
        var why = stopped < 0
            ? "the JIT compiler is off"
            : "the JIT compiler is on but compiled no trace" + (abort == null ? "" : $" (trace abort code {abort})");
        Log.Error("LuaJIT's JIT compiler does not work in this process: " + why + ", so scripts run interpreted " +
                  "and calls are slower. The usual cause is that no machine-code memory was free within 2 GB of " +
                  "the library (\"failed to allocate mcode memory\"): start the player normally (it preloads " +
                  "LuaJIT) and keep System.GC.RegionRange as shipped.");
    }

    /// <summary>Whether LuaJIT's JIT compiler was on when the state started and compiled the start-up probe's
    /// trace (an error is logged when it did not).</summary>
    public bool JitEnabled { get; private set; }
}
