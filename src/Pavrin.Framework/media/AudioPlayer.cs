using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// One player of the <see cref="AudioManager"/>: an engine audio source on the manager's scene object, the
/// resource handle of the clip it plays (retained while held) and the listeners waiting for the clip's end.
/// The player itself never calls its listeners; the manager's tick does (<see cref="InvokeCallback"/>) once
/// the player reads as not playing. Main thread only.
/// </summary>
public sealed class AudioPlayer : IPoolable, IDisposable
{
    AudioSource? _audioSource;
    string? _pathAudio;
    PavResource? _resource;
    bool _enable;
    bool _isLoading;
    readonly List<Action> _listHostListener = new();
    readonly List<LuaListener> _listLuaListener = new();

    /// <summary>How many times the player has been taken; a change tells that it was given back and taken
    /// again in between.</summary>
    internal int takenCount { get; private set; }

    /// <summary>True from <see cref="Retain"/> until <see cref="Release"/>.</summary>
    internal bool isTaken { get; private set; }

    /// <summary>Whether the source may sound; see <see cref="SetEnable"/>.</summary>
    internal bool isEnable => _enable;

    /// <summary>The source this player drives, once taken; null before the first <see cref="Retain"/>.</summary>
    internal AudioSource? audioSource => _audioSource;

    /// <summary>Takes the player for use: enabled, with its source (made on <paramref name="args"/>[0], a
    /// <see cref="SceneObject"/>, the first time; enabled again afterwards).</summary>
    public void Retain(params object?[] args)
    {
        takenCount++;
        isTaken = true;
        _enable = true;
        if (_audioSource != null)
        {
            _audioSource.enabled = true;
            return;
        }
        var host = args is [SceneObject sceneObject, ..] ? sceneObject
            : throw new ArgumentException("an audio player is taken with the scene object that carries its source", nameof(args));
        _audioSource = host.AddComponent<AudioSource>();
    }

    /// <summary>Gives the player back: no listeners, disabled, its source disabled. The caller has stopped it.</summary>
    public void Release()
    {
        _listHostListener.Clear();
        _listLuaListener.Clear();
        isTaken = false;
        _enable = false;
        if (_audioSource != null) _audioSource.enabled = false;
    }

    /// <summary>Destroys the source component (at the end of the frame).</summary>
    public void Dispose()
    {
        if (_audioSource != null) EngineObject.Destroy(_audioSource);
        _audioSource = null;
    }

    /// <summary>Plays the packaged clip at <paramref name="pathAudio"/> (a resource path). The same path as
    /// the current one changes nothing: a clip that is loading or sounding goes on. A clip already loaded
    /// starts before this returns; otherwise when its handle completes.</summary>
    public void Play(string pathAudio) => Load(pathAudio, ResStorageType.Local);

    /// <summary>As <see cref="Play"/>, with the clip downloaded from the URL <paramref name="pathAudio"/>.</summary>
    public void PlayUrl(string pathAudio) => Load(pathAudio, ResStorageType.Remote);

    void Load(string pathAudio, ResStorageType storageType)
    {
        if (pathAudio == _pathAudio) return;
        Stop();
        _pathAudio = pathAudio;
        _isLoading = true;
        ResManager.instance.Load(pathAudio, storageType, OnAudioLoaded);
    }

    /// <summary>Stops the source, drops the clip, cancels a pending load and releases the held handle.
    /// Listeners stay.</summary>
    public void Stop()
    {
        if (_audioSource != null)
        {
            _audioSource.Stop();
            _audioSource.clip = null;
        }
        if (!string.IsNullOrEmpty(_pathAudio))
        {
            ResManager.instance.Cancel(_pathAudio, OnAudioLoaded);
            _pathAudio = null;
        }
        _isLoading = false;
        if (_resource != null)
        {
            _resource.Release();
            _resource = null;
        }
    }

    /// <summary>The resource path or URL of the current clip; null when idle.</summary>
    public string? GetAudioPath() => _pathAudio;

    /// <summary>True while the clip loads, then while the source plays. A finished, stopped, disabled or
    /// failed clip reads false.</summary>
    public bool IsPlaying() => _isLoading || (_audioSource?.isPlaying ?? false);

    public void SetVolume(float volume)
    {
        if (_audioSource != null) _audioSource.volume = volume;
    }

    public void SetMute(bool mute)
    {
        if (_audioSource != null) _audioSource.mute = mute;
    }

    public void SetLoop(bool loop)
    {
        if (_audioSource != null) _audioSource.loop = loop;
    }

    /// <summary>Lets the source sound or not. Disabling stops a playing clip; enabling starts the clip on the
    /// source from its beginning. The same value as now changes nothing.</summary>
    public void SetEnable(bool enable)
    {
        if (_enable == enable) return;
        _enable = enable;
        UpdateSourceEnable();
    }

    public bool HasListener() => _listHostListener.Count > 0 || _listLuaListener.Count > 0;

