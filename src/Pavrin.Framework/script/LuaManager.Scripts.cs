using Engine;

namespace Framework;

public partial class LuaManager
{
    /// <summary>
    /// The hand-over: logs "StartMain", runs "Main.lua" and calls its global "Main"(splash, resourceSplash,
    /// loadingPercent), then keeps references to "OnApplicationPause" and "OnApplicationResume" for the focus
    /// changes. <paramref name="splash"/> is the screen being shown, <paramref name="resourceSplash"/> the
    /// loading screen's resource handle (the scripts own it from here on), <paramref name="loadingPercent"/>
    /// the progress bar's fraction (0 to 1). A missing file or function and a script error are logged (once:
    /// a file that did not run is not followed by a missing "Main") and the call returns; without a state it
    /// logs an error and does nothing. Main thread, once per hand-over.
    /// </summary>
    public void StartMain(SceneObject? splash, object? resourceSplash, float loadingPercent)
    {
        Log.Info("StartMain");
        var state = luaState;
        if (state == null)
        {
            Log.Error("LuaManager.StartMain: there is no Lua state");
            return;
        }
        var ran = state.DoFile("Main.lua") != null;
        if (state.IsDisposed) return;
        // A file that did not run has said why; "Main does not exist" after it would only contradict that.
        using (var main = state.GetFunction("Main", logMissing: ran)) main?.Call(splash, resourceSplash, loadingPercent);
        if (state.IsDisposed || !ReferenceEquals(state, luaState)) return;
        // A second hand-over (the scripts may restart the sequence) replaces the references of the first.
        applicationPause?.Dispose();
        applicationResume?.Dispose();
        applicationPause = state.GetFunction("OnApplicationPause", logMissing: false);
        applicationResume = state.GetFunction("OnApplicationResume", logMissing: false);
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
        var ran = state.DoFile("ResUpdate/ResUpdateStarter.lua") != null;
        if (state.IsDisposed) return;
        using var fn = state.GetFunction("StartUpdate", logMissing: ran);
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
