/*
 * Turns the front of a bundle source into the array of entries that Bundle indexes and loads
 * assets from. ReadTableOfContents checks the header fields, obtains the table's bytes and
 * verifies their checksum; only then does ParseEntries walk them with a TocReader, a forward-only
 * cursor that refuses to pass the end. Header limits come before the allocations and casts that
 * rely on them, so the order of checks matters. Malformed input ends in a BundleException built by
 * Bad, while I/O exceptions from the source pass through to Bundle.FromSource, which wraps them
 * and disposes the source.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// The bundle file layout (docs/formats.md, "Bundle files"): a 40-byte header, the table of contents
/// right after it, then the data region. All integers little-endian, names UTF-8. Opening reads the
/// header and the table only; every check that needs no asset bytes happens here, so a bundle that opens
/// can only fail later on an asset's own contents or on I/O.
/// </summary>
internal static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => [0x89, 0x50, 0x42, 0x4E, 0x0D, 0x0A, 0x1A, 0x0A];
    public const ushort Version = 1;
    public const int HeaderSize = 40;
    public const int DataAlignment = 16;
    /// <summary>
    /// 268,435,456 bytes. The cap bounds the table's allocation and keeps its length within int for
    /// the casts below.
    /// </summary>
    public const int MaxTocLength = 256 << 20;

    // One read covers the header and the table of most bundles.
    const int FirstRead = 64 << 10;

    /// <summary>
    /// Throws on invalid bytes instead of substituting U+FFFD, which could make two different
    /// stored names decode to the same string.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>Reads and checks the header and the table of contents.</summary>
    /// <exception cref="BundleException">The source is not a well-formed bundle.</exception>
    public static BundleEntry[] ReadTableOfContents(BundleSource source)
    {
        var length = source.Length;
        if (length < HeaderSize) throw Bad(source, length == 0 ? "the file is empty" : "truncated: " + length + " bytes, shorter than the " + HeaderSize + "-byte header");
        // Holds at least the 40 header bytes, because shorter sources were refused above; a
        // 1,000-byte bundle is read whole here.
        var first = new byte[(int)Math.Min(length, FirstRead)];
        if (!source.TryRead(0, first)) throw Bad(source, "truncated while reading the header");
        var h = first.AsSpan(0, HeaderSize);
        if (!h[..8].SequenceEqual(Magic)) throw Bad(source, "not a bundle file (bad magic)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(h[8..]);
        if (version != Version) throw Bad(source, "format version " + version + " is not supported (this engine reads version " + Version + ")");
        var flags = BinaryPrimitives.ReadUInt16LittleEndian(h[10..]);
        if (flags != 0) throw Bad(source, "unknown header flags 0x" + flags.ToString("X4"));
        var count = BinaryPrimitives.ReadUInt32LittleEndian(h[12..]);
        var tocLength = BinaryPrimitives.ReadUInt32LittleEndian(h[16..]);
        var tocCrc = BinaryPrimitives.ReadUInt32LittleEndian(h[20..]);
        var dataOffset = BinaryPrimitives.ReadUInt64LittleEndian(h[24..]);
        var declaredLength = BinaryPrimitives.ReadUInt64LittleEndian(h[32..]);

        // Together with the next check this demands an exact match, so declaredLength can stand
        // for the real length from here on.
        if (declaredLength > (ulong)length) throw Bad(source, "truncated: the header gives " + declaredLength + " bytes, the file has " + length);
        if (declaredLength < (ulong)length) throw Bad(source, "the header gives " + declaredLength + " bytes, the file has " + length + " (trailing bytes)");
        if (tocLength > MaxTocLength) throw Bad(source, "table of contents of " + tocLength + " bytes is larger than the limit");
        // The data may not overlap the table: with a 100-byte table the smallest accepted offset
        // is 140. An offset equal to the file length passes, which leaves an empty data region.
        if (dataOffset < HeaderSize + (ulong)tocLength || dataOffset > declaredLength)
            throw Bad(source, "data offset " + dataOffset + " lies outside " + (HeaderSize + tocLength) + ".." + declaredLength);
        // Bounds count before it sizes any array: a 100-byte table admits at most 100 / 23 = 4
        // assets.
        if (count > tocLength / MinEntrySize) throw Bad(source, count + " assets cannot fit a table of contents of " + tocLength + " bytes");

        byte[] toc;
        // Tables of up to 65,496 bytes already lie in the first read; a longer one is read again
        // from its start.
        if (HeaderSize + tocLength <= first.Length) toc = first.AsSpan(HeaderSize, (int)tocLength).ToArray();
        else
        {
            toc = new byte[tocLength];
            if (!source.TryRead(HeaderSize, toc)) throw Bad(source, "truncated while reading the table of contents");
        }
        // The caller supplies both the all-ones starting value and the final inversion of CRC-32.
        var crc = PngEncoder.Crc32(0xFFFFFFFFu, toc) ^ 0xFFFFFFFFu;
        if (crc != tocCrc) throw Bad(source, "table of contents is damaged (CRC-32 " + crc.ToString("X8") + ", expected " + tocCrc.ToString("X8") + ")");
        return ParseEntries(source, toc, (int)count, (long)dataOffset, (long)declaredLength);
    }

    // name length, kind, reserved, metadata count, offset, length; a name has at least one byte.
    const int FixedEntrySize = 2 + 1 + 1 + 2 + 8 + 8;
    /// <summary>
    /// 22 fixed bytes plus one name byte, 23 in total.
    /// </summary>
    const int MinEntrySize = FixedEntrySize + 1;

    static BundleEntry[] ParseEntries(BundleSource source, byte[] toc, int count, long dataOffset, long fileLength)
    {
        var entries = new BundleEntry[count];
        // Ordinal like Bundle's index, where a repeated name would silently replace the earlier
        // entry.
        var names = new HashSet<string>(count, StringComparer.Ordinal);
        var r = new TocReader(source, toc);
        for (var i = 0; i < count; i++)
        {
            var name = r.String("name of asset " + i);
            if (name.Length == 0) throw Bad(source, "asset " + i + " has an empty name");
            if (!names.Add(name)) throw Bad(source, "asset name \"" + name + "\" appears twice");
            var kind = r.Byte(name);
            // One unknown kind rejects the whole bundle, so a new kind must be in AssetKind before
            // files use it.
            if (!Enum.IsDefined((AssetKind)kind)) throw Bad(source, "asset \"" + name + "\" has unknown kind " + kind);
            if (r.Byte(name) != 0) throw Bad(source, "asset \"" + name + "\" has a non-zero reserved byte");
            var metaCount = r.UInt16(name);
            var offset = r.UInt64(name);
            var size = r.UInt64(name);
            // Subtracting after the offset check avoids the wraparound that offset + size could
            // suffer. In a 1,000-byte file, offset 900 accepts size 100 and refuses 101.
            if (offset < (ulong)dataOffset || offset > (ulong)fileLength || size > (ulong)fileLength - offset)
                throw Bad(source, "asset \"" + name + "\" (" + size + " bytes at " + offset + ") lies outside the data region");
            // Bundle.Load casts the length to int for its array, which this limit keeps valid.
            if (size > (ulong)Array.MaxLength) throw Bad(source, "asset \"" + name + "\" is too large to load (" + size + " bytes)");
            IReadOnlyDictionary<string, string> metadata = BundleMetadata.Empty;
            if (metaCount > 0)
            {
                var map = new Dictionary<string, string>(metaCount, StringComparer.Ordinal);
                for (var m = 0; m < metaCount; m++)
                {
                    var key = r.String("metadata of \"" + name + "\"");
                    var value = r.String("metadata of \"" + name + "\"");
                    // Empty values are allowed; only keys must be non-empty and unique.
                    if (key.Length == 0 || !map.TryAdd(key, value))
                        throw Bad(source, "asset \"" + name + "\" has an empty or repeated metadata key \"" + key + "\"");
                }
                metadata = map;
            }
            entries[i] = new BundleEntry(name, (AssetKind)kind, (long)offset, (long)size, metadata);
        }
        // Leftover bytes mean count and table disagree.
        if (!r.AtEnd) throw Bad(source, "table of contents has " + r.Remaining + " bytes after its last asset");
        return entries;
    }

    static BundleException Bad(BundleSource source, string reason) => new(source.Label, reason);

    /// <summary>
    /// A mutable struct: passing it by value would copy the position, and reads on the copy would
    /// not advance the original.
    /// </summary>
    ref struct TocReader(BundleSource source, byte[] toc)
    {
        int _at;

        public readonly bool AtEnd => _at == toc.Length;

        public readonly int Remaining => toc.Length - _at;

        public byte Byte(string what) => Take(1, what)[0];

        public ushort UInt16(string what) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));

        public ulong UInt64(string what) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, what));

        public string String(string what)
        {
            // The inner call runs first and consumes the two-byte length, so a three-byte string
            // advances the cursor by five. Zero length gives an empty string, which callers judge.
            var bytes = Take(UInt16(what), what);
            try { return StrictUtf8.GetString(bytes); }
            catch (DecoderFallbackException) { throw Bad(source, what + " is not valid UTF-8"); }
        }

        ReadOnlySpan<byte> Take(int n, string what)
        {
            if (toc.Length - _at < n) throw Bad(source, "table of contents ends inside " + what);
            var span = toc.AsSpan(_at, n);
            _at += n;
            return span;
        }
    }
}
