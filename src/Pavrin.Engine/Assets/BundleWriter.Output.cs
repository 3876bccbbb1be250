/*
 * Lays the bundle out as header, table of contents, then asset data, and sends it forward-only to
 * a stream. Both the path overload and ToArray end in Write(Stream), which works out every size
 * and offset from the item list before the first byte goes out, so the stream need not seek.
 * EntrySize and WriteEntry describe the same entry layout and must change together. The narrowing
 * casts rely on limits checked when assets were added.
 */
using System.Buffers.Binary;

namespace Engine;

public sealed partial class BundleWriter
{
    /// <summary>
    /// Writes the bundle to <paramref name="path"/> (folders made as needed) through a temporary file in
    /// the same folder that then replaces the target, so a reader never sees half a bundle and a failed
    /// write leaves the old file as it was.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written, or an added file changed size.</exception>
    public void Write(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Write(output);
                // Forces the contents to disk before the rename, so the target name is not given
                // to data still in system buffers.
                output.Flush(flushToDisk: true);
            }
            // Runs after the using block because the temporary file is opened with FileShare.None
            // and must be closed before it is moved.
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>The bundle as an array (small bundles, downloads served from memory).</summary>
    public byte[] ToArray()
    {
        using var output = new MemoryStream();
        Write(output);
        return output.ToArray();
    }

    /// <summary>Writes the bundle to a stream, from its current position.</summary>
    /// <exception cref="IOException">An added file cannot be read or changed size since it was added.</exception>
    public void Write(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Summed as a long and checked before the array is allocated and the length is cast to 32
        // bits.
        var tocLength = 0L;
        foreach (var it in _items) tocLength += EntrySize(it);
        if (tocLength > BundleFormat.MaxTocLength) throw new IOException("the table of contents would be larger than " + BundleFormat.MaxTocLength + " bytes");
        var dataOffset = Align(BundleFormat.HeaderSize + tocLength);
        var offsets = new long[_items.Count];
        var end = dataOffset;
        // Offsets count from the bundle's first byte, not the stream's position. With 16-byte
        // alignment, 20 bytes at 96 end at 116, so the next asset starts at 128. The last end
        // stays unaligned and is the bundle's total length.
        for (var i = 0; i < _items.Count; i++)
        {
            offsets[i] = i == 0 ? dataOffset : Align(end);
            end = offsets[i] + _items[i].length;
        }

        var toc = new byte[tocLength];
        var at = 0;
        for (var i = 0; i < _items.Count; i++) at = WriteEntry(toc, at, _items[i], offsets[i]);

        var header = new byte[BundleFormat.HeaderSize];
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(8), BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(10), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), (uint)_items.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), (uint)tocLength);
        // Covers the table only, not the header or asset data.
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(20), PngEncoder.Crc32(0xFFFFFFFFu, toc) ^ 0xFFFFFFFFu);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(24), (ulong)dataOffset);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(32), (ulong)end);
        output.Write(header);
        output.Write(toc);
        Pad(output, dataOffset - (BundleFormat.HeaderSize + tocLength));
        var position = dataOffset;
        for (var i = 0; i < _items.Count; i++)
        {
            Pad(output, offsets[i] - position);
            WriteData(output, _items[i]);
            position = offsets[i] + _items[i].length;
        }
    }

    /// <summary>
    /// A name "a" with one pair "k" = "bc" takes 23 + 7 = 30 bytes.
    /// </summary>
    static long EntrySize(Item it)
    {
        long n = 2 + StrictUtf8.GetByteCount(it.name) + 1 + 1 + 2 + 8 + 8;
        foreach (var (k, v) in it.metadata) n += 2 + StrictUtf8.GetByteCount(k) + 2 + StrictUtf8.GetByteCount(v);
        return n;
    }

    static int WriteEntry(byte[] toc, int at, Item it, long offset)
    {
        at = WriteString(toc, at, it.name);
        toc[at++] = (byte)it.kind;
        toc[at++] = 0;
        BinaryPrimitives.WriteUInt16LittleEndian(toc.AsSpan(at), (ushort)it.metadata.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(toc.AsSpan(at + 2), (ulong)offset);
        BinaryPrimitives.WriteUInt64LittleEndian(toc.AsSpan(at + 10), (ulong)it.length);
        at += 18;
        foreach (var (k, v) in it.metadata)
        {
            at = WriteString(toc, at, k);
            at = WriteString(toc, at, v);
        }
        return at;
    }

    /// <summary>
    /// Encodes past the two-byte prefix first, since the byte count is known only afterwards.
    /// </summary>
    static int WriteString(byte[] toc, int at, string s)
    {
        var n = StrictUtf8.GetBytes(s, toc.AsSpan(at + 2));
        BinaryPrimitives.WriteUInt16LittleEndian(toc.AsSpan(at), (ushort)n);
        return at + 2 + n;
    }

    static void Pad(Stream output, long n)
    {
        Span<byte> zeros = stackalloc byte[BundleFormat.DataAlignment];
        // The language does not promise that stackalloc memory starts zeroed.
        zeros.Clear();
        output.Write(zeros[..(int)n]);
    }

    static void WriteData(Stream output, Item it)
    {
        if (it.data != null)
        {
            output.Write(it.data);
            return;
        }
        using var input = new FileStream(it.file!, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        // The table already sent holds the old length and the offsets after it, so another size
        // would misplace every later asset. Throwing here leaves the stream partly written.
        if (input.Length != it.length) throw new IOException(it.file + " changed size since it was added to the bundle");
        input.CopyTo(output, 1 << 20);
    }
}
