namespace Engine;

/// <summary>
/// A tap on the mix: set <see cref="Audio.capture"/> to one and every block the frame loop mixes is
/// appended here, interleaved stereo at <see cref="Audio.SampleRate"/>, whatever the output. Memory grows
/// with the recording (about 21 MB per minute); <see cref="Clear"/> empties it. Main thread.
/// </summary>
public sealed class AudioCapture
{
    float[] _samples = new float[Audio.SampleRate * Audio.Channels];
    int _count;

    /// <summary>Stereo frames captured.</summary>
    public int frames => _count / Audio.Channels;

    /// <summary>The captured values, interleaved left, right; valid until the next frame or <see cref="Clear"/>.</summary>
    public ReadOnlySpan<float> samples => _samples.AsSpan(0, _count);

    /// <summary>Left (channel 0) or right (channel 1) value of one frame.</summary>
    public float Sample(int frame, int channel)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)frame, (uint)frames, nameof(frame));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)channel, (uint)Audio.Channels, nameof(channel));
        return _samples[frame * Audio.Channels + channel];
    }

    public void Clear() => _count = 0;

    /// <summary>Writes what was captured as a 16-bit PCM stereo WAV file at 44.1 kHz (replacing a file
    /// there). Throws the IO exceptions of writing files.</summary>
    public void WriteWav(string path)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        WavWriter.Write(file, samples, Audio.Channels, Audio.SampleRate);
    }

    internal void Append(ReadOnlySpan<float> block)
    {
        if (_count + block.Length > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, checked(_count + block.Length)));
        block.CopyTo(_samples.AsSpan(_count));
        _count += block.Length;
    }
}
