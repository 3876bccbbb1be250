using System.Globalization;
using System.Text.Json;

namespace Core;

/// <summary>
/// The JSON side of the configuration documents: parsing a document into a map, reading a value "as text"
/// and turning a nested object into a map. Values keep the form the reader gave them: a JSON string is a
/// <see cref="string"/>, null is null, and every other value is a detached <see cref="JsonElement"/>
/// whose raw text is the JSON text.
/// </summary>
internal static class ConfigJson
{
    /// <summary>Parses a JSON object. On failure returns false with a short reason (not valid JSON, or not an object).</summary>
    public static bool TryParseObject(string? text, out Dictionary<string, object?> map, out string reason)
    {
        map = new Dictionary<string, object?>(StringComparer.Ordinal);
        reason = string.Empty;
        if (text == null)
        {
            reason = "no text";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "the document is a JSON " + document.RootElement.ValueKind.ToString().ToLowerInvariant() + ", not an object";
                return false;
            }
            if (BadString(document.RootElement, "") is { } bad)
            {
                reason = bad;
                return false;
            }
            map = ToMap(document.RootElement);
            return true;
        }
        catch (JsonException e)
        {
            reason = "not valid JSON (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>
    /// The first name or string of the tree that cannot become a .NET string (an escaped lone surrogate,
    /// such as "\ud800"), as a reason naming its key; null when there is none. The parser leaves strings
    /// unchecked until they are read, so this is read once up front, where every later read may rely on it.
    /// </summary>
    static string? BadString(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return "a key " + (path.Length > 0 ? "in " + path + " " : "") + "is not valid text"; }
                    var at = (path.Length > 0 ? path + "." : "") + "\"" + name + "\"";
                    if (BadString(p.Value, at) is { } bad) return bad;
                }
                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                    if (BadString(item, path + "[" + i++ + "]") is { } bad) return bad;
                return null;
            case JsonValueKind.String:
                try
                {
                    e.GetString();
                    return null;
                }
                catch (InvalidOperationException) { return "key " + (path.Length > 0 ? path : "(the document)") + " is not valid text"; }
            default:
                return null;
        }
    }

    /// <summary>The members of a JSON object as a map of reader values (later duplicates win).</summary>
    public static Dictionary<string, object?> ToMap(JsonElement obj)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject()) map[p.Name] = ToValue(p.Value);
        return map;
    }

    public static object? ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        _ => e.Clone(),
    };

    /// <summary>
    /// A scalar value as text: a string as it is, any other scalar as its JSON text ("12", "true"), null as
    /// null. False for objects and arrays, which have no text.
    /// </summary>
    public static bool TryAsText(object? value, out string? text)
    {
        text = null;
        switch (value)
        {
            case null:
                return true;
            case string s:
                text = s;
                return true;
            case JsonElement e:
                if (e.ValueKind is JsonValueKind.Object or JsonValueKind.Array) return false;
                text = e.ValueKind switch
                {
                    JsonValueKind.String => e.GetString(),
                    JsonValueKind.Null or JsonValueKind.Undefined => null,
                    _ => e.GetRawText(),
                };
                return true;
            case bool b:
                text = b ? "true" : "false";
                return true;
            case IFormattable f:
                text = f.ToString(null, CultureInfo.InvariantCulture);
                return true;
            case System.Collections.IEnumerable:
                return false;
            default:
                text = value.ToString();
                return true;
        }
    }

    /// <summary>Text of a value for readers that only want text: objects and arrays give their JSON text.</summary>
    public static string? AsText(object? value)
    {
        if (TryAsText(value, out var text)) return text;
        return value is JsonElement e ? e.GetRawText() : value?.ToString();
    }

    /// <summary>A JSON object (or a map made from one) as a new map of its members; false for anything else.</summary>
    public static bool TryAsMap(object? value, out Dictionary<string, object?> map)
    {
        switch (value)
        {
            case JsonElement { ValueKind: JsonValueKind.Object } e:
                map = ToMap(e);
                return true;
            case IDictionary<string, object?> d:
                map = new Dictionary<string, object?>(d, StringComparer.Ordinal);
                return true;
            case IReadOnlyDictionary<string, object?> r:
                map = new Dictionary<string, object?>(r, StringComparer.Ordinal);
                return true;
            default:
                map = new Dictionary<string, object?>(StringComparer.Ordinal);
                return false;
        }
    }
}
