// Decoding goes through the platform's sound codecs (raylib's dr_wav, dr_mp3): CPU-only code that needs no sound device,
// so it works headless and on any thread. The samples are copied into a managed array and the native wave
// is freed before returning; no native memory outlives a call.
using System.Buffers.Binary;

namespace Engine;

public sealed partial class AudioClip
{

    /// <summary>
    /// Decodes MP3 or WAV bytes. With <see cref="AudioFormat.Unknown"/> the format is taken from the first
    /// bytes. Any thread.
    /// </summary>
    /// <exception cref="AudioDecodeException">The bytes are not a WAV or MP3 file that decodes to at
    /// least one sample; the message names <paramref name="name"/>.</exception>
    public static AudioClip Decode(byte[] bytes, string name, AudioFormat format = AudioFormat.Unknown)
    {
        var problem = DecodeCore(bytes, name ?? string.Empty, format, out var clip);
        return problem == null ? clip! : throw new AudioDecodeException(name ?? string.Empty, problem);
    }

    /// <summary>As <see cref="Decode"/>, with the failure as text (naming the clip) in place of an exception.</summary>
    public static bool TryDecode(byte[] bytes, string name, AudioFormat format,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        var problem = DecodeCore(bytes, name ?? string.Empty, format, out clip);
        error = problem == null ? null : AudioDecodeException.Describe(name ?? string.Empty, problem);
        return problem == null;
    }

    static string? DecodeCore(byte[] bytes, string name, AudioFormat format, out AudioClip? clip)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        clip = null;
        if (format == AudioFormat.Unknown) format = AudioClipData.Sniff(bytes);
        return format switch
        {
            AudioFormat.Mpeg => DecodeWave(bytes, ".mp3", name, out clip),
            AudioFormat.Wav => CutShort(bytes) ?? DecodeWave(bytes, ".wav", name, out clip),
            _ => "the bytes are neither a WAV nor an MP3 file",
        };
    }

    /// <summary>
    /// The decoded clip of an encoded asset (from a bundle or a download), in the format it declares. The
    /// clip is decoded on the first call and kept with the asset: later calls return the same clip, and
    /// destroying the asset destroys the clip. Main thread.
    /// </summary>
    /// <exception cref="AudioDecodeException">The bytes do not decode; the message names the asset.</exception>
    /// <exception cref="ObjectDisposedException">The asset was destroyed.</exception>
    public static AudioClip FromData(AudioClipData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ObjectDisposedException.ThrowIf(data.isDestroyed, data);
        if (data.decoded is { isDestroyed: false } kept) return kept;
        var clip = Decode(data.bytes, data.name, data.format);
        data.decoded = clip;
        return clip;
    }

    static string? DecodeWave(byte[] bytes, string fileType, string name, out AudioClip? clip)
    {
        clip = null;
        var error = Platform.current.codecs.DecodeSound(bytes, fileType, out var samples, out var channels, out var rate);
        if (error == null) clip = new AudioClip(name, samples, channels, rate);
        return error;
    }

    // dr_wav takes the frame count from the header and raylib does not check how many frames were read,
    // so a file cut short would decode to uninitialised memory: its data chunk is measured first.
    static string? CutShort(ReadOnlySpan<byte> bytes)
    {
        if (AudioClipData.Sniff(bytes) != AudioFormat.Wav) return "the bytes are not a RIFF WAVE file";
        long at = 12;
        while (at + 8 <= bytes.Length)
        {
            var chunk = bytes[(int)at..];
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("data"u8))
            {
                var there = chunk.Length - 8;
                // 0 and 0xFFFFFFFF mark a file written as a stream: the data runs to the end.
                if (size is 0 or uint.MaxValue || size <= there) return null;
                return "the WAV file is cut short: its data chunk holds " + there + " of " + size + " bytes";
            }
            at += 8L + size + (size & 1);
        }
        return "the WAV file has no data chunk";
    }
}
