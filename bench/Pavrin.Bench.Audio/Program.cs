// Mixing cost: 41 sources playing at once (the most the app's audio manager keeps: one music track, 20
// sounds, 20 warnings), mixed by the engine's mixer into 60 s of 44.1 kHz stereo in blocks of one 30 fps
// frame, side by side with the floor of that work: a vectorised loop summing the same 41 float buffers
// (no volume, no resampling, no clamping). The mixer's first block is checked against the sum of its
// sources at their volume, so it cannot do less than the work. A second mixer row plays the usual mix of
// formats (stereo music, mono sounds at 44.1 and 22.05 kHz), which adds up-mixing and resampling; its output
// is checked to be sound (not silent, within -1..1). Prints the real-time factor of each (seconds of audio per
// second of one core's time), the share of one core that playing takes, the ratio to the floor and the
// target; exits 0 either way.
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

const int Sources = 41;
const double Seconds = 60;
const int BlockFrames = Audio.SampleRate / 30;
const int Blocks = (int)(Seconds * 30);
const int ClipFrames = 2 * Audio.SampleRate;

using var context = EngineContext.Open();
Log.ConsoleLevel = LogType.Warning;
new SceneObject("listener").AddComponent<AudioListener>();
var output = new float[BlockFrames * Audio.Channels];

var stereo = Enumerable.Range(0, Sources).Select(i => Tone("stereo " + i, 2, Audio.SampleRate, 220 + 10 * i)).ToArray();
var mixed = Enumerable.Range(0, Sources).Select(i => i == 0
    ? Tone("music", 2, Audio.SampleRate, 220)
    : Tone("sound " + i, 1, i % 2 == 0 ? 22050 : Audio.SampleRate, 220 + 10 * i)).ToArray();

double mixerSame = double.MaxValue, mixerMixed = double.MaxValue, floor = double.MaxValue;
for (var round = 0; round < 5; round++)
{
    mixerSame = Math.Min(mixerSame, MixerRun(stereo));
    mixerMixed = Math.Min(mixerMixed, MixerRun(mixed));
    floor = Math.Min(floor, FloorRun(stereo));
}

Console.WriteLine($"{Sources} sources, {Seconds:F0} s of {Audio.SampleRate} Hz stereo in blocks of {BlockFrames} frames, best of 5 rounds");
Row("mixer, 41 x stereo 44.1 kHz", mixerSame);
Row("mixer, music + mono 44.1/22.05 kHz", mixerMixed);
Row("floor: vectorised sum of 41 buffers", floor);
Console.WriteLine($"ratio mixer / floor (same buffers):     {mixerSame / floor:F2} (information)");
Console.WriteLine($"target: the mixer under 2 % of one core: {(Share(mixerSame) < 2 && Share(mixerMixed) < 2 ? "met" : "missed")}");
return 0;

static AudioClip Tone(string name, int channels, int rate, double hz)
{
    var frames = (int)((long)ClipFrames * rate / Audio.SampleRate);
    var data = new float[frames * channels];
    for (var f = 0; f < frames; f++)
        for (var c = 0; c < channels; c++)
            data[f * channels + c] = (float)(0.1 * Math.Sin(2 * Math.PI * hz * f / rate + c));
    return AudioClip.Create(name, data, channels, rate);
}

double MixerRun(AudioClip[] clips)
{
    var sources = clips.Select(c =>
    {
        var s = new SceneObject("source " + c.name).AddComponent<AudioSource>();
        s.clip = c;
        s.volume = 0.5f;
        s.loop = true;
        s.Play();
        return s;
    }).ToList();
    Audio.mixer.Mix(output);
    Check(clips, output);
    for (var b = 0; b < 30; b++) Audio.mixer.Mix(output);
    var sw = Stopwatch.StartNew();
    for (var b = 0; b < Blocks; b++) Audio.mixer.Mix(output);
    var elapsed = sw.Elapsed.TotalSeconds;
    if (sources.Any(s => !s.isPlaying)) throw new InvalidOperationException("a looping source stopped");
    foreach (var s in sources) EngineObject.DestroyImmediate(s.sceneObject);
    Audio.mixer.Mix(output);
    return elapsed;
}

double FloorRun(AudioClip[] clips)
{
    var buffers = clips.Select(c => c.data.ToArray()).ToArray();
    var at = 0;
    // The clips are a whole number of blocks long, so a block never wraps inside a buffer.
    void Block()
    {
        var o = output.AsSpan();
        o.Clear();
        // Source by source into the block (which stays in the first-level cache), a vector at a time.
        var ov = MemoryMarshal.Cast<float, Vector<float>>(o);
        var tail = ov.Length * Vector<float>.Count;
        foreach (var buffer in buffers)
        {
            var src = buffer.AsSpan(at, o.Length);
            var sv = MemoryMarshal.Cast<float, Vector<float>>(src);
            for (var j = 0; j < ov.Length; j++) ov[j] += sv[j];
            for (var i = tail; i < o.Length; i++) o[i] += src[i];
        }
        at = (at + output.Length) % buffers[0].Length;
    }
    for (var b = 0; b < 30; b++) Block();
    var sw = Stopwatch.StartNew();
    for (var b = 0; b < Blocks; b++) Block();
    return sw.Elapsed.TotalSeconds;
}

// The first block of a mix: for sources all at the output's rate and layout, the sum of their first samples
// at their volume (0.5), clamped to -1..1 as the output is; for any other mix, sound that is neither silent nor out of range.
static void Check(AudioClip[] clips, float[] block)
{
    if (block.Any(v => !float.IsFinite(v) || Math.Abs(v) > 1)) throw new InvalidOperationException("the mix is out of range");
    if (block.All(v => v == 0)) throw new InvalidOperationException("the mix is silent");
    if (clips.Any(c => c.channels != Audio.Channels || c.frequency != Audio.SampleRate)) return;
    var worst = 0.0;
    for (var i = 0; i < block.Length; i++)
    {
        var expected = 0.0;
        foreach (var c in clips) expected += 0.5 * c.data[i];
        worst = Math.Max(worst, Math.Abs(Math.Clamp(expected, -1, 1) - block[i]));
    }
    if (worst > 1e-4) throw new InvalidOperationException("the mix differs from the sum of its sources by up to " + worst);
}

static double Share(double seconds) => 100 * seconds / Seconds;

static void Row(string what, double seconds) =>
    Console.WriteLine($"{what,-38} real-time factor {Seconds / seconds,8:F0}x   {Share(seconds),6:F3} % of one core   ({seconds * 1000:F1} ms)");
