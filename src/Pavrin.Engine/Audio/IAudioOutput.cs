namespace Engine;

/// <summary>
/// Where the mix goes. Once per frame the audio system asks <see cref="FramesWanted"/>, mixes exactly that
/// many frames and hands them to <see cref="Write"/> (in one or more blocks). An output that plays in
/// real time asks for what its buffer lacks; one that only keeps time asks for the frame's time step in
/// frames. Both calls come on the main thread; an output that feeds a device thread shares only a
/// buffer of samples with it. The audio system owns the output and disposes it.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A short name for the log ("silent", "sound device").</summary>
    string name { get; }

    /// <summary>Stereo frames at <see cref="Audio.SampleRate"/> to mix this frame, given the frame's unscaled
    /// time step in seconds (0 in the first frame). 0 or more.</summary>
    int FramesWanted(double unscaledDeltaTime);

    /// <summary>Takes the next mixed frames (interleaved left, right); the span is reused after the call.</summary>
    void Write(ReadOnlySpan<float> frames);
}
