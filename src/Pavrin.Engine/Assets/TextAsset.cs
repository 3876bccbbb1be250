namespace Engine;

/// <summary>
/// Text or raw bytes from a bundle (kinds <see cref="AssetKind.Text"/> and <see cref="AssetKind.Bytes"/>).
/// <see cref="text"/> is decoded from the bytes on first use and kept.
/// </summary>
[ScriptVisible]
public sealed class TextAsset : Asset
{
    string? _text;

    /// <summary>An asset holding <paramref name="bytes"/> (kept, not copied).</summary>
    public TextAsset(string name, byte[] bytes, IReadOnlyDictionary<string, string>? metadata = null)
        : base(name, bytes, metadata) { }

    /// <summary>An asset holding <paramref name="text"/> as UTF-8.</summary>
    public TextAsset(string name, string text) : base(name, System.Text.Encoding.UTF8.GetBytes(text ?? string.Empty), null)
    {
        _text = text ?? string.Empty;
    }

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is not part of it).</summary>
    [ScriptMember]
    public string text => _text ??= DecodeText();

    private protected override void OnDestroyed() => _text = string.Empty;

    public override string ToString() => text;
}
