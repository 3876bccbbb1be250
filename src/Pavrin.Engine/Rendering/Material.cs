namespace Engine;

/// <summary>
/// A shader with its property values and keywords. Properties are looked up by name: "_Color" and
/// "_MainTex" always exist, and so does every uniform the shader declares (<see cref="HasProperty"/>).
/// When the batch draws a run of quads with a material other than the default UI one, the shader is
/// made current with the keywords as <c>#define</c>s and every declared uniform is set from the
/// properties (see <see cref="ShaderBinding"/>). Main thread only.
/// </summary>
[ScriptVisible]
public sealed class Material : EngineObject
{
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, Texture?> _textures = new();
    readonly HashSet<string> _keywords = new();
    string[]? _sortedKeywords;

    [ScriptMember]
    public Material(string shaderName)
    {
        this.shaderName = shaderName ?? throw new ArgumentNullException(nameof(shaderName));
        _colors["_Color"] = Color.white;
        _textures["_MainTex"] = null;
    }

    /// <summary>A material of that shader, white, without textures.</summary>
    [ScriptMember]
    public Material(Shader shader) : this((shader ?? throw new ArgumentNullException(nameof(shader))).name) { }

    /// <summary>A copy of another material: shader, properties and keywords.</summary>
    [ScriptMember]
    public Material(Material source) : this(source.shaderName)
    {
        CopyFrom(source);
        name = source.name;
    }

    public override string name { get; set; } = string.Empty;

    /// <summary>The name of the shader; a name no shader is registered under draws with "UI/Default".</summary>
    [ScriptMember]
    public string shaderName { get; set; }

    /// <summary>The shader of <see cref="shaderName"/> (looked up each time, so a shader registered later is
    /// found), or the default UI shader when none has that name. Setting it sets the name.</summary>
    [ScriptMember]
    public Shader shader
    {
        get => Shader.Find(shaderName) ?? Shader.uiDefault;
        set => shaderName = (value ?? throw new ArgumentNullException(nameof(value))).name;
    }

    [ScriptMember]
    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    [ScriptMember]
    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>True for a property set on the material and for a uniform its shader declares.</summary>
    [ScriptMember]
    public bool HasProperty(string property) =>
        _floats.ContainsKey(property) || _colors.ContainsKey(property) || _textures.ContainsKey(property)
        || shader.HasProperty(property);

    [ScriptMember]
    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    [ScriptMember]
    public void SetFloat(string property, float value) => _floats[property] = value;

    [ScriptMember]
    public Color GetColor(string property) => _colors.GetValueOrDefault(property);

    [ScriptMember]
    public void SetColor(string property, Color value) => _colors[property] = value;

    [ScriptMember]
    public Texture? GetTexture(string property) => _textures.GetValueOrDefault(property);

    [ScriptMember]
    public void SetTexture(string property, Texture? value) => _textures[property] = value;

    [ScriptMember]
    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) _sortedKeywords = null;
    }

    [ScriptMember]
    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) _sortedKeywords = null;
    }

    [ScriptMember]
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>The enabled keywords, sorted.</summary>
    public string[] shaderKeywords => (string[])keywordSet.Clone();

    /// <summary>The enabled keywords, sorted; shared, do not change it.</summary>
    internal string[] keywordSet => _sortedKeywords ??= _keywords.Order(StringComparer.Ordinal).ToArray();

    internal bool TryGetFloat(string property, out float value) => _floats.TryGetValue(property, out value);

    internal bool TryGetColor(string property, out Color value) => _colors.TryGetValue(property, out value);

    /// <summary>Makes this material the same as <paramref name="source"/> (shader, properties, keywords);
    /// the name stays.</summary>
    internal void CopyFrom(Material source)
    {
        shaderName = source.shaderName;
        _floats.Clear();
        _colors.Clear();
        _textures.Clear();
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        if (!_keywords.SetEquals(source._keywords))
        {
            _keywords.Clear();
            _keywords.UnionWith(source._keywords);
            _sortedKeywords = null;
        }
    }

    internal override void DestroyNow() => isDestroyed = true;
}
