namespace Engine;

/// <summary>
/// A material description from a bundle, kept as its stored text until the rendering layer builds
/// materials from it.
/// </summary>
public sealed class MaterialData : Asset
{
    string? _text;

    public MaterialData(string name, byte[] bytes, IReadOnlyDictionary<string, string>? metadata = null)
        : base(name, bytes, metadata) { }

    /// <summary>The stored description as UTF-8 text.</summary>
    public string text => _text ??= DecodeText();

    private protected override void OnDestroyed() => _text = string.Empty;
}
