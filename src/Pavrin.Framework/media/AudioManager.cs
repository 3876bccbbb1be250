// All of the app's audio: one background-music player and two pooled channels ("warn" and "sound") that
// behave alike and differ only in their pools, playing lists and volumes. Pooled players end when their
// source stops sounding; the per-frame tick notices that, calls their end listeners and gives them back.
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// The audio manager: a component singleton on the <see cref="Starter"/>'s scene object that lives for the
/// whole run. Clips are loaded through <see cref="ResManager"/> (packaged by resource path, or by URL).
/// Each pooled channel holds at most <see cref="MaxSoundCount"/> players at once; a start on a full channel
/// is refused (none, or -1 with the listener called at once). End listeners of pooled players are called by
/// the tick of the frame after the clip ended (finished, stopped, disabled or failed to load), host
/// callbacks first. Volumes are passed to the sources unchecked. Needs a <see cref="Scheduler"/> when it is
/// created. Main thread only. Scripts see every public operation and <see cref="instance"/>.
/// </summary>
[LuaExpose]
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    /// <summary>Most players in use at once on each pooled channel.</summary>
    public const int MaxSoundCount = 20;

    bool _isPause;
    float _bgmVolume = 0.5f;
    float _soundVolume = 1f;
    bool _mute;
    AudioPlayer _audioBGM = null!;
    ObjectPool<AudioPlayer> _poolAudioSound = null!;
    List<AudioPlayer> _listPlayingAudioSound = null!;
    ObjectPool<AudioPlayer> _poolAudioWarn = null!;
    List<AudioPlayer> _listPlayingAudioWarn = null!;
    float _warnVolume = 1f;

    /// <summary>The live manager, or null.</summary>
    public static new AudioManager? instance => ComponentSingleton<AudioManager>.instance;

    protected override void Awake()
    {
        base.Awake();
        SceneObjectUtil.AddComponent(sceneObject, typeof(AudioListener));
        _mute = false;
        _isPause = false;
        _bgmVolume = 0.5f;
        _soundVolume = 1f;
        _warnVolume = 1f;
        _audioBGM = new AudioPlayer();
        _audioBGM.Retain(sceneObject);
        _audioBGM.SetMute(_mute);
        _audioBGM.SetLoop(true);
        _audioBGM.SetVolume(0.5f);
        _poolAudioSound = new ObjectPool<AudioPlayer>(MaxSoundCount);
        _listPlayingAudioSound = new List<AudioPlayer>(MaxSoundCount);
        _poolAudioWarn = new ObjectPool<AudioPlayer>(MaxSoundCount);
        _listPlayingAudioWarn = new List<AudioPlayer>(MaxSoundCount);
        var scheduler = Scheduler.instance
            ?? throw new InvalidOperationException("the audio manager needs a Scheduler; add one before it");
        scheduler.AddFrameListener(1, OnTick, 0);
    }

    /// <summary>Stops the background music and gives back every sound and warn player without calling
    /// their listeners.</summary>
    public void Clear()
    {
        _audioBGM.Stop();
        for (var i = _listPlayingAudioSound.Count - 1; i >= 0; i--)
        {
            ReleaseAudioSound(_listPlayingAudioSound[i]);
            _listPlayingAudioSound.RemoveAt(i);
        }
        for (var i = _listPlayingAudioWarn.Count - 1; i >= 0; i--)
        {
            ReleaseAudioWarn(_listPlayingAudioWarn[i]);
            _listPlayingAudioWarn.RemoveAt(i);
        }
    }

    /// <summary>Sets the engine's global audio pause (<see cref="AudioListener.pause"/>) when the value changes.</summary>
    public void SetIsPause(bool isPause)
    {
        if (isPause == _isPause) return;
        _isPause = isPause;
        AudioListener.pause = isPause;
    }

    public void SetBGMVolume(float volume)
    {
        if (!Changed(_bgmVolume, volume)) return;
        _bgmVolume = volume;
        _audioBGM.SetVolume(volume);
    }

    /// <summary>Sets the warn channel's volume and gives it to every playing warn player (single-player
    /// overrides included); the same value as now changes nothing.</summary>
    public void SetWarnVolume(float volume)
    {
        if (!Changed(_warnVolume, volume)) return;
        _warnVolume = volume;
        foreach (var player in _listPlayingAudioWarn) player.SetVolume(volume);
    }

    /// <summary>As <see cref="SetWarnVolume"/> on the sound channel.</summary>
    public void SetSoundVolume(float volume)
    {
        if (!Changed(_soundVolume, volume)) return;
        _soundVolume = volume;
        foreach (var player in _listPlayingAudioSound) player.SetVolume(volume);
    }

    /// <summary>Mutes or unmutes the background music and every playing player; later players take it too.</summary>
    public void SetMute(bool mute)
    {
        if (mute == _mute) return;
        _mute = mute;
        _audioBGM.SetMute(mute);
        foreach (var player in _listPlayingAudioSound) player.SetMute(mute);
        foreach (var player in _listPlayingAudioWarn) player.SetMute(mute);
    }

    /// <summary>Disabling stops the background music; enabling starts its clip again from the beginning.</summary>
    public void SetBGMEnalbe(bool enable) => _audioBGM.SetEnable(enable);

    /// <summary>Enables or disables the playing warn players. Not remembered: players started later are
    /// enabled. A disabled player ends at the next tick, which calls its listeners.</summary>
    public void SetWranEnable(bool enable)
    {
        foreach (var player in _listPlayingAudioWarn) player.SetEnable(enable);
    }

    /// <summary>As <see cref="SetWranEnable"/> on the sound channel.</summary>
    public void SetSoundEnable(bool enable)
    {
        foreach (var player in _listPlayingAudioSound) player.SetEnable(enable);
    }

    /// <summary>Plays the packaged clip at <paramref name="path"/> as looping background music; the path
    /// already playing or loading goes on without a restart.</summary>
    public void PlayBGM(string path) => _audioBGM.Play(path);

    /// <summary>Stops the background music when it is playing <paramref name="path"/>.</summary>
    public void StopBGM(string path)
    {
        var current = _audioBGM.GetAudioPath();
        if (!string.IsNullOrEmpty(current) && current == path) _audioBGM.Stop();
    }

    /// <summary>Starts the packaged clip on the warn channel; null when the channel is full.</summary>
    public AudioPlayer? PlayWarn(string path, bool isLoop) => Start(Warn, path, isLoop, remote: false);

    /// <summary>Starts the clip with a host end listener; returns its playing-list index, or -1 (the channel
    /// is full, and the listener has been called).</summary>
    public int PlayWarn(string path, Action callback, bool isLoop) => Start(Warn, path, isLoop, remote: false, callback);

    /// <summary>Starts the clip with a script end listener called as <c>callback(callObject)</c>; the index or -1.</summary>
    public int PlayWarn(string path, LuaFunction callback, LuaTable? callObject, bool isLoop) =>
        Start(Warn, path, isLoop, remote: false, callback, callObject);

    public AudioPlayer? PlaySound(string path, bool isLoop) => Start(Sound, path, isLoop, remote: false);

    public int PlaySound(string path, Action callback, bool isLoop) => Start(Sound, path, isLoop, remote: false, callback);

    public int PlaySound(string path, LuaFunction callback, LuaTable? callObject, bool isLoop) =>
        Start(Sound, path, isLoop, remote: false, callback, callObject);

    /// <summary>As <see cref="PlayWarn(string, bool)"/> with the clip downloaded from the URL <paramref name="path"/>.</summary>
    public AudioPlayer? PlayUrlWarn(string path, bool isLoop) => Start(Warn, path, isLoop, remote: true);

    public int PlayUrlWarn(string path, Action callback, bool isLoop) => Start(Warn, path, isLoop, remote: true, callback);

    public int PlayUrlWarn(string path, LuaFunction callback, LuaTable? callObject, bool isLoop) =>
        Start(Warn, path, isLoop, remote: true, callback, callObject);

    public AudioPlayer? PlayUrlSound(string path, bool isLoop) => Start(Sound, path, isLoop, remote: true);

    public int PlayUrlSound(string path, Action callback, bool isLoop) => Start(Sound, path, isLoop, remote: true, callback);

    public int PlayUrlSound(string path, LuaFunction callback, LuaTable? callObject, bool isLoop) =>
        Start(Sound, path, isLoop, remote: true, callback, callObject);

    /// <summary>Stops the warn players of <paramref name="path"/> that have no end listener; players with a
    /// listener keep sounding. A stopped player is given back by the next tick.</summary>
    public void StopWarn(string path) => StopByPath(_listPlayingAudioWarn, path, null, null, null);

    /// <summary>Removes <paramref name="callback"/> from the warn players of <paramref name="path"/> (never
    /// calling it), then stops those left without a listener.</summary>
    public void StopWarn(string path, Action callback) => StopByPath(_listPlayingAudioWarn, path, callback, null, null);

    public void StopWarn(string path, LuaFunction callback, LuaTable? callObject) =>
        StopByPath(_listPlayingAudioWarn, path, null, callback, callObject);

    public void StopSound(string path) => StopByPath(_listPlayingAudioSound, path, null, null, null);

    public void StopSound(string path, Action callback) => StopByPath(_listPlayingAudioSound, path, callback, null, null);

    public void StopSound(string path, LuaFunction callback, LuaTable? callObject) =>
        StopByPath(_listPlayingAudioSound, path, null, callback, callObject);

    /// <summary>Overrides the volume of the warn player at <paramref name="index"/> of the playing list; an
    /// index outside the list is ignored. Indices move down when an earlier player is given back.</summary>
    public void SetSingleWarnVolume(int index, float volume)
    {
        if (index >= 0 && index < _listPlayingAudioWarn.Count) _listPlayingAudioWarn[index].SetVolume(volume);
    }

    public void SetSingleSoundVolume(int index, float volume)
    {
        if (index >= 0 && index < _listPlayingAudioSound.Count) _listPlayingAudioSound[index].SetVolume(volume);
    }

    /// <summary>Gives the warn player at <paramref name="index"/> the channel volume again.</summary>
    public void RevertSingleWarnVolume(int index)
    {
        if (index >= 0 && index < _listPlayingAudioWarn.Count) _listPlayingAudioWarn[index].SetVolume(_warnVolume);
    }

    public void RevertSingleSoundVolume(int index)
    {
        if (index >= 0 && index < _listPlayingAudioSound.Count) _listPlayingAudioSound[index].SetVolume(_soundVolume);
    }

    /// <summary>The per-frame tick: every pooled player that no longer plays has its listeners called and
    /// goes back to its pool, the latest started first. The background music is not looked at.</summary>
    internal void OnTick(float deltaTime)
    {
        for (var i = _listPlayingAudioSound.Count - 1; i >= 0; i--)
        {
            // A listener may start or clear sounds, so the list is checked again before each step.
            if (i >= _listPlayingAudioSound.Count) continue;
            var player = _listPlayingAudioSound[i];
            if (player.IsPlaying()) continue;
            if (!EndedAfterCallback(player)) continue;
            ReleaseAudioSound(player);
            _listPlayingAudioSound.Remove(player);
        }
        for (var i = _listPlayingAudioWarn.Count - 1; i >= 0; i--)
        {
            if (i >= _listPlayingAudioWarn.Count) continue;
            var player = _listPlayingAudioWarn[i];
            if (player.IsPlaying()) continue;
            if (!EndedAfterCallback(player)) continue;
            ReleaseAudioWarn(player);
            _listPlayingAudioWarn.Remove(player);
        }
    }

    // Calls the listeners of an ended player; false when one of them gave the player back already (by
    // Clear), so it must not be given back twice, nor the clip it may have been taken for since be cut.
    bool EndedAfterCallback(AudioPlayer player)
    {
        var taken = player.takenCount;
        player.InvokeCallback();
        return player.isTaken && player.takenCount == taken;
    }

    internal void ReleaseAudioSound(AudioPlayer audioSound) => Release(_poolAudioSound, audioSound);

    internal void ReleaseAudioWarn(AudioPlayer audioSound) => Release(_poolAudioWarn, audioSound);

    /// <summary>Stops a player of a stop by path when no listener is left and it is still playing.</summary>
    internal static void CheckStopSound(AudioPlayer audioPlayer)
    {
        if (!audioPlayer.HasListener() && audioPlayer.IsPlaying()) audioPlayer.Stop();
    }

    static void Release(ObjectPool<AudioPlayer> pool, AudioPlayer player)
    {
        if (player.GetAudioPath() != null) player.Stop();
        pool.Release(player);
    }

    // The channels, named for the start operations.
    readonly record struct Channel(ObjectPool<AudioPlayer> pool, List<AudioPlayer> playing, float volume);

    Channel Sound => new(_poolAudioSound, _listPlayingAudioSound, _soundVolume);

    Channel Warn => new(_poolAudioWarn, _listPlayingAudioWarn, _warnVolume);

    AudioPlayer? Start(Channel channel, string path, bool isLoop, bool remote)
    {
        if (channel.pool.IsUpToMax()) return null;
        var player = channel.pool.Retain(sceneObject);
        player.SetMute(_mute);
        player.SetVolume(channel.volume);
        player.SetLoop(isLoop);
        if (remote) player.PlayUrl(path);
        else player.Play(path);
        channel.playing.Add(player);
        return player;
    }

    int Start(Channel channel, string path, bool isLoop, bool remote, Action callback)
    {
        var player = Start(channel, path, isLoop, remote);
        if (player == null)
        {
            callback?.Invoke();
            return -1;
        }
        var index = channel.playing.IndexOf(player);
        player.AddListener(callback);
        return index;
    }

    int Start(Channel channel, string path, bool isLoop, bool remote, LuaFunction callback, LuaTable? callObject)
    {
        var player = Start(channel, path, isLoop, remote);
        if (player == null)
        {
            new LuaListener(callback, callObject, []).Invoke();
            return -1;
        }
        var index = channel.playing.IndexOf(player);
        player.AddListener(callback, callObject);
        return index;
    }

    static void StopByPath(List<AudioPlayer> playing, string path, Action? callback, LuaFunction? luaCallback, LuaTable? callObject)
    {
        foreach (var player in playing)
        {
            if (player.GetAudioPath() != path) continue;
            if (callback != null) player.RemoveListener(callback);
            if (luaCallback != null) player.RemoveListener(luaCallback, callObject);
            CheckStopSound(player);
        }
    }

    static bool Changed(float stored, float value) => Math.Abs(stored - value) > float.Epsilon;
}
