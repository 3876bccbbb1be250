namespace Engine;

/// <summary>
/// An encoded sound (MP3 or WAV) from a bundle or a download, kept as its file bytes;
/// <see cref="AudioClip.FromData"/> decodes it into a playable clip, once. <see cref="format"/> is what
/// the source declared (bundle metadata "format", or the receiver of a download) and otherwise what the
/// first bytes show.
/// </summary>
public sealed class AudioClipData : Asset
{
    /// <summary>A clip of <paramref name="bytes"/> (kept, not copied); with <paramref name="format"/>
    /// <see cref="AudioFormat.Unknown"/> the format is taken from the metadata or the bytes.</summary>
    public AudioClipData(string name, byte[] bytes, AudioFormat format = AudioFormat.Unknown,
        IReadOnlyDictionary<string, string>? metadata = null) : base(name, bytes, metadata)
    {
        this.format = format != AudioFormat.Unknown ? format : Declared(this.metadata) ?? Sniff(bytes);
    }

    public AudioFormat format { get; }

    /// <summary>The clip <see cref="AudioClip.FromData"/> decoded from these bytes; destroyed with this asset.</summary>
    internal AudioClip? decoded;

    private protected override void OnDestroyed()
    {
        if (decoded != null) DestroyImmediate(decoded);
        decoded = null;
    }

    static AudioFormat? Declared(IReadOnlyDictionary<string, string> metadata)
    {
        if (!metadata.TryGetValue("format", out var f)) return null;
        return f.ToLowerInvariant() switch
        {
            "mp3" or "mpeg" => AudioFormat.Mpeg,
            "wav" or "wave" => AudioFormat.Wav,
            _ => null,
        };
    }

    /// <summary>The format the bytes begin with: a RIFF WAVE header, an ID3 tag or an MPEG frame sync.</summary>
    public static AudioFormat Sniff(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes[8..12].SequenceEqual("WAVE"u8))
            return AudioFormat.Wav;
        if (bytes.StartsWith("ID3"u8)) return AudioFormat.Mpeg;
        if (bytes.Length >= 2 && bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0) return AudioFormat.Mpeg;
        return AudioFormat.Unknown;
    }
}
