using System.Text.Json;

namespace Engine;

/// <summary>
/// A scene document's JSON, parsed and not yet built: the part of <see cref="SceneFile.Load(string, byte[])"/>
/// that makes no engine object, so it can run on a worker thread while the main thread does something else.
/// <see cref="SceneFile.Load(SceneDocument)"/> builds and places it, once. Parsing also looks up the component
/// types the document names and their saved fields (process-wide caches of types), so the build finds them ready.
/// </summary>
public sealed class SceneDocument : IDisposable
{
    internal readonly string name;
    internal readonly JsonDocument json;

    SceneDocument(string name, JsonDocument json)
    {
        this.name = name;
        this.json = json;
    }

    /// <summary>Parses the bytes of a scene file. Any thread.</summary>
    /// <param name="name">Names the scene in messages ("scene.json").</param>
    /// <param name="bytes">The document: a JSON array of root objects.</param>
    /// <exception cref="InvalidDataException">The bytes are not JSON text; the message names the scene and the fault.</exception>
    public static SceneDocument Parse(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        name ??= "";
        var json = TemplateReader.Parse(TemplateReader.SceneLabel(name), bytes);
        LookUpTypes(json.RootElement);
        return new SceneDocument(name, json);
    }

    // Whatever the document's shape, the build reports it: this only walks what looks like objects.
    static void LookUpTypes(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray()) LookUpTypes(item);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            foreach (var c in components.EnumerateArray())
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String &&
                    ComponentTypes.Find(t.GetString()!) is { } type)
                    SavedFields.Of(type);
        if (e.TryGetProperty("children", out var children)) LookUpTypes(children);
    }

    public void Dispose() => json.Dispose();
}
