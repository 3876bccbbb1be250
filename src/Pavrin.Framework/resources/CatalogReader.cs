// Reading of the catalogs' two document shapes (a map of strings to strings, a map of strings to arrays of
// strings) into plain lists, so that a table merges only after the whole document has been read.
using System.Buffers;
using System.Text;
using MessagePack;

namespace Framework;

internal static class CatalogReader
{
    // Catalog names are paths; bytes that are not UTF-8 mean a damaged file, not a name to keep.
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The entries of a map of strings to strings, in document order.</summary>
    /// <exception cref="CatalogFormatException">The bytes are not exactly one such map.</exception>
    public static List<KeyValuePair<string, string>> ReadStringMap(byte[] bytes, string table)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var reader = new MessagePackReader(bytes);
        try
        {
            var count = ReadMapHeader(ref reader, table);
            var entries = new List<KeyValuePair<string, string>>(Math.Min(count, bytes.Length / 2));
            for (var i = 0; i < count; i++)
            {
                var key = ReadString(ref reader, table, "key of entry " + i);
                var value = ReadString(ref reader, table, "value of key \"" + key + "\"");
                entries.Add(new(key, value));
            }
            ExpectEnd(ref reader, table);
            return entries;
        }
        catch (Exception e) when (e is not CatalogFormatException)
        {
            throw Unreadable(table, reader.Consumed, e);
        }
    }

    /// <summary>The entries of a map of strings to arrays of strings, in document order.</summary>
    /// <exception cref="CatalogFormatException">The bytes are not exactly one such map.</exception>
    public static List<KeyValuePair<string, List<string>>> ReadListMap(byte[] bytes, string table)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var reader = new MessagePackReader(bytes);
        try
        {
            var count = ReadMapHeader(ref reader, table);
            var entries = new List<KeyValuePair<string, List<string>>>(Math.Min(count, bytes.Length / 2));
            for (var i = 0; i < count; i++)
            {
                var key = ReadString(ref reader, table, "key of entry " + i);
                var what = "list of key \"" + key + "\"";
                var length = ReadHeader(ref reader, table, what, MessagePackType.Array);
                var names = new List<string>(Math.Min(length, bytes.Length));
                for (var j = 0; j < length; j++) names.Add(ReadString(ref reader, table, "item " + j + " of the " + what));
                entries.Add(new(key, names));
            }
            ExpectEnd(ref reader, table);
            return entries;
        }
        catch (Exception e) when (e is not CatalogFormatException)
        {
            throw Unreadable(table, reader.Consumed, e);
        }
    }

    // The reader's own checks cover the usual damage; anything else it throws (a length past what an array
    // can hold, an overflow) is still a damaged document, never an error the caller does not expect.
    static CatalogFormatException Unreadable(string table, long offset, Exception e) =>
        new(table, offset, "not a readable MessagePack document (" + e.GetType().Name + ": " + e.Message + ")", e);

    static int ReadMapHeader(ref MessagePackReader reader, string table)
    {
        if (reader.End) throw new CatalogFormatException(table, 0, "the document is empty, expected a map");
        return ReadHeader(ref reader, table, "the document", MessagePackType.Map);
    }

    static int ReadHeader(ref MessagePackReader reader, string table, string what, MessagePackType kind)
    {
        var offset = reader.Consumed;
        var found = Peek(ref reader, table, what);
        if (found != kind)
            throw new CatalogFormatException(table, offset, what + ": expected " + Name(kind) + ", found " + Name(found));
        try
        {
            return kind == MessagePackType.Map ? reader.ReadMapHeader() : reader.ReadArrayHeader();
        }
        catch (Exception e) when (e is EndOfStreamException or MessagePackSerializationException)
        {
            throw new CatalogFormatException(table, offset, what + ": the bytes end inside " + Name(kind) + " of the stated length", e);
        }
    }

    static string ReadString(ref MessagePackReader reader, string table, string what)
    {
        var offset = reader.Consumed;
        var found = Peek(ref reader, table, what);
        if (found != MessagePackType.String)
            throw new CatalogFormatException(table, offset, what + ": expected a string, found " + Name(found));
        ReadOnlySequence<byte> raw;
        try
        {
            raw = reader.ReadStringSequence()!.Value;
        }
        catch (Exception e) when (e is EndOfStreamException or MessagePackSerializationException)
        {
            throw new CatalogFormatException(table, offset, what + ": the bytes end inside the string", e);
        }
        try
        {
            return raw.IsSingleSegment ? StrictUtf8.GetString(raw.FirstSpan) : StrictUtf8.GetString(raw.ToArray());
        }
        catch (DecoderFallbackException e)
        {
            throw new CatalogFormatException(table, offset, what + ": the string is not valid UTF-8", e);
        }
    }

    static MessagePackType Peek(ref MessagePackReader reader, string table, string what)
    {
        if (reader.End) throw new CatalogFormatException(table, reader.Consumed, what + ": the bytes end here");
        try
        {
            return reader.NextMessagePackType;
        }
        catch (Exception e) when (e is EndOfStreamException or MessagePackSerializationException)
        {
            throw new CatalogFormatException(table, reader.Consumed, what + ": not a MessagePack value", e);
        }
    }

    static void ExpectEnd(ref MessagePackReader reader, string table)
    {
        if (!reader.End)
            throw new CatalogFormatException(table, reader.Consumed, "bytes follow the end of the map");
    }

    static string Name(MessagePackType kind) => kind switch
    {
        MessagePackType.Map => "a map",
        MessagePackType.Array => "an array",
        MessagePackType.String => "a string",
        MessagePackType.Nil => "nil",
        MessagePackType.Integer => "an integer",
        MessagePackType.Boolean => "a boolean",
        MessagePackType.Float => "a float",
        MessagePackType.Binary => "binary data",
        MessagePackType.Extension => "an extension value",
        _ => "a byte that starts no MessagePack value",
    };
}
