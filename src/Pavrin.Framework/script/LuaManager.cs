// The script host: owns the app's one Lua state. It creates the state with the app's script reader, opens
// the native libraries the scripts use (cjson always; LuaSocket and the ZeroBrane debugger hook on
// request), binds the exposed classes, starts the per-frame driver, runs "Main.lua" at the hand-over and
// forwards focus changes and the app's end to script functions. Depends on the binding (Pavrin.Lua) and
// the engine. It does not decide when to start (the Starter's sequence does) and is not visible to scripts.
using Engine;
using Pavrin.Lua;
using static Pavrin.Lua.Native.LuaApi;

namespace Framework;

/// <summary>
/// The component that owns the Lua state; one lives on the Starter's scene object for the whole run.
/// Main thread only. No script failure reaches the caller: the binding logs script errors with their
/// traceback and the call returns; a state that cannot be made or prepared is logged and left out
/// (<see cref="IsClear"/> then stays true).
/// </summary>
public partial class LuaManager : ComponentSingleton<LuaManager>
{
    /// <summary>The script reader installed for the state (made by <see cref="InitLoader"/>).</summary>
    public ILuaFileLoader? luaLoader { get; protected set; }

    /// <summary>The Lua state; null before <see cref="Init"/> and after <see cref="Clear"/>.</summary>
    public LuaState? luaState { get; protected set; }

    /// <summary>The per-frame driver on this component's scene object, while a state runs.</summary>
    public LuaLooper? loop { get; protected set; }

    /// <summary>The script's "OnApplicationPause", taken once "Main" has run.</summary>
    protected LuaFunction? applicationPause;

    /// <summary>The script's "OnApplicationResume", taken once "Main" has run.</summary>
    protected LuaFunction? applicationResume;

    /// <summary>Why the last <see cref="Init"/> left no state, for the hand-over to name.</summary>
    string? _initError;

    /// <summary>Calls the script's "OnApplicationQuit" when a state exists (a missing function is not
    /// reported), then <see cref="Clear"/>, then releases the singleton.</summary>
    protected override void OnDestroy()
    {
        var state = luaState;
        if (state != null && !state.IsDisposed)
        {
            using var quit = state.GetFunction("OnApplicationQuit", logMissing: false);
            quit?.Call();
        }
        Clear();
        base.OnDestroy();
    }

    /// <summary>Disposes the state: the field is cleared first, then the driver goes, then the state closes.
    /// Without a state it does nothing. Run from inside a script call (a script destroying this object), the
    /// state closes when that call has returned (see <see cref="LuaState.Dispose"/>).</summary>
    public virtual void Clear()
    {
        var state = luaState;
        if (state == null) return;
        luaState = null;
        applicationPause?.Dispose();
        applicationResume?.Dispose();
        applicationPause = applicationResume = null;
        if (loop != null)
        {
            loop.luaState = null;
            EngineObject.Destroy(loop);
            loop = null;
        }
        state.Dispose();
    }

    /// <summary>Makes <see cref="luaLoader"/>: the app's reader, which the state asks before its own search paths.</summary>
    protected virtual void InitLoader() => luaLoader = new LuaFileLoader();

    /// <summary>Opens cjson and cjson.safe, LuaSocket when <see cref="LuaConst.openLuaSocket"/>, and the debugger
    /// hook when <see cref="LuaConst.openLuaDebugger"/>. A missing native library is logged and skipped. Native
    /// modules come only from here: LuaJIT's own search of the system's C module folders is switched off.</summary>
    protected virtual void OpenLibs()
    {
        // Otherwise require would find Debian's socket/core.so by itself and the socket switch would mean nothing.
        luaState!["package.cpath"] = "";
        OpenJson();
        if (LuaConst.openLuaSocket) OpenLuaSocket();
        if (LuaConst.openLuaDebugger) OpenZbsDebugger(DebugServerIp);
    }

    /// <summary>Binds every exposed class of the process (the framework's included) to the state.</summary>
    protected virtual void Bind()
    {
        // Nothing may have touched this assembly's generated registrations yet.
        LuaRegistry.Include(typeof(LuaManager).Assembly);
        luaState!.BindAll();
        // The binding's delegate factory binds lazily per delegate type, and the support for script functions
        // that wait across frames comes with its base scripts (run by Start) and the driver: nothing to set up here.
    }

    /// <summary>Loads the base scripts; ends in <see cref="OnLoadFinished"/>.</summary>
    protected virtual void LoadLuaFiles() => OnLoadFinished();

    /// <summary>Starts the binding's base scripts and the per-frame driver.</summary>
    protected virtual void OnLoadFinished()
    {
        luaState!.Start();
        StartLooper();
    }

    /// <summary>
    /// Creates and starts the state: the reader, the state, the native libraries, the bound classes, the base
    /// scripts and the driver. Called once by the startup sequence; when a state already runs it is kept (a
    /// second sequence started by the scripts must not close the state they run on) and a warning is logged.
    /// A failure is logged and leaves no state behind.
    /// </summary>
    public unsafe void Init()
    {
        if (luaState != null)
        {
            Log.Warning("LuaManager.Init: the script host is already running; its state is kept");
            return;
        }
        _initError = null;
        InitLoader();
        try
        {
            luaState = new LuaState(luaLoader);
            OpenLibs();
            lua_settop(luaState.L, 0);
            Bind();
            LoadLuaFiles();
        }
        catch (Exception e)
        {
            _initError = e.Message;
            Log.Error("LuaManager.Init: the script host could not start: " + e.Message);
            Clear();
        }
    }

    /// <summary>Adds the binding's per-frame driver to this component's scene object and gives it the state.</summary>
    protected void StartLooper()
    {
        loop = sceneObject.AddComponent<LuaLooper>();
        loop.luaState = luaState;
    }

    /// <summary>A full garbage-collection cycle of the state; nothing without a state. Scripts reach it
    /// through <see cref="GCManager.GC"/>.</summary>
    public void GC() => luaState?.Collect();

    /// <summary>True when there is no state.</summary>
    public bool IsClear() => luaState == null;
}
