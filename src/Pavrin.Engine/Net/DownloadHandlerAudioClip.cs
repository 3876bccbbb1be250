namespace Engine;

/// <summary>
/// Keeps the body as an encoded sound (<see cref="AudioClipData"/>) of the format given, whatever the
/// URL's extension says, and decodes it on the request's worker thread: a body that does not decode in that
/// format fails the request. The decoded clip stays with the asset (<see cref="AudioClip.FromData"/>
/// returns it without decoding again).
/// </summary>
public sealed class DownloadHandlerAudioClip(AudioFormat format) : DownloadHandlerBuffer
{
    public AudioFormat format { get; } = format;

    /// <summary>The clip, named after the URL's file; null until done and on failure.</summary>
    public AudioClipData? audioClip { get; private set; }

    private protected override string? OnBody(byte[] body)
    {
        var name = response.assetName;
        if (!AudioClip.TryDecode(body, name, format, out var clip, out var error))
            return "the response is not " + Kind(format) + " that decodes (" + body.Length + " bytes): " + error;
        audioClip = new AudioClipData(name, body, format) { decoded = clip };
        return null;
    }

    static string Kind(AudioFormat format) => format switch
    {
        AudioFormat.Mpeg => "MPEG audio",
        AudioFormat.Wav => "WAV audio",
        _ => "WAV or MP3 audio",
    };
}