    /// <summary>Adds an end listener; one equal to a listener already there (a script function handed in as a
    /// callback again included) is ignored.</summary>
    public void AddListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (HostIndex(callback) >= 0 || ScriptIndex(callback) >= 0) return;
        _listHostListener.Add(callback);
    }

    /// <summary>Adds a script end listener, called as <c>callback(callObject)</c> (or <c>callback()</c>
    /// without a table); the same function and table as a listener already there is ignored, also when that
    /// one came as a host callback made from them.</summary>
    public void AddListener(LuaFunction callback, LuaTable? callObject)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (ContainsListener(callback, callObject) >= 0 || HostIndex(callback, callObject) >= 0) return;
        _listLuaListener.Add(new LuaListener(callback, callObject, []));
    }

    /// <summary>Removes the listener equal to <paramref name="callback"/>. A script function reaches the host
    /// as a new callback each time it is handed in: it still names the listener it was added as, in either
    /// form.</summary>
    public void RemoveListener(Action? callback)
    {
        var i = HostIndex(callback);
        if (i >= 0)
        {
            _listHostListener.RemoveAt(i);
            return;
        }
        i = ScriptIndex(callback);
        if (i >= 0) _listLuaListener.RemoveAt(i);
    }

    /// <summary>Removes the listener of that function and table, in either form.</summary>
    public void RemoveListener(LuaFunction? callback, LuaTable? callObject)
    {
        var i = ContainsListener(callback, callObject);
        if (i >= 0)
        {
            _listLuaListener.RemoveAt(i);
            return;
        }
        i = HostIndex(callback, callObject);
        if (i >= 0) _listHostListener.RemoveAt(i);
    }

    public void RemoveAllListener()
    {
        _listHostListener.Clear();
        _listLuaListener.Clear();
    }

    /// <summary>Calls every host listener present at the start in order of adding, then every script
    /// listener, then forgets those. One removed before its turn is not called. Listeners added during the
    /// calls stay, and so do all of a player given back and taken again by a listener (<see
    /// cref="AudioManager.Clear"/> then a start): they belong to its next clip. A host listener that throws
    /// is logged and the others are still called.</summary>
    public void InvokeCallback()
    {
        var taken = takenCount;
        var hosts = _listHostListener.ToArray();
        var scripts = _listLuaListener.ToArray();
        foreach (var host in hosts)
        {
            if (takenCount != taken || !ContainsSame(_listHostListener, host)) continue;
            try { host(); }
            catch (Exception e) { Log.Error("Error invoking callback: " + e.Message); }
        }
        foreach (var script in scripts)
        {
            if (takenCount != taken || !ContainsSame(_listLuaListener, script)) continue;
            script.Invoke();
        }
        if (takenCount != taken) return;
        _listHostListener.RemoveAll(h => Array.Exists(hosts, x => ReferenceEquals(x, h)));
        _listLuaListener.RemoveAll(l => Array.Exists(scripts, x => ReferenceEquals(x, l)));
    }

    static bool ContainsSame<T>(List<T> list, T item) where T : class
    {
        foreach (var x in list)
            if (ReferenceEquals(x, item)) return true;
        return false;
    }

    void OnAudioLoaded(PavResource resource)
    {
        _isLoading = false;
        if (!string.IsNullOrEmpty(resource.error))
        {
            Stop();
            return;
        }
        var clip = ClipOf(resource);
        if (clip == null)
        {
            Stop();
            return;
        }
        _resource = resource;
        resource.Retain();
        if (_audioSource != null) _audioSource.clip = clip;
        UpdateSourceEnable();
    }

    // The resource layer delivers encoded audio; it is decoded here, once per asset. Bytes that do not
    // decode fail the handle, so every player waiting on it ends and the next request loads it again.
    static AudioClip? ClipOf(PavResource resource)
    {
        try
        {
            switch (resource.GetAsset())
            {
                case AudioClip clip when !clip.isDestroyed: return clip;
                case AudioClipData data: return AudioClip.FromData(data);
            }
            resource.SetError("can not load asset, url: " + resource.url + ", the resource holds no audio clip");
        }
        catch (Exception e) when (e is AudioDecodeException or ObjectDisposedException)
        {
            resource.SetError("can not load asset, url: " + resource.url + ", " + e.Message);
        }
        return null;
    }

    void UpdateSourceEnable()
    {
        if (_audioSource == null) return;
        var playing = _audioSource.isPlaying;
        if (_enable && !playing) _audioSource.Play();
        else if (!_enable && playing) _audioSource.Stop();
    }

    int ContainsListener(LuaFunction? callback, LuaTable? callObject) =>
        _listLuaListener.FindIndex(l => l.Equals(callback, callObject));

    int HostIndex(Action? callback) => _listHostListener.FindIndex(d => CallbackIdentity.AreSame(d, callback));

    // A host listener made from that script function and table.
    int HostIndex(LuaFunction? callback, LuaTable? callObject) =>
        callback == null ? -1 : _listHostListener.FindIndex(d => CallbackIdentity.Wraps(d, callback, callObject));

    // The script listener of the function and table a host callback was made from.
    int ScriptIndex(Action? callback) =>
        CallbackIdentity.ScriptOf(callback) is var (function, self) ? ContainsListener(function, self) : -1;
}
