/*
 * Builds an update archive in memory: a little-endian Int32 entry count, then for each entry a
 * one-byte path length, the path, an Int32 data length and the data. Of encodes text as UTF-8 and
 * passes it to Raw, which accepts arbitrary bytes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>Update archives made by hand, for entries the packer would never write.</summary>
internal static class ArchiveBytes
{
    public static byte[] Of(params (string path, string content)[] entries) =>
        Raw(entries.Select(e => (Encoding.UTF8.GetBytes(e.path), Encoding.UTF8.GetBytes(e.content))).ToArray());

    public static byte[] Raw(params (byte[] path, byte[] data)[] entries)
    {
        var bytes = new List<byte>();
        bytes.AddRange(Int(entries.Length));
        foreach (var (path, data) in entries)
        {
            // The length has a single byte, so a path must not exceed 255 bytes; 256 would be
            // written as 0.
            bytes.Add((byte)path.Length);
            bytes.AddRange(path);
            bytes.AddRange(Int(data.Length));
            bytes.AddRange(data);
        }
        return bytes.ToArray();
    }

    public static byte[] Int(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }
}
