using Engine;

namespace Framework;

/// <summary>
/// One pooled player of the <see cref="VideoManager"/>: while taken, an engine <see cref="VideoPlayer"/> and
/// an <see cref="AudioSource"/> on the manager's scene object, and the presentation of the current play.
/// A packaged clip is found by its asset path at once, through the path catalog and its bundle (the clip's
/// handle is held while it plays), and its sound goes through the audio source, so the player's volume and
/// mute apply; a URL video's sound goes straight into the mix. A clip that cannot be found, and a video
/// that cannot be played, logs an error naming it and ends the loading at once, so the manager's next
/// tick ends the player as if the video had run out. Main thread only.
/// </summary>
public sealed class PavVideoPlayer : IPoolable, IDisposable
{
    VideoPlayer? _videoPlayer;
    AudioSource? _audioSource;
    string? _pathVideo;
    bool _enable;
    bool _isLoading;
    readonly ushort _audioTrackIndex = 0;
    bool _isUrl;
    PavVideoRenderMode _renderMode;
    IPavVideoRenderMode? _renderer;
    object?[] _playArgs = [];
    bool _isPause;
    PavResource? _resource;
    VideoClip? _clip;

    /// <summary>True from <see cref="Play"/> until <see cref="Prepared"/>, a stop or a failure.</summary>
    public bool IsLoading => _isLoading;

    /// <summary>The engine player while taken.</summary>
    public VideoPlayer? videoPlayer => _videoPlayer;

    /// <summary>The audio source while taken.</summary>
    public AudioSource? audioSource => _audioSource;

    public PavVideoRenderMode renderMode => _renderMode;

    public bool isUrl => _isUrl;

    /// <summary>The presentation of the current play, or none.</summary>
    public IPavVideoRenderMode? renderer => _renderer;

    /// <summary>The mode arguments of the current play.</summary>
    public object?[] playArgs => _playArgs;

    /// <summary>Takes the player for use: the engine components are added to <c>args[0]</c>, a scene object.</summary>
    public void Retain(params object?[] args)
    {
        _enable = true;
        var host = args is [SceneObject sceneObject, ..] ? sceneObject
            : throw new ArgumentException("a video player is taken with the scene object that carries its components", nameof(args));
        _videoPlayer = host.AddComponent<VideoPlayer>();
        _audioSource = host.AddComponent<AudioSource>();
        _videoPlayer.aspectRatio = VideoAspectRatio.FitVertically;
        _videoPlayer.playOnAwake = false;
        _videoPlayer.waitForFirstFrame = false;
        _videoPlayer.prepareCompleted += OnVideoPrepared;
        _videoPlayer.errorReceived += OnVideoError;
    }

    /// <summary>Gives the player back: its components are destroyed.</summary>
    public void Release()
    {
        _enable = false;
        if (_videoPlayer != null)
        {
            _videoPlayer.prepareCompleted -= OnVideoPrepared;
            _videoPlayer.errorReceived -= OnVideoError;
        }
        Dispose();
        _isUrl = false;
        _isPause = false;
    }

    /// <summary>Destroys both engine components.</summary>
    public void Dispose()
    {
        if (_videoPlayer != null) EngineObject.Destroy(_videoPlayer);
        if (_audioSource != null) EngineObject.Destroy(_audioSource);
        _videoPlayer = null;
        _audioSource = null;
    }

    /// <summary>Plays the video at <paramref name="pathVideo"/> (a clip's asset path, or a URL after
    /// <see cref="SetIsUrl"/>) with the mode arguments <paramref name="args"/>. The path already playing
    /// goes on: nothing restarts, whatever the mode or URL flag say now.</summary>
    public void Play(string pathVideo, object?[] args)
    {
        if (pathVideo == _pathVideo) return;
        Stop();
        _pathVideo = pathVideo;
        _playArgs = args ?? [];
        _isLoading = true;
        _renderer = PavVideoRenderModeFactory.CreateRenderMode(_renderMode);
        _renderer.Init(_playArgs);
        if (_videoPlayer == null) return;
        if (!_isUrl)
        {
            LoadVideoInResource();
            return;
        }
        _videoPlayer.source = VideoSource.Url;
        _videoPlayer.url = pathVideo;
        _videoPlayer.audioOutputMode = VideoAudioOutputMode.Direct;
        UpdatePlayerEnable();
    }

