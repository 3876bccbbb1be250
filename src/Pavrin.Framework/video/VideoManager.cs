// The app's video playback for the scripts: up to ten videos at once over pooled players, each shown full
// screen on the main camera, over the lowest UI layer, into a caller's render texture or on a caller's
// material, from a packaged clip or a URL. End listeners belong to a path, not to a player: the first
// video of a path that ends calls (and empties) them all. The per-frame tick ends players whose video ran
// out, was stopped or could not be played, and reveals loading ones once they show their second picture.
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// The video manager: a component singleton on the <see cref="Starter"/>'s scene object that lives for the
/// whole run; it needs a <see cref="Scheduler"/> when it is created. The start operations return false (or,
/// with a listener, call the path's listeners at once) when <see cref="MaxVideoCount"/> videos play.
/// Listeners are host callbacks without arguments or script functions called as <c>fn(self)</c>, host
/// callbacks first, in order of adding, without a duplicate check. <see cref="SetIsPause"/> holds every
/// playing video and its sound, and lets them go on. Main thread only. Scripts see every public operation
/// and <see cref="instance"/>.
/// </summary>
[LuaExpose]
public sealed class VideoManager : ComponentSingleton<VideoManager>
{
    /// <summary>Most videos playing at once; also the playing list's initial capacity.</summary>
    public const int MaxVideoCount = 10;

    bool _isPause;
    float _volume = 1f;
    bool _mute;
    ObjectPool<PavVideoPlayer> _poolVideoPlayer = null!;
    List<PavVideoPlayer> _listPlayingVideoPlayer = null!;
    Dictionary<string, List<Action>> _mapPath2hostListener = null!;
    Dictionary<string, List<LuaListener>> _mapPath2luaListener = null!;

    /// <summary>The live manager, or null.</summary>
    public static new VideoManager? instance => ComponentSingleton<VideoManager>.instance;

    /// <summary>The players started and not yet given back, in start order.</summary>
    internal IReadOnlyList<PavVideoPlayer> playingPlayers => _listPlayingVideoPlayer;

    internal ObjectPool<PavVideoPlayer> pool => _poolVideoPlayer;

    protected override void Awake()
    {
        base.Awake();
        _mute = false;
        _isPause = false;
        _volume = 1f;
        _poolVideoPlayer = new ObjectPool<PavVideoPlayer>(MaxVideoCount);
        _listPlayingVideoPlayer = new List<PavVideoPlayer>(MaxVideoCount);
        _mapPath2hostListener = new Dictionary<string, List<Action>>();
        _mapPath2luaListener = new Dictionary<string, List<LuaListener>>();
        var scheduler = Scheduler.instance
            ?? throw new InvalidOperationException("the video manager needs a Scheduler; add one before it");
        scheduler.AddFrameListener(1, OnTick, 0);
    }

    static Camera? MainCamera() => Camera.main;

    public bool PlayFullScreenVideoFile(string path) => Start(path, PavVideoRenderMode.Overlay, false, [MainCamera()]);

    public void PlayFullScreenVideoFile(string path, Action callback) =>
        StartWith(path, callback, () => PlayFullScreenVideoFile(path));

    public void PlayFullScreenVideoFile(string path, LuaFunction callback, LuaTable? callObject) =>
        StartWith(path, callback, callObject, () => PlayFullScreenVideoFile(path));

    public bool PlaySceneVideoFile(string path) => Start(path, PavVideoRenderMode.SceneMovie, false, []);

    public void PlaySceneVideoFile(string path, Action callback) => StartWith(path, callback, () => PlaySceneVideoFile(path));

    public void PlaySceneVideoFile(string path, LuaFunction callback, LuaTable? callObject) =>
        StartWith(path, callback, callObject, () => PlaySceneVideoFile(path));

    public bool PlayTextureVideoFile(string path, RenderTexture texture) =>
        Start(path, PavVideoRenderMode.RenderTexture, false, [texture]);

    public void PlayTextureVideoFile(string path, RenderTexture texture, Action callback) =>
        StartWith(path, callback, () => PlayTextureVideoFile(path, texture));

    public void PlayTextureVideoFile(string path, RenderTexture texture, LuaFunction callback, LuaTable? callObject) =>
        StartWith(path, callback, callObject, () => PlayTextureVideoFile(path, texture));

