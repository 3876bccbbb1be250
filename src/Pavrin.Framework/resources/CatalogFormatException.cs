namespace Framework;

/// <summary>
/// A catalog's bytes are not one MessagePack map of the table's shape. The message names the table, the
/// byte offset where reading stopped and the entry being read; the table that was decoding is unchanged.
/// </summary>
public sealed class CatalogFormatException : FormatException
{
    public CatalogFormatException(string table, long offset, string problem, Exception? inner = null)
        : base(table + ": malformed catalog at byte " + offset + ": " + problem, inner)
    {
        Table = table;
        Offset = offset;
    }

    /// <summary>The table class that was decoding ("ResPathData", ...).</summary>
    public string Table { get; }

    /// <summary>Offset of the value that could not be read, from the start of the bytes.</summary>
    public long Offset { get; }
}
