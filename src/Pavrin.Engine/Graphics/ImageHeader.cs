using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The pixel size a PNG or JPEG file states in its header, read without decoding anything, so that an
/// image too large to hold is refused before the decoder allocates for it.
/// </summary>
internal static class ImageHeader
{
    /// <summary>The largest width and height a texture is decoded at. A side of 8192 is what every GPU
    /// here takes as one texture, and 8192 × 8192 RGBA pixels are 256 MiB on the CPU (and as much again
    /// on the GPU); a file claiming more is refused before decoding.</summary>
    public const int MaxSide = 8192;

    /// <summary>Whether the decoder may be given these bytes: a header that states a size within the
    /// limit. A header that cannot be read is a file the decoder would refuse as well.</summary>
    public static bool Decodable(ReadOnlySpan<byte> data) =>
        TryReadSize(data, out var width, out var height) && width > 0 && height > 0 && width <= MaxSide && height <= MaxSide;

    /// <summary>Why an image with a readable header is refused for its size, or null.</summary>
    public static string? SizeError(ReadOnlySpan<byte> data)
    {
        if (!TryReadSize(data, out var width, out var height)) return null;
        if (width <= 0 || height <= 0) return "the image header states a size of " + width + " × " + height;
        if (width > MaxSide || height > MaxSide)
            return "the image is " + width + " × " + height + " pixels, more than the limit of " + MaxSide + " × " + MaxSide;
        return null;
    }

    /// <summary>Width and height from a PNG's IHDR chunk or a JPEG's start-of-frame segment.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == 0x50 && data[12] == (byte)'I' && data[13] == (byte)'H'
            && data[14] == (byte)'D' && data[15] == (byte)'R')
        {
            // Stored unsigned; anything past int.MaxValue reads negative and is refused as a bad size.
            width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
            return true;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8) return TryReadJpegSize(data, out width, out height);
        return false;
    }

    static bool TryReadJpegSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        var i = 2;
        while (i + 4 <= data.Length)
        {
            if (data[i] != 0xFF) return false;
            var marker = data[i + 1];
            if (marker == 0xFF) { i++; continue; } // fill byte
            i += 2;
            // Markers without a length: restarts, start and end of image.
            if (marker is >= 0xD0 and <= 0xD9 || marker == 0x01) continue;
            if (i + 2 > data.Length) return false;
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[i..]);
            if (length < 2) return false;
            // Start of frame, of any coding (C4 defines Huffman tables, C8 is reserved, CC arithmetic tables).
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                if (i + 7 > data.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 3)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]);
                return true;
            }
            if (marker == 0xDA) return false; // image data before any frame header
            i += length;
        }
        return false;
    }
}
