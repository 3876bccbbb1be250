namespace Engine;

/// <summary>
/// The ear of the scene: the mix is heard only while an enabled listener sits on an active object.
/// Without one, sources still play and their time advances, but the output is silent (a warning says so
/// once). Sounds are not placed in space, so one listener is all a scene needs; a second one changes
/// nothing and is warned about. The static members are the global controls of the mix. Main thread only.
/// </summary>
public sealed class AudioListener : Component
{
    static Shared S => EngineContext.current.listener;
    static float _volume { get => S.volume; set => S.volume = value; }
    static int _active { get => S.active; set => S.active = value; }
    static bool _warnedSecond { get => S.warnedSecond; set => S.warnedSecond = value; }

    /// <summary>The global controls of the mix of one engine context.</summary>
    internal sealed class Shared
    {
        public float volume = 1f;
        public int active;
        public bool warnedSecond, pause;
    }

    /// <summary>
    /// Global pause: while true every source is held where it is (its time does not advance, its
    /// <see cref="AudioSource.isPlaying"/> stays as it was) and the output is silent.
    /// </summary>
    public static bool pause { get => S.pause; set => S.pause = value; }

    /// <summary>Master volume from 0 to 1, applied on top of every source's volume; values outside are clamped.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Listeners enabled on active objects.</summary>
    internal static int activeCount => _active;

    protected internal override void OnEnable()
    {
        _active++;
        if (_active > 1 && !_warnedSecond)
        {
            _warnedSecond = true;
            Log.Warning("more than one audio listener is active (the latest on " + name + "); the scene needs one");
        }
    }

    protected internal override void OnDisable() => _active--;

    internal static void Reset()
    {
        pause = false;
        _volume = 1f;
        _active = 0;
        _warnedSecond = false;
    }
}
