// Writing of the catalogs' two document shapes, entries in the order the table enumerates them. The
// writer picks the shortest MessagePack form of each header and string.
using System.Buffers;
using MessagePack;

namespace Framework;

internal static class CatalogWriter
{
    public static byte[] WriteStringMap(IReadOnlyCollection<KeyValuePair<string, string>> map)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.WriteMapHeader(map.Count);
        foreach (var (key, value) in map)
        {
            writer.Write(key);
            writer.Write(value);
        }
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] WriteListMap(IReadOnlyCollection<KeyValuePair<string, List<string>>> map)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.WriteMapHeader(map.Count);
        foreach (var (key, names) in map)
        {
            writer.Write(key);
            writer.WriteArrayHeader(names.Count);
            foreach (var name in names) writer.Write(name);
        }
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
