namespace Engine;

public sealed partial class VideoPlayer
{
    /// <summary>Opens the video and decodes up to its first picture; <see cref="prepareCompleted"/> fires in the
    /// update that presents it. Does nothing while a video is prepared or being prepared.</summary>
    [ScriptMember]
    public void Prepare()
    {
        if (_phase is Phase.Preparing or Phase.Prepared or Phase.Playing or Phase.Paused) return;
        Open();
    }

    /// <summary>Plays: prepares first when needed (playing starts with the first picture), goes on after a
    /// pause. After the end or a failure, plays again from the beginning.</summary>
    [ScriptMember]
    public void Play()
    {
        switch (_phase)
        {
            case Phase.Preparing:
                _playWhenPrepared = true;
                return;
            case Phase.Prepared:
            case Phase.Paused:
                _phase = Phase.Playing;
                _session!.SetPause(false);
                RouteSound();
                return;
            case Phase.Playing:
                return;
        }
        Open();
        if (_phase == Phase.Preparing) _playWhenPrepared = true;
    }

    /// <summary>Holds the video where it is; <see cref="Play"/> goes on. Only a playing video pauses.</summary>
    [ScriptMember]
    public void Pause()
    {
        if (_phase != Phase.Playing) return;
        _phase = Phase.Paused;
        _session!.SetPause(true);
        RouteSound();
    }

    /// <summary>Stops and forgets the opened video: no picture, <see cref="frame"/> back to 0. The clip or URL stays.</summary>
    [ScriptMember]
    public void Stop()
    {
        Close();
        _phase = Phase.Idle;
    }

    void Open()
    {
        Close();
        frame = 0;
        var what = Describe();
        var vlc = VlcRuntime.Get(out var why);
        if (vlc == null)
        {
            Fail(what, why!);
            return;
        }
        var withAudio = audioOutputMode != VideoAudioOutputMode.None && _trackEnabled[0];
        if (source == VideoSource.VideoClip)
        {
            if (_clip == null || _clip.isDestroyed || _clip.bytes.Length == 0)
            {
                Fail(what, "the player has no clip");
                return;
            }
            _session = VlcSession.FromBytes(vlc, _clip.bytes, withAudio);
        }
        else
        {
            if (_url.Length == 0)
            {
                Fail(what, "the player has no URL");
                return;
            }
            _session = VlcSession.FromLocation(vlc, _url, withAudio);
        }
        _phase = Phase.Preparing;
        if (!_session.Start()) Fail(what, "libVLC did not start it");
    }

    void Close()
    {
        Showing.Remove(this);
        if (_session != null)
        {
            if (_targetSource != null && ReferenceEquals(_targetSource.stream, _session.sound)) _targetSource.stream = null;
            Audio.mixer.RemoveDirect(_session.sound);
            _session.DisposeInBackground();
            _session = null;
        }
        if (_texture != null)
        {
            _uploadTicksBefore += _texture.uploadTicks;
            DestroyImmediate(_texture);
        }
        _texture = null;
        _playWhenPrepared = false;
    }

    void Fail(string what, string why)
    {
        Close();
        _phase = Phase.Failed;
        var message = "video " + what + " cannot be played: " + why;
        Log.Error(message);
        errorReceived?.Invoke(this, message);
    }

    string Describe() => source == VideoSource.VideoClip
        ? "clip \"" + (_clip?.name ?? string.Empty) + "\""
        : "URL " + _url;

    // The sound of track 0 goes where the output mode says, and only while the video plays.
    void RouteSound()
    {
        if (_session == null) return;
        var sound = _session.sound;
        var playing = _phase == Phase.Playing;
        if (audioOutputMode == VideoAudioOutputMode.Direct && playing) Audio.mixer.AddDirect(sound);
        else Audio.mixer.RemoveDirect(sound);
        if (_targetSource != null && audioOutputMode == VideoAudioOutputMode.AudioSource && _trackEnabled[0])
        {
            var wasPlaying = _targetSource.isPlaying;
            if (!ReferenceEquals(_targetSource.stream, sound))
            {
                _targetSource.stream = sound;
                if (wasPlaying) _targetSource.Play();
            }
        }
    }

    /// <summary>Takes what libVLC reported since the last frame: an error, the first or a newer picture, the end.</summary>
    protected internal override void Update()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { Receive(); }
        finally { _updateTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started; }
    }

    void Receive()
    {
        var session = _session;
        if (session == null) return;
        if (session.failed)
        {
            Fail(Describe(), "libVLC could not open or decode it");
            return;
        }
        // Paused, libVLC redisplays the held picture now and then: that is no new frame.
        if (_phase != Phase.Paused && session.frames.TryTake(out var pixels, out var w, out var h)) Present(pixels, w, h);
        if (_phase == Phase.Preparing && _texture != null)
        {
            _phase = Phase.Prepared;
            prepareCompleted?.Invoke(this);
            if (_phase != Phase.Prepared) return;
            if (_playWhenPrepared) Play();
            else _session?.SetPause(true);
            return;
        }
        if (session.ended && _phase is Phase.Playing or Phase.Preparing or Phase.Prepared)
        {
            // Whatever decoded arrived before the end was reported is presented; the last picture stays shown.
            while (session.frames.TryTake(out var last, out var lw, out var lh)) Present(last, lw, lh);
            if (frame == 0)
            {
                Fail(Describe(), "it holds no picture libVLC can decode");
                return;
            }
            _phase = Phase.Ended;
            Audio.mixer.RemoveDirect(session.sound);
            loopPointReached?.Invoke(this);
        }
    }

    void Present(byte[] pixels, int w, int h)
    {
        if (_texture == null || _texture.width != w || _texture.height != h)
        {
            if (_texture != null)
            {
                _uploadTicksBefore += _texture.uploadTicks;
                DestroyImmediate(_texture);
            }
            _texture = new VideoTexture(w, h, pixels) { name = Describe() };
            if (!Showing.Contains(this)) Showing.Add(this);
            QuadBatch.EnsureHooked();
        }
        else _texture.Show(pixels);
        frame++;
    }

    protected internal override void OnDisable()
    {
        if (_phase == Phase.Playing) Pause();
    }

    protected internal override void OnDestroy() => Stop();
}
