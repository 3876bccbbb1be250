using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The vertical metrics of a TrueType/OpenType face from its "hhea" table, in font units: what the glyph
/// rasteriser scales by (a pixel size is ascender − descender) and what lines are spaced by.
/// </summary>
internal readonly record struct FontFaceMetrics(int ascender, int descender, int lineGap)
{
    /// <summary>Reads the table; null when the bytes are not a single TrueType/OpenType face.</summary>
    public static FontFaceMetrics? Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return null;
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        // 0x00010000 and "true": TrueType outlines; "OTTO": CFF outlines. Collections ("ttcf") are not read.
        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + i * 16;
            if (record + 16 > data.Length) return null;
            if (BinaryPrimitives.ReadUInt32BigEndian(data[record..]) != 0x68686561) continue; // "hhea"
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
            if (offset < 0 || offset + 10 > data.Length) return null;
            var ascender = BinaryPrimitives.ReadInt16BigEndian(data[(offset + 4)..]);
            var descender = BinaryPrimitives.ReadInt16BigEndian(data[(offset + 6)..]);
            var gap = BinaryPrimitives.ReadInt16BigEndian(data[(offset + 8)..]);
            return ascender - descender > 0 ? new FontFaceMetrics(ascender, descender, gap) : null;
        }
        return null;
    }

    /// <summary>Pixels from the top of a line of <paramref name="size"/> pixels down to its baseline.</summary>
    public float Ascent(float size) => size * ascender / (ascender - descender);

    /// <summary>Pixels from one baseline to the next at <paramref name="size"/>, the face's line gap included.</summary>
    public float LineHeight(float size) => size * (ascender - descender + lineGap) / (ascender - descender);
}