    public bool PlayMaterialVideoFile(string path, Material material) =>
        Start(path, PavVideoRenderMode.Material, false, [material]);

    public void PlayMaterialVideoFile(string path, Material material, Action callback) =>
        StartWith(path, callback, () => PlayMaterialVideoFile(path, material));

    public void PlayMaterialVideoFile(string path, Material material, LuaFunction callback, LuaTable? callObject) =>
        StartWith(path, callback, callObject, () => PlayMaterialVideoFile(path, material));

    public bool PlayFullScreenVideoUrl(string path) => Start(path, PavVideoRenderMode.Overlay, true, [MainCamera()]);

    public void PlayFullScreenVideoUrl(string path, Action callback) =>
        StartWith(path, callback, () => PlayFullScreenVideoUrl(path));

    public void PlayFullScreenVideoUrl(string path, LuaFunction callback, LuaTable? callObject) =>
        StartWith(path, callback, callObject, () => PlayFullScreenVideoUrl(path));

    public bool PlaySceneVideoUrl(string path) => Start(path, PavVideoRenderMode.SceneMovie, true, []);

    public void PlaySceneVideoUrl(string path, Action callback) => StartWith(path, callback, () => PlaySceneVideoUrl(path));

    public void PlaySceneVideoUrl(string path, LuaFunction callback, LuaTable? callObject) =>
        StartWith(path, callback, callObject, () => PlaySceneVideoUrl(path));

    public bool PlayTextureVideoUrl(string path, RenderTexture texture) =>
        Start(path, PavVideoRenderMode.RenderTexture, true, [texture]);

    public void PlayTextureVideoUrl(string path, RenderTexture texture, Action callback) =>
        StartWith(path, callback, () => PlayTextureVideoUrl(path, texture));

    public void PlayTextureVideoUrl(string path, RenderTexture texture, LuaFunction callback, LuaTable? callObject) =>
        StartWith(path, callback, callObject, () => PlayTextureVideoUrl(path, texture));

    /// <summary>Stops the first playing video of <paramref name="path"/> (in start order) and drops the
    /// path's listeners without calling them. Other videos of the path go on.</summary>
    public void StopVideo(string path)
    {
        foreach (var player in _listPlayingVideoPlayer)
        {
            if (player.GetVideoPath() != path) continue;
            _mapPath2hostListener.Remove(path);
            _mapPath2luaListener.Remove(path);
            player.Stop();
            return;
        }
    }

    /// <summary>Removes the first host listener of <paramref name="path"/> equal to <paramref name="callback"/>,
    /// never calling it; the video stops when the path has no listener left. A path without host listeners
    /// is left alone.</summary>
    public void StopVideo(string path, Action callback)
    {
        if (!_mapPath2hostListener.TryGetValue(path, out var list)) return;
        var i = list.FindIndex(l => CallbackIdentity.AreSame(l, callback));
        if (i >= 0) list.RemoveAt(i);
        CheckStopVideo(path);
    }

    /// <summary>As <see cref="StopVideo(string, Action)"/> for a script listener of that function and table.</summary>
    public void StopVideo(string path, LuaFunction callback, LuaTable? callObject)
    {
        if (!_mapPath2luaListener.TryGetValue(path, out var list)) return;
        var i = list.FindIndex(l => l.Equals(callback, callObject));
        if (i >= 0)
        {
            list[i].Dispose();
            list.RemoveAt(i);
        }
        CheckStopVideo(path);
    }

    /// <summary>Ends every playing video, the latest started first, calling the listeners of each path
    /// that still plays.</summary>
    public void Clear()
    {
        for (var i = _listPlayingVideoPlayer.Count - 1; i >= 0; i--)
        {
            if (i >= _listPlayingVideoPlayer.Count) continue;
            var player = _listPlayingVideoPlayer[i];
            _listPlayingVideoPlayer.RemoveAt(i);
            ReleaseVideoPlayer(player);
        }
    }

    /// <summary>Sets the volume of every player's sound (packaged clips); players started later take it.
    /// The same value as now changes nothing.</summary>
    public void SetVolume(float volume)
    {
        if (Math.Abs(volume - _volume) <= float.Epsilon) return;
        _volume = volume;
        foreach (var player in _listPlayingVideoPlayer) player.SetVolume(volume);
    }

