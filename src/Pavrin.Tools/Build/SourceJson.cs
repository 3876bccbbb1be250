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

    /// <summary>
    /// Refuses a name or string of the tree that is not valid text: bytes that are not UTF-8, or an escaped
    /// lone surrogate ("\ud800"). The parser leaves strings unchecked until they are read; this reads each
    /// once, so later reads may rely on them. The message names the file and the key.
    /// </summary>
    /// <exception cref="BuildException">A name or string is not valid text.</exception>
    public static void CheckStrings(JsonElement e, string label, string path = "")
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { throw new BuildException(label + ": a key " + (path.Length > 0 ? "in " + path + " " : "") + "is not valid text"); }
                    CheckStrings(p.Value, label, (path.Length > 0 ? path + "." : "") + "\"" + name + "\"");
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray()) CheckStrings(item, label, path + "[" + i++ + "]");
                break;
            case JsonValueKind.String:
                try { e.GetString(); }
                catch (InvalidOperationException) { throw new BuildException(label + ": key " + (path.Length > 0 ? path : "(the document)") + " is not valid text"); }
                break;
        }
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
