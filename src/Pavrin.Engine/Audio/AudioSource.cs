namespace Engine;

/// <summary>
/// Plays one clip into the mix. A source sounds while it is playing, enabled and on an object active in
/// the hierarchy; a disabled source (or one on an inactive object) is silent and holds its place, and
/// goes on from there when it is enabled again. Time advances as the mix consumes samples (see
/// docs/engine.md, "Audio"): once per frame, by the frame's unscaled time, so under the manual clock a
/// clip ends after exactly its length of frames. Settings (clip, volume, mute, loop) are saved fields,
/// copied by instantiation; the playing state is not. Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField] AudioClip? _clip;
    [SerializeField] float _volume = 1f;
    [SerializeField] bool _mute;
    [SerializeField] bool _loop;
    PcmStream? _stream;

    internal AudioSourceState state;
    /// <summary>Read position in the clip's sample frames (fractional when the clip is resampled).</summary>
    internal double position;
    /// <summary>In the mixer's list of sources it visits (it stays there until a mix sees it stopped).</summary>
    internal bool inMixer;

    /// <summary>The clip to play. Giving another clip stops the source; null leaves nothing to play.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>
    /// Sound that arrives while it plays (a video's audio track) instead of a clip: while set, the source
    /// plays the stream and not its clip. Volume, mute, enabling and the global pause act on it as on a
    /// clip; a stream never runs out, so the source plays until it is stopped. Giving another stream (or
    /// none) stops the source.
    /// </summary>
    public PcmStream? stream
    {
        get => _stream;
        set
        {
            if (ReferenceEquals(_stream, value)) return;
            Stop();
            _stream = value;
        }
    }

    /// <summary>Gain from 0 (silent) to 1 (the clip as decoded); values outside are clamped.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the source; a muted source keeps playing (its time advances) without being heard.</summary>
    public bool mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>Starts the clip again from its beginning when it ends, so it never ends by itself.</summary>
    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>
    /// True from <see cref="Play"/> until the clip has run its length (never, when looping), <see cref="Stop"/>
    /// or <see cref="Pause"/>. False while the source is disabled or its object inactive, and when its clip
    /// was destroyed. The global pause (<see cref="AudioListener.pause"/>) holds a playing source: it stays
    /// true, and the source goes on when the pause ends.
    /// </summary>
    public bool isPlaying => state == AudioSourceState.Playing && isActiveAndEnabled && (_stream != null || IsAlive(_clip));

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or <see cref="Play"/>, <see cref="Stop"/>).</summary>
    public bool isPaused => state == AudioSourceState.Paused;

    /// <summary>
    /// Seconds of the clip played so far (0 when stopped, back to 0 when the clip ended). Setting it moves
    /// the playing position, clamped to the clip; <see cref="Play"/> starts from 0 whatever it was.
    /// </summary>
    public float time
    {
        get => _clip is { frequency: > 0 } c && !c.isDestroyed ? (float)(position / c.frequency) : 0f;
        set
        {
            if (_clip == null || _clip.isDestroyed || float.IsNaN(value)) return;
            position = Math.Clamp((double)value * _clip.frequency, 0, Math.Max(0, _clip.samples - 1));
        }
    }

    /// <summary>
    /// Plays the clip from its beginning (again, if it was playing). Does nothing without a clip; on a
    /// disabled source or an inactive object it logs a warning and does nothing.
    /// </summary>
    public void Play()
    {
        if ((_stream == null && !IsAlive(_clip)) || isDestroyed) return;
        if (!isActiveAndEnabled)
        {
            Log.Warning("audio source on " + name + " cannot play while it is disabled or its object is inactive");
            return;
        }
        position = 0;
        state = AudioSourceState.Playing;
        Audio.mixer.Add(this);
    }

    /// <summary>Stops playing and goes back to the beginning of the clip (the clip stays).</summary>
    public void Stop()
    {
        state = AudioSourceState.Stopped;
        position = 0;
    }

    /// <summary>Holds a playing source where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (state == AudioSourceState.Playing) state = AudioSourceState.Paused;
    }

    /// <summary>Goes on after <see cref="Pause"/>; does nothing otherwise.</summary>
    public void UnPause()
    {
        if (state != AudioSourceState.Paused) return;
        state = AudioSourceState.Playing;
        Audio.mixer.Add(this);
    }

    protected internal override void OnDestroy() => Stop();
}
