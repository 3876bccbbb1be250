using System.Text.Json;
using System.Text.Unicode;

namespace Engine;

/// <summary>
/// Makes a <see cref="Material"/> of a material description (docs/formats.md, "Materials"), for template
/// fields that name a ".mat" asset: the shader's name, numbers as float properties, arrays of 2 to 4
/// numbers as colour properties (r, g, b, a; blue 0 and alpha 1 when left out), textures resolved as
/// template references are, and the keywords. Main thread.
/// </summary>
internal static class MaterialDescription
{
    /// <summary>The material, or null (with a warning) when the description does not read.</summary>
    public static Material? Build(MaterialData data, string assetPath, ObjectTemplate? template)
    {
        try
        {
            if (!Utf8.IsValid(data.bytes)) return Fail(assetPath, "the bytes are not UTF-8 text");
            using var doc = JsonDocument.Parse(data.bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String)
                return Fail(assetPath, "it has no \"shader\"");
            var material = new Material(shader.GetString()!) { name = data.name };
            if (root.TryGetProperty("properties", out var properties) && properties.ValueKind == JsonValueKind.Object)
                foreach (var p in properties.EnumerateObject()) Property(material, p);
            if (root.TryGetProperty("textures", out var textures) && textures.ValueKind == JsonValueKind.Object)
            {
                foreach (var t in textures.EnumerateObject())
                {
                    if (t.Value.ValueKind != JsonValueKind.String) continue;
                    var path = t.Value.GetString()!;
                    if (ObjectTemplate.AssetResolver(path, typeof(Texture2D), template) is Texture texture) material.SetTexture(t.Name, texture);
                    else Log.Warning("material " + assetPath + ": texture \"" + t.Name + "\": asset \"" + path + "\" is not resolved; it is left empty");
                }
            }
            if (root.TryGetProperty("keywords", out var keywords) && keywords.ValueKind == JsonValueKind.Array)
                foreach (var k in keywords.EnumerateArray())
                    if (k.ValueKind == JsonValueKind.String) material.EnableKeyword(k.GetString()!);
            return material;
        }
        catch (JsonException e) { return Fail(assetPath, e.Message); }
    }

    static void Property(Material material, JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number)
        {
            material.SetFloat(p.Name, p.Value.GetSingle());
            return;
        }
        if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() is < 2 or > 4) return;
        var v = new float[] { 0, 0, 0, 1 };
        var i = 0;
        foreach (var x in p.Value.EnumerateArray())
            if (x.ValueKind == JsonValueKind.Number) v[i++] = x.GetSingle();
        material.SetColor(p.Name, new Color(v[0], v[1], v[2], v[3]));
    }

    static Material? Fail(string assetPath, string why)
    {
        Log.Warning("material " + assetPath + " does not read (" + why + "); it is left empty");
        return null;
    }
}