    /// <summary>Mutes or unmutes every player's sound (packaged clips); players started later take it.</summary>
    public void SetMute(bool mute)
    {
        if (mute == _mute) return;
        _mute = mute;
        foreach (var player in _listPlayingVideoPlayer) player.SetMute(mute);
    }

    /// <summary>Holds every playing video and its sound where they are (true), or lets them go on (false).
    /// A held video keeps counting as playing, so it is not ended; videos started while held start held.</summary>
    public void SetIsPause(bool isPause)
    {
        if (isPause == _isPause) return;
        _isPause = isPause;
        foreach (var player in _listPlayingVideoPlayer) player.SetPause(isPause);
    }

    bool Start(string path, PavVideoRenderMode mode, bool isUrl, object?[] args)
    {
        if (_poolVideoPlayer.IsUpToMax()) return false;
        var player = _poolVideoPlayer.Retain(sceneObject);
        player.SetMute(_mute);
        player.SetVolume(_volume);
        player.SetRenderMode(mode);
        player.SetIsUrl(isUrl);
        player.SetPause(_isPause);
        player.Play(path, args);
        _listPlayingVideoPlayer.Add(player);
        return true;
    }

    void StartWith(string path, Action callback, Func<bool> start)
    {
        if (!_mapPath2hostListener.TryGetValue(path, out var list))
            _mapPath2hostListener[path] = list = new List<Action>();
        list.Add(callback);
        if (!start()) InvokeVideoListener(path);
    }

    void StartWith(string path, LuaFunction callback, LuaTable? callObject, Func<bool> start)
    {
        if (!_mapPath2luaListener.TryGetValue(path, out var list))
            _mapPath2luaListener[path] = list = new List<LuaListener>();
        list.Add(new LuaListener(callback, callObject, []));
        if (!start()) InvokeVideoListener(path);
    }

    /// <summary>The per-frame tick, over the playing list from the latest: a player no longer playing is
    /// given back (its path's listeners called when it still has a path); a loading one that has shown two
    /// pictures is told it is prepared.</summary>
    internal void OnTick(float deltaTime)
    {
        for (var i = _listPlayingVideoPlayer.Count - 1; i >= 0; i--)
        {
            // A listener may start, stop or clear videos: the list is checked again before each step.
            if (i >= _listPlayingVideoPlayer.Count) continue;
            var player = _listPlayingVideoPlayer[i];
            if (!player.IsPlaying())
            {
                _listPlayingVideoPlayer.RemoveAt(i);
                ReleaseVideoPlayer(player);
            }
            else if (player.IsLoading && player.GetFrame() > 1) player.Prepared();
        }
    }

    internal void ReleaseVideoPlayer(PavVideoPlayer videoPlayer)
    {
        var path = videoPlayer.GetVideoPath();
        if (path != null) videoPlayer.Stop();
        _poolVideoPlayer.Release(videoPlayer);
        if (path != null) InvokeVideoListener(path);
    }

    /// <summary>Calls the host listeners of <paramref name="path"/>, then its script listeners, in order,
    /// and empties both lists (they stay in the maps). A host listener that throws is logged.</summary>
    internal void InvokeVideoListener(string path)
    {
        if (_mapPath2hostListener.TryGetValue(path, out var hosts) && hosts.Count > 0)
        {
            var calls = hosts.ToArray();
            hosts.Clear();
            foreach (var callback in calls)
            {
                try { callback(); }
                catch (Exception e) { Log.Error("Error invoking callback: " + e.Message); }
            }
        }
        if (_mapPath2luaListener.TryGetValue(path, out var scripts) && scripts.Count > 0)
        {
            var calls = scripts.ToArray();
            scripts.Clear();
            foreach (var listener in calls) listener.Invoke();
        }
    }

    internal void CheckStopVideo(string path)
    {
        var count = (_mapPath2hostListener.TryGetValue(path, out var hosts) ? hosts.Count : 0)
            + (_mapPath2luaListener.TryGetValue(path, out var scripts) ? scripts.Count : 0);
        if (count <= 0) StopVideo(path);
    }
}
