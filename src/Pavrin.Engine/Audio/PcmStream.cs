namespace Engine;

/// <summary>
/// Sound that arrives while it plays, such as a video's audio track: interleaved stereo at
/// <see cref="Audio.SampleRate"/>, written by a producer on any thread and read by the mix on the main
/// thread. A ring of <see cref="Capacity"/> frames sits between them; the lock is held only while samples
/// are copied in or out. When the producer runs ahead of the mix by more than the ring holds, the oldest
/// frames are dropped; when the mix runs ahead, it hears silence for the frames not there yet. A stream
/// never ends by itself: whoever feeds it stops the source that plays it.
/// </summary>
public sealed class PcmStream
{
    /// <summary>Frames the ring holds: two seconds.</summary>
    public const int Capacity = Audio.SampleRate * 2;

    readonly float[] _ring = new float[Capacity * Audio.Channels];
    readonly object _gate = new();
    int _read;
    int _count;
    long _dropped;

    /// <summary>Frames waiting to be mixed.</summary>
    public int available
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>Frames dropped so far because the ring was full.</summary>
    public long droppedFrames
    {
        get { lock (_gate) return _dropped; }
    }

    /// <summary>Frames of difference between the sound queued and the lead a writer asked for that are let be.</summary>
    public const int LeadTolerance = Audio.SampleRate / 25;

    /// <summary>
    /// Appends interleaved stereo frames so that they are heard after <paramref name="leadFrames"/> frames of
    /// sound from now: when less is queued, silence fills the gap; when more is queued (beyond
    /// <see cref="LeadTolerance"/>), the oldest frames are dropped. This keeps a producer that hands sound
    /// over early (or late) in step with its own clock. Any thread.
    /// </summary>
    public void Write(ReadOnlySpan<float> stereo, long leadFrames)
    {
        lock (_gate)
        {
            var lead = (int)Math.Clamp(leadFrames, 0, Capacity / 2);
            if (_count < lead - LeadTolerance) Pad(lead - _count);
            else if (_count > lead + LeadTolerance)
            {
                var drop = _count - lead;
                _read = (_read + drop) % Capacity;
                _count -= drop;
                _dropped += drop;
            }
        }
        Write(stereo);
    }

    void Pad(int frames)
    {
        frames = Math.Min(frames, Capacity - _count);
        var write = (_read + _count) % Capacity;
        var first = Math.Min(frames, Capacity - write);
        _ring.AsSpan(write * 2, first * 2).Clear();
        _ring.AsSpan(0, (frames - first) * 2).Clear();
        _count += frames;
    }

    /// <summary>Appends interleaved stereo frames; any thread.</summary>
    /// <exception cref="ArgumentException">An odd number of values.</exception>
    public void Write(ReadOnlySpan<float> stereo)
    {
        if ((stereo.Length & 1) != 0) throw new ArgumentException("a stereo buffer holds an even number of values", nameof(stereo));
        var frames = stereo.Length / 2;
        if (frames > Capacity)
        {
            stereo = stereo[((frames - Capacity) * 2)..];
            frames = Capacity;
        }
        lock (_gate)
        {
            var over = _count + frames - Capacity;
            if (over > 0)
            {
                _read = (_read + over) % Capacity;
                _count -= over;
                _dropped += over;
            }
            var write = (_read + _count) % Capacity;
            var first = Math.Min(frames, Capacity - write);
            stereo[..(first * 2)].CopyTo(_ring.AsSpan(write * 2));
            stereo[(first * 2)..].CopyTo(_ring.AsSpan(0));
            _count += frames;
        }
    }

    /// <summary>Drops every frame waiting (a seek, a stop); any thread.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            _read = 0;
            _count = 0;
        }
    }

    /// <summary>Takes up to output.Length / 2 frames and adds them, times <paramref name="gain"/>, into
    /// <paramref name="output"/> (interleaved stereo). A gain of 0 still takes them, so a muted stream keeps
    /// its time. Returns the frames taken.</summary>
    internal int MixInto(Span<float> output, float gain)
    {
        var want = output.Length / 2;
        lock (_gate)
        {
            var n = Math.Min(want, _count);
            if (gain != 0f)
            {
                var first = Math.Min(n, Capacity - _read);
                Add(_ring.AsSpan(_read * 2, first * 2), gain, output);
                Add(_ring.AsSpan(0, (n - first) * 2), gain, output[(first * 2)..]);
            }
            _read = (_read + n) % Capacity;
            _count -= n;
            return n;
        }
    }

    static void Add(ReadOnlySpan<float> source, float gain, Span<float> into)
    {
        for (var i = 0; i < source.Length; i++) into[i] += source[i] * gain;
    }
}
