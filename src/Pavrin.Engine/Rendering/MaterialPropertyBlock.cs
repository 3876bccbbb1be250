namespace Engine;

/// <summary>
/// Property values for one renderer, drawn on top of its material's without changing the material
/// (<see cref="Renderer.SetPropertyBlock"/>). A plain container: a renderer keeps a copy of what it is
/// given. Main thread only.
/// </summary>
public sealed class MaterialPropertyBlock
{
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, Texture?> _textures = new();

    /// <summary>True when no value is set.</summary>
    public bool isEmpty => _floats.Count == 0 && _colors.Count == 0 && _textures.Count == 0;

    public void SetFloat(string property, float value) => _floats[property] = value;

    public void SetColor(string property, Color value) => _colors[property] = value;

    public void SetTexture(string property, Texture? value) => _textures[property] = value;

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public Color GetColor(string property) => _colors.GetValueOrDefault(property);

    public Texture? GetTexture(string property) => _textures.GetValueOrDefault(property);

    /// <summary>Whether a value of that name is set (of any kind).</summary>
    public bool HasProperty(string property) =>
        _floats.ContainsKey(property) || _colors.ContainsKey(property) || _textures.ContainsKey(property);

    public void Clear()
    {
        _floats.Clear();
        _colors.Clear();
        _textures.Clear();
    }

    /// <summary>Replaces this block's values with those of <paramref name="source"/>.</summary>
    internal void CopyFrom(MaterialPropertyBlock source)
    {
        if (ReferenceEquals(source, this)) return;
        Clear();
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
    }

    /// <summary>Writes every value of the block into <paramref name="material"/>.</summary>
    internal void ApplyTo(Material material)
    {
        foreach (var (k, v) in _floats) material.SetFloat(k, v);
        foreach (var (k, v) in _colors) material.SetColor(k, v);
        foreach (var (k, v) in _textures) material.SetTexture(k, v);
    }
}
