// Driver: the per-frame bridge from the engine loop to the scripts' beats. Depends on the engine's
// Component and Time and on a started LuaState. It does not own the state (whoever gave it does) and
// does not run the beats' listeners itself (event.lua does, each in its own protected call).
using Engine;
using static Pavrin.Lua.Native.LuaApi;

namespace Pavrin.Lua;

/// <summary>
/// Forwards the frame to the scripts: every update calls <c>UpdateBeat(deltaTime, unscaledDeltaTime)</c>,
/// every late update <c>LateUpdateBeat(deltaTime, unscaledDeltaTime)</c> and every fixed step
/// <c>FixedUpdateBeat(fixedDeltaTime)</c>, after releasing the references queued by finalisers. Add it to
/// a scene object and set <see cref="luaState"/> (a started state). Main thread.
/// </summary>
public sealed unsafe class LuaLooper : Component
{
    LuaState? _state;
    LuaTable? _update, _late, _fixed;

    /// <summary>The state whose beats this component drives; null stops driving. The looper does not dispose it.</summary>
    public LuaState? luaState
    {
        get => _state;
        set
        {
            ReleaseBeats();
            _state = value;
            if (value == null || value.IsDisposed) return;
            if (!value.IsStarted) value.Start();
            _update = value.GetTable("UpdateBeat");
            _late = value.GetTable("LateUpdateBeat");
            _fixed = value.GetTable("FixedUpdateBeat");
        }
    }

    protected override void Update() => Beat(_update, Time.deltaTime, Time.unscaledDeltaTime);

    protected override void LateUpdate() => Beat(_late, Time.deltaTime, Time.unscaledDeltaTime);

    protected override void FixedUpdate() => Beat(_fixed, Time.fixedDeltaTime, Time.fixedDeltaTime);

    void Beat(LuaTable? beat, float dt, float unscaled)
    {
        var s = _state;
        if (s == null || s.IsDisposed || beat == null) return;
        s.ReleasePending();
        if (!s.Enter())
        {
            s.Report(LuaState.ClosingText, throwing: false);
            return;
        }
        var L = s.L;
        var top = lua_gettop(L);
        beat.PushTo(s, L);
        lua_pushnumber(L, dt);
        lua_pushnumber(L, unscaled);
        if (s.PCall(2, 0) != LUA_OK) s.Report(s.PopErrorText(), throwing: false);
        lua_settop(L, top);
        // Last: a listener that disposed the state has it closed here.
        s.Leave();
    }

    protected override void OnDestroy() => ReleaseBeats();

    void ReleaseBeats()
    {
        _update?.Dispose();
        _late?.Dispose();
        _fixed?.Dispose();
        _update = _late = _fixed = null;
    }
}
