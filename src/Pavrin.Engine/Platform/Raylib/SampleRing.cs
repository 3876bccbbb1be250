namespace Engine;

/// <summary>
/// A ring of interleaved stereo samples between one writer (the main thread) and one reader (the sound
/// device's thread). Neither side waits or allocates: a full ring takes only what fits, an empty one
/// reads as silence. Positions only grow, so the writer and reader never share anything but two counters.
/// </summary>
internal sealed class SampleRing
{
    readonly float[] _samples;
    readonly int _mask;
    long _written, _read;

    /// <param name="capacityFrames">Frames the ring holds; rounded up to a power of two.</param>
    public SampleRing(int capacityFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacityFrames);
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacityFrames * Audio.Channels);
        _samples = new float[size];
        _mask = size - 1;
    }

    public int capacityFrames => _samples.Length / Audio.Channels;

    /// <summary>Frames written and not yet read; either side may ask.</summary>
    public int countFrames => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read)) / Audio.Channels;

    /// <summary>Writer side: appends as many whole frames as fit and returns how many that was.</summary>
    public int Write(ReadOnlySpan<float> frames)
    {
        var w = _written;
        var free = _samples.Length - (int)(w - Volatile.Read(ref _read));
        var n = Math.Min(free, frames.Length) & ~(Audio.Channels - 1);
        var at = (int)(w & _mask);
        var first = Math.Min(n, _samples.Length - at);
        frames[..first].CopyTo(_samples.AsSpan(at));
        frames[first..n].CopyTo(_samples);
        Volatile.Write(ref _written, w + n);
        return n / Audio.Channels;
    }

    /// <summary>Reader side: fills <paramref name="frames"/> with what is there, silence after it; returns
    /// the frames that were real samples.</summary>
    public int Read(Span<float> frames)
    {
        var r = _read;
        var available = (int)(Volatile.Read(ref _written) - r);
        var n = Math.Min(available, frames.Length) & ~(Audio.Channels - 1);
        var at = (int)(r & _mask);
        var first = Math.Min(n, _samples.Length - at);
        _samples.AsSpan(at, first).CopyTo(frames);
        _samples.AsSpan(0, n - first).CopyTo(frames[first..]);
        frames[n..].Clear();
        Volatile.Write(ref _read, r + n);
        return n / Audio.Channels;
    }
}
