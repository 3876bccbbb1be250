using Engine;
using Pavrin.Lua;

namespace Framework;

public partial class LuaManager
{
    /// <summary>
    /// The hand-over: logs "StartMain", runs "Main.lua" and calls its global "Main"(splash, resourceSplash,
    /// loadingPercent), then keeps references to "OnApplicationPause" and "OnApplicationResume" for the focus
    /// changes. <paramref name="splash"/> is the screen being shown, <paramref name="resourceSplash"/> the
    /// loading screen's resource handle (the scripts own it from here on), <paramref name="loadingPercent"/>
    /// the progress bar's fraction (0 to 1). When the app cannot start (no state, no "Main.lua", a script error
    /// in it, no function "Main", an error raised in "Main") the failure is logged once, as the first error of
    /// the hand-over, <see cref="mainError"/> holds it and the call returns. Main thread, once per hand-over.
    /// </summary>
    public void StartMain(SceneObject? splash, object? resourceSplash, float loadingPercent)
    {
        Log.Info("StartMain");
        mainError = null;
        var state = luaState;
        if (state == null)
        {
            Fail("LuaManager.StartMain: there is no Lua state" + (_initError != null ? " (" + _initError + ")" : ""), script: false);
            return;
        }
        try
        {
            state.DoFileOrThrow("Main.lua");
        }
        catch (LuaException e)
        {
            // Nothing after a failed Main.lua can run as the app meant: its functions may not exist.
            Fail(e.LuaTraceback, script: true);
            return;
        }
        if (state.IsDisposed) return;
        using (var main = state.GetFunction("Main", logMissing: false))
        {
            if (main == null)
            {
                Fail("Lua function Main does not exist", script: false);
                return;
            }
            try
            {
                main.CallOrThrow(splash, resourceSplash, loadingPercent);
            }
            catch (LuaException e)
            {
                Fail(e.LuaTraceback, script: true);
                return;
            }
        }
        if (state.IsDisposed || !ReferenceEquals(state, luaState)) return;
        // A second hand-over (the scripts may restart the sequence) replaces the references of the first.
        applicationPause?.Dispose();
        applicationResume?.Dispose();
        applicationPause = state.GetFunction("OnApplicationPause", logMissing: false);
        applicationResume = state.GetFunction("OnApplicationResume", logMissing: false);
    }

    /// <summary>Why the last <see cref="StartMain"/> could not start the app (the error, with its Lua traceback
    /// when a script raised it); null before the hand-over and when "Main" ran to its end.</summary>
    public string? mainError { get; private set; }

    void Fail(string reason, bool script)
    {
        mainError = reason;
        if (script) LuaState.LogScriptError(reason);
        else Log.Error(reason);
    }

    /// <summary>Runs "ResUpdate/ResUpdateStarter.lua" and calls its global "StartUpdate"(splash). Failures are
    /// logged as in <see cref="StartMain"/>. The startup sequence does not call it.</summary>
    public void StartUpdate(SceneObject? splash)
    {
        var state = luaState;
        if (state == null)
        {
            Log.Error("LuaManager.StartUpdate: there is no Lua state");
            return;
        }
        state.DoFile("ResUpdate/ResUpdateStarter.lua");
        if (state.IsDisposed) return;
        using var fn = state.GetFunction("StartUpdate");
        fn?.Call(splash);
    }

    /// <summary>Gaining focus calls "OnApplicationResume", losing it "OnApplicationPause", while a state exists
    /// and "Main" has run with the function defined; otherwise nothing.</summary>
    protected override void OnApplicationFocus(bool focus)
    {
        if (luaState == null) return;
        var fn = focus ? applicationResume : applicationPause;
        if (fn is { IsAlive: true }) fn.Call();
    }
}
