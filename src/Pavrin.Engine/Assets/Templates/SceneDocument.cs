using System.Text.Json;

namespace Engine;

/// <summary>
/// A scene document's JSON, parsed and not yet built: the part of <see cref="SceneFile.Load(string, byte[])"/>
/// that makes no engine object, so it can run on a worker thread while the main thread does something else.
/// <see cref="SceneFile.Load(SceneDocument)"/> builds and places it, once.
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
        return new SceneDocument(name, TemplateReader.Parse(TemplateReader.SceneLabel(name), bytes));
    }

    public void Dispose() => json.Dispose();
}
