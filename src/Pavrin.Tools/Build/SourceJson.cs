using System.Text.Json;

namespace Pavrin.Tools.Build;

/// <summary>The JSON files of a source tree: parsed strictly (no comments, no trailing commas), a
/// failure named after the file.</summary>
internal static class SourceJson
{
    /// <exception cref="BuildException">The bytes are not one JSON document.</exception>
    public static JsonDocument Parse(byte[] bytes, string label, JsonDocumentOptions options = default)
    {
        try { return JsonDocument.Parse(bytes, options); }
        catch (JsonException e) { throw new BuildException(label + ": not valid JSON (" + e.Message + ")"); }
    }

    /// <summary>The members of an object, refusing a name given twice (the reader would keep either).</summary>
    /// <exception cref="BuildException">A name is repeated.</exception>
    public static List<JsonProperty> Members(JsonElement obj, string label)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<JsonProperty>();
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw new BuildException(label + ": key \"" + p.Name + "\" is given twice");
            result.Add(p);
        }
        return result;
    }
}
