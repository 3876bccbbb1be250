using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Sums the playing sources into interleaved stereo at <see cref="Audio.SampleRate"/>: each clip is read
/// at its own rate (linear interpolation between samples), mono is heard on both sides, the first two of
/// more channels go left and right; source volume, mute and the master volume are applied, and the sum is
/// clamped to -1..1. Mixing is what moves the sources on: a source advances by exactly the frames mixed.
/// Main thread only (sources are read and changed here).
/// </summary>
public sealed class AudioMixer
{
    readonly List<AudioSource> _sources = new();
    readonly List<PcmStream> _direct = new();
    bool _warnedNoListener;

    /// <summary>Sources the mixer visits: those playing, and stopped ones until the next mix drops them.</summary>
    public int sourceCount => _sources.Count;

    internal void Add(AudioSource source)
    {
        if (source.inMixer) return;
        source.inMixer = true;
        _sources.Add(source);
    }

    /// <summary>Streams heard at the master volume without a source (a video player's own sound).</summary>
    internal void AddDirect(PcmStream stream)
    {
        if (!_direct.Contains(stream)) _direct.Add(stream);
    }

    internal void RemoveDirect(PcmStream stream) => _direct.Remove(stream);

    internal void Clear()
    {
        _direct.Clear();
        foreach (var s in _sources) s.inMixer = false;
        _sources.Clear();
        _warnedNoListener = false;
    }

    /// <summary>
    /// Overwrites <paramref name="output"/> (interleaved stereo, two values per frame) with the next
    /// frames of every playing source and moves each on by as many frames. A non-looping source whose clip
    /// runs out stops in this call; a source whose clip was destroyed stops. Held sources (global pause,
    /// disabled, inactive object, paused) neither sound nor move.
    /// </summary>
    /// <exception cref="ArgumentException">The buffer holds an odd number of values.</exception>
    public void Mix(Span<float> output)
    {
        if ((output.Length & 1) != 0)
            throw new ArgumentException("a stereo buffer holds an even number of values", nameof(output));
        output.Clear();
        var frames = output.Length / 2;
        if (frames == 0 || (_sources.Count == 0 && _direct.Count == 0)) return;
        var held = AudioListener.pause;
        var heard = AudioListener.activeCount > 0;
        var master = AudioListener.volume;
        if (!held)
            foreach (var d in _direct) d.MixInto(output, heard ? master : 0f);
        var kept = 0;
        var sounding = false;
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            var clip = s.clip;
            if (s.stream is { } stream && s.state == AudioSourceState.Playing && !s.isDestroyed)
            {
                _sources[kept++] = s;
                if (held || !s.isActiveAndEnabled) continue;
                sounding = true;
                stream.MixInto(output, s.mute || !heard ? 0f : s.volume * master);
                continue;
            }
            if (s.state != AudioSourceState.Playing || s.isDestroyed || clip == null || clip.isDestroyed)
            {
                if (s.state == AudioSourceState.Playing) s.Stop();
                s.inMixer = false;
                continue;
            }
            _sources[kept++] = s;
            if (held || !s.isActiveAndEnabled) continue;
            sounding = true;
            var gain = s.mute || !heard ? 0f : s.volume * master;
            if (!Render(clip, ref s.position, s.loop, gain, output, frames)) s.Stop();
        }
        _sources.RemoveRange(kept, _sources.Count - kept);
        if (heard) _warnedNoListener = false;
        else if (sounding && !_warnedNoListener)
        {
            _warnedNoListener = true;
            Log.Warning("audio sources are playing but no audio listener is active: nothing is heard");
        }
        Clamp(output);
    }

    /// <summary>Adds <paramref name="frames"/> frames of the clip from <paramref name="pos"/> (in clip frames)
    /// into the output; false when a non-looping clip ran out.</summary>
    static bool Render(AudioClip clip, ref double pos, bool loop, float gain, Span<float> output, int frames)
    {
        var n = clip.samples;
        if (n == 0) return false;
        var step = (double)clip.frequency / Audio.SampleRate;
        var f = 0;
        while (f < frames)
        {
            if (pos >= n)
            {
                if (!loop) return false;
                pos %= n;
            }
            var run = Math.Min(frames - f, (int)Math.Ceiling((n - pos) / step));
            // Rounding may claim one frame past the end; the last frame read must start inside the clip.
            while (run > 1 && pos + (run - 1) * step >= n) run--;
            run = Math.Max(run, 1);
            if (gain != 0f)
            {
                var block = output.Slice(f * 2, run * 2);
                if (step == 1.0 && pos == Math.Floor(pos)) Copy(clip, (int)pos, run, gain, block);
                else Interpolate(clip, pos, step, loop, gain, block);
            }
            pos += run * step;
            f += run;
        }
        if (pos >= n)
        {
            if (!loop) return false;
            pos %= n;
        }
        return true;
    }

    static void Copy(AudioClip clip, int start, int run, float gain, Span<float> block)
    {
        var data = clip.dataArray;
        var ch = clip.channels;
        if (ch == 2)
        {
            AddScaled(data.AsSpan(start * 2, run * 2), gain, block);
            return;
        }
        if (ch == 1)
        {
            for (var k = 0; k < run; k++)
            {
                var v = data[start + k] * gain;
                block[2 * k] += v;
                block[2 * k + 1] += v;
            }
            return;
        }
        for (var k = 0; k < run; k++)
        {
            var i = (start + k) * ch;
            block[2 * k] += data[i] * gain;
            block[2 * k + 1] += data[i + 1] * gain;
        }
    }

    static void Interpolate(AudioClip clip, double pos, double step, bool loop, float gain, Span<float> block)
    {
        var data = clip.dataArray;
        var ch = clip.channels;
        var n = clip.samples;
        var run = block.Length / 2;
        for (var k = 0; k < run; k++)
        {
            var p = pos + k * step;
            var i = (int)p;
            var t = (float)(p - i);
            // Past the last sample a looping clip leans into its start; an ending one holds its last value.
            var j = i + 1 < n ? i + 1 : loop ? 0 : i;
            if (ch == 1)
            {
                var a = data[i];
                var v = (a + (data[j] - a) * t) * gain;
                block[2 * k] += v;
                block[2 * k + 1] += v;
            }
            else
            {
                int ia = i * ch, ja = j * ch;
                float l = data[ia], r = data[ia + 1];
                block[2 * k] += (l + (data[ja] - l) * t) * gain;
                block[2 * k + 1] += (r + (data[ja + 1] - r) * t) * gain;
            }
        }
    }

    static void AddScaled(ReadOnlySpan<float> source, float gain, Span<float> block)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && source.Length >= Vector<float>.Count)
        {
            var src = MemoryMarshal.Cast<float, Vector<float>>(source);
            var dst = MemoryMarshal.Cast<float, Vector<float>>(block);
            var g = new Vector<float>(gain);
            for (var v = 0; v < src.Length; v++) dst[v] += src[v] * g;
            i = src.Length * Vector<float>.Count;
        }
        for (; i < source.Length; i++) block[i] += source[i] * gain;
    }

    static void Clamp(Span<float> output)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && output.Length >= Vector<float>.Count)
        {
            var all = MemoryMarshal.Cast<float, Vector<float>>(output);
            Vector<float> lo = new(-1f), hi = new(1f);
            for (var v = 0; v < all.Length; v++) all[v] = Vector.Min(Vector.Max(all[v], lo), hi);
            i = all.Length * Vector<float>.Count;
        }
        for (; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }
}
