namespace Engine;

/// <summary>
/// The built-in object-template format (docs/formats.md, "Object templates"): a UTF-8 JSON tree of scene
/// objects, each with its transform (and rectangle), its components with their saved fields, and its
/// children; a scene is the same format with a JSON array of root objects. Reading builds detached trees
/// (outside the scene, inactive, never woken) and resolves asset references through
/// <see cref="ObjectTemplate.AssetResolver"/>; a check reads the same way but resolves nothing. Main thread.
/// </summary>
public static class TemplateJson
{
    /// <summary>The prototype tree of a template (outside the scene, inactive), its asset references resolved.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a template; the message names the template,
    /// the object and, for a field, the component type and the field.</exception>
    public static SceneObject Read(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return TemplateReader.Template(template, resolve: true);
    }

    /// <summary>Reads a template as <see cref="Read"/> does, without looking for any asset (asset
    /// references stay empty and nothing is warned about them): what content tools check.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a template.</exception>
    public static void Check(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        TemplateReader.Template(template, resolve: false);
    }

    /// <summary>The root objects of a scene document (detached, in document order), asset references resolved.</summary>
    /// <param name="name">Names the scene in messages ("scene.json").</param>
    /// <param name="bytes">The document: a JSON array of root objects.</param>
    /// <exception cref="InvalidDataException">The bytes are not a scene; the message names it and the fault.</exception>
    public static IReadOnlyList<SceneObject> ReadScene(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return TemplateReader.Scene(name ?? "", bytes, resolve: true);
    }

    /// <summary>Reads a scene as <see cref="ReadScene"/> does, without looking for any asset.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a scene.</exception>
    public static void CheckScene(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        TemplateReader.Scene(name ?? "", bytes, resolve: false);
    }

    /// <summary>A scene object and its subtree as a template: what <see cref="Read"/> reads back. Objects
    /// and components of the subtree are written as references by path, assets as the asset paths
    /// <see cref="TemplateAssets.PathOf"/> knows (others as null, with a warning).</summary>
    public static byte[] Write(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return TemplateWriter.Write([root], scene: false);
    }

    /// <summary>Root objects as a scene document: what <see cref="ReadScene"/> reads back.</summary>
    public static byte[] WriteScene(IReadOnlyList<SceneObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        return TemplateWriter.Write(roots, scene: true);
    }
}
