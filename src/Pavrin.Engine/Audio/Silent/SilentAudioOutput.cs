namespace Engine;

/// <summary>
/// The output of headless runs and the fallback when no sound device opens: it hears nothing but keeps
/// time, asking each frame for the frame's unscaled time step in frames (fractions carried to the next
/// frame), so that playing time follows the loop's clock exactly, manual or real. Main thread.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    // Steps like 1/30 s are not exact in binary; a hair of slack keeps 1470 frames from becoming 1469.
    const double Slack = 1e-6;
    double _carry;

    public string name => "silent";

    /// <summary>Frames consumed since the output was made.</summary>
    public long framesWritten { get; private set; }

    public int FramesWanted(double unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0) || double.IsInfinity(unscaledDeltaTime)) return 0;
        _carry += unscaledDeltaTime * Audio.SampleRate;
        var frames = Math.Floor(_carry + Slack);
        _carry -= frames;
        return (int)Math.Min(frames, int.MaxValue);
    }

    public void Write(ReadOnlySpan<float> frames) => framesWritten += frames.Length / Audio.Channels;

    public void Dispose() { }
}
