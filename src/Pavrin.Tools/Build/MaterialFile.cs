using System.Text.Json;

namespace Pavrin.Tools.Build;

/// <summary>
/// Checks a material description (docs/formats.md, "Materials"): a JSON object with "shader" (the
/// shader's name, required), "properties" (name to a number or an array of 2 to 4 numbers), "textures"
/// (name to the asset path of a texture, or null) and "keywords" (an array of names). Any other member
/// is refused, so a misspelt one is not silently ignored. The file is stored as it is.
/// </summary>
internal static class MaterialFile
{
    /// <summary>The material's texture references, in file order.</summary>
    /// <exception cref="BuildException">The description is malformed; the message names the file and the key.</exception>
    public static List<AssetReference> Check(byte[] bytes, string label)
    {
        using var doc = SourceJson.Parse(bytes, label);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new BuildException(label + ": a material must be a JSON object");
        var references = new List<AssetReference>();
        var hasShader = false;
        foreach (var member in SourceJson.Members(root, label))
        {
            var value = member.Value;
            switch (member.Name)
            {
                case "shader":
                    if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length == 0)
                        throw Fail(label, "key \"shader\" must be a shader name (a string that is not empty)");
                    hasShader = true;
                    break;
                case "properties":
                    foreach (var p in Named(value, label, "properties"))
                        if (!IsNumber(p.Value) && !IsVector(p.Value))
                            throw Fail(label, "property \"" + p.Name + "\" must be a number or an array of 2 to 4 numbers");
                    break;
                case "textures":
                    foreach (var t in Named(value, label, "textures"))
                    {
                        if (t.Value.ValueKind == JsonValueKind.Null) continue;
                        if (t.Value.ValueKind != JsonValueKind.String)
                            throw Fail(label, "texture \"" + t.Name + "\" must be an asset path or null");
                        references.Add(new AssetReference(t.Value.GetString()!, t.Name));
                    }
                    break;
                case "keywords":
                    if (value.ValueKind != JsonValueKind.Array || value.EnumerateArray().Any(k => k.ValueKind != JsonValueKind.String || k.GetString()!.Length == 0))
                        throw Fail(label, "key \"keywords\" must be an array of names");
                    break;
                default:
                    throw Fail(label, "key \"" + member.Name + "\" is not part of a material (shader, properties, textures, keywords)");
            }
        }
        if (!hasShader) throw Fail(label, "required key \"shader\" is missing");
        return references;
    }

    static List<JsonProperty> Named(JsonElement value, string label, string key)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Fail(label, "key \"" + key + "\" must be an object of names to values");
        var members = SourceJson.Members(value, label + ": \"" + key + "\"");
        if (members.Any(m => m.Name.Length == 0)) throw Fail(label, "key \"" + key + "\" holds an empty name");
        return members;
    }

    static bool IsNumber(JsonElement e) => e.ValueKind == JsonValueKind.Number;

    static bool IsVector(JsonElement e) =>
        e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is >= 2 and <= 4 && e.EnumerateArray().All(IsNumber);

    static BuildException Fail(string label, string what) => new(label + ": " + what);
}
