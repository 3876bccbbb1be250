namespace Engine;

/// <summary>
/// A named shader with its property values and keywords. The built-in UI drawing does not run shaders
/// yet: it draws with the graphic's texture and colour, and a material is the record effects read and
/// write. Properties are looked up by name; "_Color" and "_MainTex" always exist. Main thread only.
/// </summary>
public sealed class Material : EngineObject
{
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, Texture2D?> _textures = new();
    readonly HashSet<string> _keywords = new();

    public Material(string shaderName)
    {
        this.shaderName = shaderName ?? throw new ArgumentNullException(nameof(shaderName));
        _colors["_Color"] = Color.white;
        _textures["_MainTex"] = null;
    }

    /// <summary>A copy of another material: shader, properties and keywords.</summary>
    public Material(Material source) : this(source.shaderName)
    {
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        _keywords.UnionWith(source._keywords);
        name = source.name;
    }

    public override string name { get; set; } = string.Empty;

    public string shaderName { get; set; }

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public bool HasProperty(string property) =>
        _floats.ContainsKey(property) || _colors.ContainsKey(property) || _textures.ContainsKey(property);

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public Color GetColor(string property) => _colors.GetValueOrDefault(property);

    public void SetColor(string property, Color value) => _colors[property] = value;

    public Texture2D? GetTexture(string property) => _textures.GetValueOrDefault(property);

    public void SetTexture(string property, Texture2D? value) => _textures[property] = value;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>The enabled keywords, sorted.</summary>
    public string[] shaderKeywords => _keywords.Order(StringComparer.Ordinal).ToArray();

    internal override void DestroyNow() => isDestroyed = true;
}
