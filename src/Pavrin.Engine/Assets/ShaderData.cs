namespace Engine;

/// <summary>
/// Shader source from a bundle. Its <see cref="Asset.name"/> is the shader's name (bundle metadata
/// "name", such as "Pavrin/UI/Default Gray"), which is what materials ask for.
/// </summary>
public sealed class ShaderData : Asset
{
    string? _source;

    public ShaderData(string name, byte[] bytes, IReadOnlyDictionary<string, string>? metadata = null)
        : base(name, bytes, metadata) { }

    /// <summary>The source as UTF-8 text.</summary>
    public string source => _source ??= DecodeText();

    private protected override void OnDestroyed() => _source = string.Empty;
}
