using System.Text;

namespace Engine;

/// <summary>
/// Builds a bundle file (docs/formats.md, "Bundle files"): assets are added with their names, kinds and
/// metadata, then written in the order added, each starting on a 16-byte boundary. Metadata keys are
/// written in ordinal order, so the same input gives the same bytes. Everything a reader would reject
/// is refused when added. Not thread-safe; one writer per thread.
/// </summary>
public sealed partial class BundleWriter
{
    readonly List<Item> _items = new();
    readonly HashSet<string> _names = new(StringComparer.Ordinal);

    sealed record Item(string name, AssetKind kind, byte[]? data, string? file, long length, KeyValuePair<string, string>[] metadata);

    /// <summary>Assets added so far.</summary>
    public int count => _items.Count;

    /// <summary>Adds an asset held in memory (kept, not copied, until written).</summary>
    /// <exception cref="ArgumentException">The name is empty, too long or taken; the kind is unknown; the
    /// metadata has an empty or too long key or value; a texture is neither PNG nor JPEG.</exception>
    public void Add(string name, AssetKind kind, byte[] data, IReadOnlyDictionary<string, string>? metadata = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var meta = Check(name, kind, data.LongLength, metadata);
        if (kind == AssetKind.Texture) CheckImage(name, data);
        _items.Add(new Item(name, kind, data, null, data.LongLength, meta));
        _names.Add(name);
    }

    /// <summary>Adds an asset whose bytes are a file, copied when the bundle is written.</summary>
    /// <exception cref="ArgumentException">As for <see cref="Add"/>.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public void AddFile(string name, AssetKind kind, string path, IReadOnlyDictionary<string, string>? metadata = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var length = new FileInfo(path).Length;
        var meta = Check(name, kind, length, metadata);
        if (kind == AssetKind.Texture)
        {
            var head = new byte[8];
            using (var f = File.OpenRead(path)) f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            CheckImage(name, head);
        }
        _items.Add(new Item(name, kind, null, Path.GetFullPath(path), length, meta));
        _names.Add(name);
    }

    KeyValuePair<string, string>[] Check(string name, AssetKind kind, long length, IReadOnlyDictionary<string, string>? metadata)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) throw new ArgumentException("an asset name cannot be empty", nameof(name));
        CheckText(name, "asset name \"" + name + "\"", nameof(name));
        if (_names.Contains(name)) throw new ArgumentException("asset \"" + name + "\" is already in the bundle", nameof(name));
        if (!Enum.IsDefined(kind)) throw new ArgumentException("unknown asset kind " + (int)kind, nameof(kind));
        if (length > Array.MaxLength) throw new ArgumentException("asset \"" + name + "\" is too large (" + length + " bytes)", nameof(name));
        if (metadata == null || metadata.Count == 0) return [];
        if (metadata.Count > ushort.MaxValue) throw new ArgumentException("asset \"" + name + "\" has too many metadata entries", nameof(metadata));
        var sorted = metadata.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
        foreach (var (key, value) in sorted)
        {
            if (string.IsNullOrEmpty(key)) throw new ArgumentException("asset \"" + name + "\" has an empty metadata key", nameof(metadata));
            ArgumentNullException.ThrowIfNull(value, nameof(metadata));
            CheckText(key, "metadata key \"" + key + "\" of \"" + name + "\"", nameof(metadata));
            CheckText(value, "metadata value of \"" + key + "\" of \"" + name + "\"", nameof(metadata));
        }
        return sorted;
    }

    static void CheckText(string s, string what, string parameter)
    {
        int bytes;
        try { bytes = StrictUtf8.GetByteCount(s); }
        catch (EncoderFallbackException) { throw new ArgumentException(what + " is not valid Unicode (a lone surrogate)", parameter); }
        if (bytes > ushort.MaxValue) throw new ArgumentException(what + " is longer than " + ushort.MaxValue + " UTF-8 bytes", parameter);
    }

    static void CheckImage(string name, ReadOnlySpan<byte> head)
    {
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        ReadOnlySpan<byte> jpeg = [0xFF, 0xD8, 0xFF];
        if (!head.StartsWith(png) && !head.StartsWith(jpeg))
            throw new ArgumentException("texture \"" + name + "\" is neither a PNG nor a JPEG file");
    }

    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    static long Align(long n) => (n + BundleFormat.DataAlignment - 1) / BundleFormat.DataAlignment * BundleFormat.DataAlignment;
}
