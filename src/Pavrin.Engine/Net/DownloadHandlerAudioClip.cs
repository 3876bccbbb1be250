namespace Engine;

/// <summary>
/// Keeps the body as an encoded sound (<see cref="AudioClipData"/>) of the format given, whatever the
/// URL's extension says; the audio layer decodes it when it is played.
/// </summary>
public sealed class DownloadHandlerAudioClip(AudioFormat format) : DownloadHandlerBuffer
{
    public AudioFormat format { get; } = format;

    /// <summary>The clip, named after the URL's file; null until done and on failure.</summary>
    public AudioClipData? audioClip { get; private set; }

    private protected override string? OnBody(byte[] body)
    {
        audioClip = new AudioClipData(response.assetName, body, format);
        return null;
    }
}
