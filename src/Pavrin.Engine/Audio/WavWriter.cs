/*
 * Streams a 44-byte header and then the samples, converted through a reused 8 KB buffer, so the
 * output needs no seeking and is left open for the caller.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Writes float samples as a RIFF WAVE file of 16-bit PCM (clamped, rounded to nearest).</summary>
internal static class WavWriter
{
    public static void Write(Stream output, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        // Two bytes per sample; a size beyond int throws here or at the header's size field,
        // before anything is written.
        var dataBytes = checked(interleaved.Length * 2);
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], checked(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        output.Write(header);
        var chunk = new byte[8192];
        var at = 0;
        foreach (var v in interleaved)
        {
            // Scaling by 32767 keeps both ends symmetric: -1 gives -32767, and 2 is clamped to
            // 32767.
            var s = (short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(at), s);
            at += 2;
            // Samples take 2 bytes and the length is even, so the buffer fills exactly, after 4096
            // samples.
            if (at == chunk.Length)
            {
                output.Write(chunk);
                at = 0;
            }
        }
        output.Write(chunk, 0, at);
    }
}
