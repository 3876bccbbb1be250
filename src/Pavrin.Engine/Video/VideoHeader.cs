/*
 * Reads a video's picture size from its container headers alone. SizeOf looks at the leading bytes
 * and picks one of two parsers: Mp4 recurses through nested boxes and returns the size up the
 * calls, while Walk recurses through Matroska elements and leaves what it finds in two ref
 * variables shared by the whole descent. There is no static mutable state, and both recursions are
 * depth-limited.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The picture size a video file states in its headers, read without decoding: the first video track's
/// header box ("tkhd") of an MP4 / QuickTime file, or the first track's PixelWidth and PixelHeight of a
/// Matroska / WebM file. (0, 0) when the file is neither or states no size. Any thread.
/// </summary>
public static class VideoHeader
{
    public static (int width, int height) SizeOf(ReadOnlySpan<byte> file)
    {
        // The length test comes first because the big-endian read throws on fewer than four bytes.
        if (file.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(file) == 0x1A45DFA3) return Matroska(file);
        return Mp4(file, 0);
    }

    static (int, int) Mp4(ReadOnlySpan<byte> data, int depth)
    {
        var pos = 0;
        while (pos + 8 <= data.Length && depth < 8)
        {
            long size = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            var type = data.Slice(pos + 4, 4);
            var header = 8;
            // Size 1 means a 64-bit size follows the type, making the header 16 bytes; size 0
            // means the box runs to the end of the enclosing data.
            if (size == 1)
            {
                if (pos + 16 > data.Length) break;
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(data[(pos + 8)..]);
                header = 16;
            }
            else if (size == 0) size = data.Length - pos;
            // A size below its own header would give a negative body length or leave pos stuck.
            if (size < header || pos + size > data.Length) break;
            var body = data.Slice(pos + header, (int)size - header);
            if (type.SequenceEqual("moov"u8) || type.SequenceEqual("trak"u8))
            {
                var found = Mp4(body, depth + 1);
                // One component is enough to test: a result is either (0, 0) or positive in both.
                if (found.Item1 > 0) return found;
            }
            else if (type.SequenceEqual("tkhd"u8) && body.Length >= 84)
            {
                // Width and height are the box's last eight bytes, in 16.16 fixed point, so
                // 0x07800000 gives 1920. Counting from the end works whatever the length of the
                // fields before. A track with no picture states zero and the search goes on.
                var w = (int)(BinaryPrimitives.ReadUInt32BigEndian(body[^8..]) >> 16);
                var h = (int)(BinaryPrimitives.ReadUInt32BigEndian(body[^4..]) >> 16);
                if (w > 0 && h > 0) return (w, h);
            }
            pos += (int)size;
        }
        return (0, 0);
    }

    const uint Segment = 0x18538067, Tracks = 0x1654AE6B, TrackEntry = 0xAE, Video = 0xE0, Cluster = 0x1F43B675;
    const uint PixelWidth = 0xB0, PixelHeight = 0xBA;

    static (int, int) Matroska(ReadOnlySpan<byte> data)
    {
        int w = 0, h = 0;
        Walk(data, ref w, ref h, 0);
        return w > 0 && h > 0 ? (w, h) : (0, 0);
    }

    // Descends the masters that lead to a track's video settings; stops at the first cluster (the
    // tracks come before the pictures).
    static bool Walk(ReadOnlySpan<byte> data, ref int w, ref int h, int depth)
    {
        var pos = 0;
        while (pos < data.Length && depth < 6)
        {
            if (!ReadId(data, ref pos, out var id) || !ReadSize(data, ref pos, out var size)) return false;
            // An unknown or overlong size is cut to the bytes left, so a truncated file can still
            // yield its size.
            var length = size < 0 || pos + size > data.Length ? data.Length - pos : (int)size;
            var body = data.Slice(pos, length);
            switch (id)
            {
                case Cluster: return false;
                case Segment or Tracks or TrackEntry or Video:
                    if (Walk(body, ref w, ref h, depth + 1)) return true;
                    // Only a finished Video element with both values ends the whole walk.
                    if (id == Video && w > 0 && h > 0) return true;
                    break;
                case PixelWidth: w = (int)Unsigned(body); break;
                case PixelHeight: h = (int)Unsigned(body); break;
            }
            pos += length;
        }
        return false;
    }

    static bool ReadId(ReadOnlySpan<byte> data, ref int pos, out uint id)
    {
        id = 0;
        if (pos >= data.Length) return false;
        var first = data[pos];
        var len = first >= 0x80 ? 1 : first >= 0x40 ? 2 : first >= 0x20 ? 3 : first >= 0x10 ? 4 : 0;
        if (len == 0 || pos + len > data.Length) return false;
        // The length marker bits stay in the id, as in the constants above.
        for (var i = 0; i < len; i++) id = (id << 8) | data[pos + i];
        pos += len;
        return true;
    }

    // A size of all ones (unknown, as live streams write it) comes back as -1.
    static bool ReadSize(ReadOnlySpan<byte> data, ref int pos, out long size)
    {
        size = 0;
        if (pos >= data.Length) return false;
        var first = data[pos];
        var len = 1;
        while (len <= 8 && (first & (0x80 >> (len - 1))) == 0) len++;
        if (len > 8 || pos + len > data.Length) return false;
        // Unlike in an id, the marker bit is masked off: 0x40 0x02 is two bytes long and gives 2.
        long value = first & (0xFF >> len);
        var allOnes = value == (0xFF >> len);
        for (var i = 1; i < len; i++)
        {
            value = (value << 8) | data[pos + i];
            allOnes &= data[pos + i] == 0xFF;
        }
        pos += len;
        size = allOnes ? -1 : value;
        return true;
    }

    /// <summary>
    /// Big-endian, at most eight bytes; an empty body gives 0.
    /// </summary>
    static ulong Unsigned(ReadOnlySpan<byte> body)
    {
        ulong v = 0;
        foreach (var b in body[..Math.Min(8, body.Length)]) v = (v << 8) | b;
        return v;
    }
}
