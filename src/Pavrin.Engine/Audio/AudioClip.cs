namespace Engine;

/// <summary>
/// A decoded sound: 32-bit float samples in the range -1..1, interleaved by channel, at the clip's own
/// rate. Clips are made by decoding MP3 or WAV bytes (<see cref="Decode"/>, <see cref="FromData"/>) or
/// from samples already at hand (<see cref="Create"/>). A clip is plain managed data: it may be made on
/// any thread; once a source plays it, it belongs to the main thread. Destroying a clip drops its
/// samples, and every source playing it stops at the next mix.
/// </summary>
public sealed partial class AudioClip : EngineObject
{
    float[] _data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    public override string name { get; set; }

    /// <summary>Sample frames per second (44100, 22050, 48000…).</summary>
    public int frequency { get; }

    /// <summary>Interleaved channels: 1 (mono), 2 (stereo) or more; the mix hears the first two.</summary>
    public int channels { get; }

    /// <summary>Sample frames per channel (a frame holds one sample of every channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds: <see cref="samples"/> / <see cref="frequency"/>.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The decoded samples, interleaved (<see cref="samples"/> × <see cref="channels"/> values);
    /// empty once the clip is destroyed. Read only.</summary>
    public ReadOnlySpan<float> data => _data;

    internal float[] dataArray => _data;

    /// <summary>
    /// A clip over <paramref name="interleaved"/> (kept, not copied: the caller gives it up), e.g. PCM from a
    /// video's audio track.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">No channel, a rate of 0 or less, or a length that is
    /// not a whole number of frames.</exception>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (interleaved.Length % channels != 0)
            throw new ArgumentOutOfRangeException(nameof(interleaved),
                interleaved.Length + " samples are not a whole number of " + channels + "-channel frames");
        return new AudioClip(name ?? string.Empty, interleaved, channels, frequency);
    }

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        _data = [];
        isDestroyed = true;
    }
}
