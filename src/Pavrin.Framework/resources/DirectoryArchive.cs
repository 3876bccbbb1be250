// The update-archive layout, shared by the packer and the unpacker. All integers little-endian:
//   count      int32        number N of entries
//   N times:   path length  uint8   L (0 to 255)
//              path         L bytes UTF-8, "/" as separator; the packer writes it with a leading "/"
//              data length  int32   M
//              data         M bytes
// No header, checksum or trailer.
using System.Buffers.Binary;
using System.Text;

namespace Framework;

internal static class DirectoryArchive
{
    public const int MaxPathBytes = 255;

    /// <summary>The packer turns "x.lua.bytes" into "x.lua": scripts are stored under their script name.</summary>
    public const string LuaBytesSuffix = ".lua.bytes";

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>One entry: its path and where its data lies in the archive.</summary>
    public readonly record struct Entry(string path, long dataOffset, int dataLength);

    /// <summary>
    /// Reads the whole layout before anything is written, so that a damaged archive writes nothing.
    /// Returns the entries and the offset just past the last one.
    /// </summary>
    /// <exception cref="DirectoryArchiveException">The bytes end early, a length is negative, or a path
    /// is not UTF-8.</exception>
    public static (List<Entry> entries, long end) ReadLayout(ArchiveSource archive)
    {
        var length = archive.Length;
        if (length < 4)
            throw new DirectoryArchiveException("archive truncated: " + length + " bytes, too short for the entry count");
        Span<byte> header = stackalloc byte[MaxPathBytes + 5];
        archive.Read(0, header[..4]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(header);
        // The smallest entry (empty path, no data) takes 5 bytes.
        if (count < 0 || count > (length - 4) / 5)
            throw new DirectoryArchiveException("archive malformed: entry count " + count + " at byte 0 does not fit " +
                length + " bytes");

        var entries = new List<Entry>(count);
        var at = 4L;
        for (var i = 0; i < count; i++)
        {
            var entryStart = at;
            if (at + 1 > length) throw Truncated(i, count, at, "path length");
            archive.Read(at++, header[..1]);
            int pathLength = header[0];
            // The path and the data length are read together: they are adjacent.
            if (at + pathLength > length) throw Truncated(i, count, at, "path of " + pathLength + " bytes");
            var readable = (int)Math.Min(pathLength + 4, length - at);
            archive.Read(at, header[..readable]);
            string path;
            try { path = StrictUtf8.GetString(header[..pathLength]); }
            catch (DecoderFallbackException e)
            {
                throw new DirectoryArchiveException("archive malformed: the path of entry " + i + " at byte " + at +
                    " is not UTF-8", e);
            }
            at += pathLength;
            if (readable < pathLength + 4) throw Truncated(i, count, at, "data length of \"" + path + "\"");
            var dataLength = BinaryPrimitives.ReadInt32LittleEndian(header[pathLength..]);
            if (dataLength < 0)
                throw new DirectoryArchiveException("archive malformed: entry " + i + " \"" + path + "\" at byte " + entryStart +
                    " has a negative data length " + dataLength);
            at += 4;
            if (dataLength > length - at)
                throw Truncated(i, count, at, dataLength + " data bytes of \"" + path + "\" (" + (length - at) + " remain)");
            entries.Add(new Entry(path, at, dataLength));
            at += dataLength;
        }
        return (entries, at);
    }

    static DirectoryArchiveException Truncated(int index, int count, long offset, string what) =>
        new("archive truncated: entry " + index + " of " + count + " ends at byte " + offset + " before its " + what);

    /// <summary>The stored path of a packed file: <paramref name="file"/> (under <paramref name="root"/>,
    /// which has no trailing separator) in uniform form without the root, a ".lua.bytes" name without its
    /// ".bytes".</summary>
    public static string StoredPath(string root, string file)
    {
        var path = FileUtil.GetUniformPath(file)[root.Length..];
        return path.EndsWith(LuaBytesSuffix, StringComparison.Ordinal) ? path[..^6] : path;
    }
}
