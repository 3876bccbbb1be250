using System.Text.Json;

namespace Pavrin.Tools.Build;

/// <summary>
/// The asset references of a JSON asset (object templates, skeletal data): every string value, at any
/// depth, that begins with "Assets/". Member names are not values and never count. Whatever component
/// data a template carries, a field that names an asset is found without knowing the component.
/// </summary>
internal static class JsonReferences
{
    const string Prefix = AssetPath.Root + "/";

    /// <summary>The references in document order, each path once.</summary>
    /// <exception cref="BuildException">The bytes are not one JSON document.</exception>
    public static List<AssetReference> Collect(byte[] bytes, string label, JsonReaderOptions options = default)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<AssetReference>();
        var reader = new Utf8JsonReader(bytes, options);
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.String) continue;
                var value = reader.GetString()!;
                if (value.StartsWith(Prefix, StringComparison.Ordinal) && seen.Add(value)) result.Add(new AssetReference(value));
            }
        }
        catch (JsonException e) { throw new BuildException(label + ": not valid JSON (" + e.Message + ")"); }
        return result;
    }
}
