namespace Engine;

/// <summary>
/// Plays one video: a <see cref="clip"/> or a <see cref="url"/> (<see cref="source"/>), decoded by libVLC
/// in real time (the wall clock, whatever the loop's clock). <see cref="Prepare"/> opens it and decodes up
/// to the first picture; <see cref="prepareCompleted"/> then fires (main thread) and <see cref="Play"/>
/// goes on from there (<see cref="Play"/> alone prepares first). Each engine frame the newest decoded
/// picture is presented: <see cref="frame"/> counts the pictures presented, <see cref="texture"/> holds the
/// one shown, and the picture is drawn by <see cref="renderMode"/>: over <see cref="targetCamera"/>'s view,
/// into <see cref="targetTexture"/>, or nowhere. The sound goes by <see cref="audioOutputMode"/>: into the
/// audio source of track 0, straight into the mix, or not decoded.
/// <para>Failure: a clip or URL that cannot be opened or decoded logs an error naming it, fires
/// <see cref="errorReceived"/> and leaves the player stopped (<see cref="isPlaying"/> false). Without
/// libVLC on the machine every prepare fails that way. Main thread only; events fire in the player's
/// update.</para>
/// </summary>
[ScriptVisible]
public sealed partial class VideoPlayer : Component
{
    static List<VideoPlayer> Showing => EngineContext.current.videos.showing;

    /// <summary>The players of one engine context that have a picture to draw.</summary>
    internal sealed class Shared
    {
        public readonly List<VideoPlayer> showing = new();
    }

    enum Phase { Idle, Preparing, Prepared, Playing, Paused, Ended, Failed }

    [SerializeField] VideoClip? _clip;
    [SerializeField] string _url = string.Empty;
    readonly bool[] _trackEnabled = [true];
    AudioSource? _targetSource;
    VlcSession? _session;
    Phase _phase;
    bool _playWhenPrepared;
    VideoTexture? _texture;
    long _updateTicks, _uploadTicksBefore;

    /// <summary>Where the video comes from.</summary>
    [ScriptMember]
    [field: SerializeField] public VideoSource source { get; set; } = VideoSource.VideoClip;

    /// <summary>The clip played when <see cref="source"/> is <see cref="VideoSource.VideoClip"/>.</summary>
    public VideoClip? clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>The location played when <see cref="source"/> is <see cref="VideoSource.Url"/>.</summary>
    [ScriptMember]
    public string url
    {
        get => _url;
        set => _url = value ?? string.Empty;
    }

    [ScriptMember]
    [field: SerializeField] public VideoRenderMode renderMode { get; set; } = VideoRenderMode.CameraNearPlane;

    /// <summary>The camera whose view the picture covers (<see cref="VideoRenderMode.CameraNearPlane"/>).</summary>
    [ScriptMember]
    [field: SerializeField] public Camera? targetCamera { get; set; }

    /// <summary>The texture the picture is drawn into (<see cref="VideoRenderMode.RenderTexture"/>); what the
    /// picture does not cover is black.</summary>
    [ScriptMember]
    [field: SerializeField] public RenderTexture? targetTexture { get; set; }

    [ScriptMember]
    [field: SerializeField] public VideoAspectRatio aspectRatio { get; set; } = VideoAspectRatio.FitVertically;

    /// <summary>Starts playing when the component awakes (with a clip or URL set).</summary>
    [ScriptMember]
    [field: SerializeField] public bool playOnAwake { get; set; } = true;

    /// <summary>Kept for scripts that set it: the first picture always comes before playing starts.</summary>
    [ScriptMember]
    [field: SerializeField] public bool waitForFirstFrame { get; set; } = true;

    [ScriptMember]
    [field: SerializeField] public VideoAudioOutputMode audioOutputMode { get; set; } = VideoAudioOutputMode.Direct;

    /// <summary>Raised in the update after the first picture was decoded (<see cref="Prepare"/>).</summary>
    public event Action<VideoPlayer>? prepareCompleted;

    /// <summary>Raised in the update that sees the end of the video.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    /// <summary>Raised when the video cannot be played, with the reason (also logged as an error).</summary>
    public event Action<VideoPlayer, string>? errorReceived;

    /// <summary>Pictures presented since the video was prepared; 0 before the first.</summary>
    [ScriptMember]
    public long frame { get; private set; }

    /// <summary>True once the first picture is there, until <see cref="Stop"/>.</summary>
    [ScriptMember]
    public bool isPrepared => _phase is Phase.Prepared or Phase.Playing or Phase.Paused;

    /// <summary>True from <see cref="Play"/> until the end, a pause, a stop or a failure. Preparing is not playing.</summary>
    [ScriptMember]
    public bool isPlaying => _phase == Phase.Playing || (_phase == Phase.Preparing && _playWhenPrepared);

    [ScriptMember]
    public bool isPaused => _phase == Phase.Paused;

    /// <summary>The picture shown now; null until the first one.</summary>
    public Texture? texture => _texture;

    /// <summary>The picture's size in pixels (the decoded size once known, else the clip's).</summary>
    [ScriptMember]
    public int width => _texture?.width ?? (source == VideoSource.VideoClip ? _clip?.width ?? 0 : 0);

    [ScriptMember]
    public int height => _texture?.height ?? (source == VideoSource.VideoClip ? _clip?.height ?? 0 : 0);

    /// <summary>Audio tracks the player routes: one (track 0).</summary>
    public ushort audioTrackCount => 1;

    /// <summary>Decoded pictures the main thread did not present because a newer one came first, plus those
    /// libVLC dropped as late, since the video was prepared.</summary>
    public long droppedFrames => _session == null ? 0 : Math.Max(0, _session.frames.published - frame) + _session.lostPictures;

    /// <summary>Main-thread time this player has taken: its updates (taking pictures, events) and the uploads
    /// of its pictures to the GPU.</summary>
    public TimeSpan mainThreadTime =>
        System.Diagnostics.Stopwatch.GetElapsedTime(0, _updateTicks + _uploadTicksBefore + (_texture?.uploadTicks ?? 0));

    /// <summary>Turns decoding of an audio track on or off for the next prepare.</summary>
    public void EnableAudioTrack(ushort trackIndex, bool enabled)
    {
        if (trackIndex < _trackEnabled.Length) _trackEnabled[trackIndex] = enabled;
    }

    public bool IsAudioTrackEnabled(ushort trackIndex) => trackIndex < _trackEnabled.Length && _trackEnabled[trackIndex];

    /// <summary>The audio source that plays a track in <see cref="VideoAudioOutputMode.AudioSource"/> mode;
    /// it plays the sound once it is started itself (<see cref="AudioSource.Play"/>).</summary>
    public void SetTargetAudioSource(ushort trackIndex, AudioSource? audioSource)
    {
        if (trackIndex != 0) return;
        if (_targetSource != null && _session != null && ReferenceEquals(_targetSource.stream, _session.sound)) _targetSource.stream = null;
        _targetSource = audioSource;
        RouteSound();
    }

    public AudioSource? GetTargetAudioSource(ushort trackIndex) => trackIndex == 0 ? _targetSource : null;

    protected internal override void Start()
    {
        if (playOnAwake && HasSource()) Play();
    }

    bool HasSource() => source == VideoSource.VideoClip ? _clip != null : _url.Length > 0;
}
