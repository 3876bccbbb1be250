namespace Engine;

/// <summary>
/// The shaders the engine carries besides "UI/Default": GLSL fragment stages embedded in the engine's
/// assembly (Rendering/Shaders), registered under their names the first time one is asked for by
/// <see cref="Shader.Find"/>. Each is drawn with the default vertex stage. A shader registered under the same
/// name before it was first asked for (from code or a bundle) wins.
/// </summary>
internal static class BuiltInShaders
{
    /// <summary>The default UI shader of sprites whose alpha is in a separate texture (<see cref="Sprite.associatedAlphaSplitTexture"/>).</summary>
    public const string DefaultETC1Name = "UI/DefaultETC1";

    static readonly Dictionary<string, string> Files = new(StringComparer.Ordinal)
    {
        [DefaultETC1Name] = "UI-DefaultETC1.glsl",
        ["Pavrin/UI/Default Gray"] = "Pavrin-UI-DefaultGray.glsl",
        ["Pavrin/UI/DefaultETC1Gray"] = "Pavrin-UI-DefaultETC1Gray.glsl",
        ["Pavrin/UI/PureColor"] = "Pavrin-UI-PureColor.glsl",
        ["Pavrin/UI/PureColorETC"] = "Pavrin-UI-PureColorETC.glsl",
        ["Pavrin/UI/Premultiplied"] = "Pavrin-UI-Premultiplied.glsl",
        ["Pavrin/UI/Additive"] = "Pavrin-UI-Additive.glsl",
    };

    /// <summary>The names of the embedded shaders.</summary>
    public static IEnumerable<string> names => Files.Keys;

    /// <summary>The fragment source of the embedded shader <paramref name="name"/>, or null when the engine has none of that name.</summary>
    public static string? Source(string name)
    {
        if (!Files.TryGetValue(name, out var file)) return null;
        using var stream = typeof(BuiltInShaders).Assembly.GetManifestResourceStream("Engine.Shaders." + file)
            ?? throw new InvalidOperationException("the engine's shader " + file + " is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