    void LoadVideoInResource()
    {
        var vp = _videoPlayer!;
        var path = _pathVideo!;
        PavResource? loaded = null;
        ResManager.instance.Load(path, ResStorageType.Local, r => loaded = r, ResLoadType.Synchronize);
        string? why = loaded == null ? "it did not load at once" : loaded.error;
        if (loaded != null && string.IsNullOrEmpty(why))
        {
            _clip = loaded.GetAsset() switch
            {
                VideoClipData data => VideoClip.FromData(data),
                VideoClip clip => clip,
                _ => null,
            };
            if (_clip == null) why = "the asset holds no video";
            else _clip.name = path;
        }
        if (_clip == null)
        {
            Log.Error("video clip not found: " + path + " (" + why + ")");
            _isLoading = false;
            return;
        }
        _resource = loaded;
        _resource!.Retain();
        vp.source = VideoSource.VideoClip;
        vp.clip = _clip;
        vp.audioOutputMode = VideoAudioOutputMode.AudioSource;
        vp.EnableAudioTrack(_audioTrackIndex, true);
        vp.SetTargetAudioSource(_audioTrackIndex, _audioSource);
        UpdatePlayerEnable();
    }

    /// <summary>Stops and forgets the current video; its presentation takes its target back.</summary>
    public void Stop()
    {
        if (_renderer != null)
        {
            if (_videoPlayer != null) _renderer.Stop(_videoPlayer);
            _renderer = null;
        }
        _videoPlayer?.Stop();
        _audioSource?.Stop();
        if (_videoPlayer != null && _videoPlayer.clip != null)
        {
            _videoPlayer.clip = null;
            _videoPlayer.SetTargetAudioSource(_audioTrackIndex, null);
        }
        // The clip object was made for this play; its bytes stay the bundle's.
        if (_clip != null && _resource != null && !ReferenceEquals(_clip, _resource.GetAsset())) EngineObject.DestroyImmediate(_clip);
        _clip = null;
        _resource?.Release();
        _resource = null;
        _pathVideo = null;
        _isLoading = false;
    }

    public string? GetVideoPath() => _pathVideo;

    /// <summary>Pictures the engine player has presented of the current video.</summary>
    public long GetFrame() => _videoPlayer?.frame ?? 0;

    /// <summary>True while loading; then while the engine player plays, or is held by <see cref="SetPause"/>.</summary>
    public bool IsPlaying() =>
        _isLoading || (_videoPlayer != null && (_videoPlayer.isPlaying || (_isPause && _videoPlayer.isPaused)));

    public void SetEnable(bool enable)
    {
        if (enable == _enable) return;
        _enable = enable;
        UpdatePlayerEnable();
    }

    public void SetIsUrl(bool isUrl) => _isUrl = isUrl;

    public void SetRenderMode(PavVideoRenderMode renderMode) => _renderMode = renderMode;

    public void SetVolume(float volume)
    {
        if (_audioSource != null) _audioSource.volume = volume;
    }

    public void SetMute(bool isMute)
    {
        if (_audioSource != null) _audioSource.mute = isMute;
    }

    /// <summary>Holds the video and its sound where they are, or lets them go on. A video paused while it
    /// loads starts only once it is let go.</summary>
    public void SetPause(bool isPause)
    {
        if (isPause == _isPause) return;
        _isPause = isPause;
        if (_videoPlayer == null) return;
        if (isPause)
        {
            _videoPlayer.Pause();
            _audioSource?.Pause();
            return;
        }
        if (_videoPlayer.isPaused || (_videoPlayer.isPrepared && !_videoPlayer.isPlaying))
        {
            _videoPlayer.Play();
            if (_audioSource is { isPaused: true }) _audioSource.UnPause();
            else if (_isUrl == false && _audioSource is { isPlaying: false }) _audioSource.Play();
        }
    }

    /// <summary>Ends the loading state and lets the presentation reveal the picture.</summary>
    public void Prepared()
    {
        if (!_isLoading) return;
        _isLoading = false;
        if (_videoPlayer != null) _renderer?.OnPrepared(_videoPlayer);
    }

    void UpdatePlayerEnable()
    {
        var vp = _videoPlayer;
        if (vp == null) return;
        if (_enable && !vp.isPlaying)
        {
            _renderer?.Play(vp);
            vp.Prepare();
        }
        else if (!_enable && vp.isPlaying)
        {
            _renderer?.Stop(vp);
            vp.Stop();
            _audioSource?.Stop();
        }
    }

    void OnVideoPrepared(VideoPlayer vp)
    {
        if (_isPause) return;
        vp.Play();
        if (!_isUrl) _audioSource?.Play();
    }

    // The engine player logged what failed; the play ends at the manager's next tick.
    void OnVideoError(VideoPlayer vp, string message) => _isLoading = false;
}
