using System.Text;

namespace Engine;

/// <summary>
/// Base of the assets that keep their stored bytes (everything a bundle holds except textures, which
/// keep decoded pixels): a name, the bytes and the asset's metadata map from the bundle. The bytes are
/// shared, not copied: callers must not change them. Destroying an asset drops its bytes. An asset is
/// plain data: it may be made on any thread; once handed to the main thread it belongs there.
/// </summary>
[ScriptVisible]
public abstract class Asset : EngineObject
{
    static readonly UTF8Encoding Utf8 = new(false);

    byte[] _bytes;
    string _name;

    private protected Asset(string name, byte[] bytes, IReadOnlyDictionary<string, string>? metadata)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _name = name ?? string.Empty;
        _bytes = bytes;
        this.metadata = metadata ?? BundleMetadata.Empty;
    }

    public override string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The stored bytes (empty once the asset is destroyed). Shared: do not modify.</summary>
    [ScriptMember]
    public byte[] bytes => _bytes;

    /// <summary>The asset's metadata from its bundle (empty when it has none); keys and values are text.</summary>
    public IReadOnlyDictionary<string, string> metadata { get; }

    /// <summary>The bytes as UTF-8 text, a byte-order mark skipped; invalid sequences become U+FFFD.</summary>
    private protected string DecodeText()
    {
        var span = _bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Utf8.GetString(span);
    }

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        OnDestroyed();
        _bytes = [];
        isDestroyed = true;
    }

    /// <summary>Frees what a kind keeps besides the bytes; runs once, on destruction.</summary>
    private protected virtual void OnDestroyed() { }
}
