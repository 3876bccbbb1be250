namespace Engine;

/// <summary>
/// Loads a scene document (docs/formats.md, "The scene file") into the scene: its root objects are read
/// with their components and fields, asset references resolved (the templates a field names are built
/// then), and then placed at the scene root in document order, each woken as it is placed, so a later
/// root's components find an earlier root's at once. Main thread.
/// </summary>
public static class SceneFile
{
    /// <summary>The roots placed, in document order.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a scene; nothing was placed.</exception>
    public static IReadOnlyList<SceneObject> Load(string name, byte[] bytes) => Place(TemplateJson.ReadScene(name, bytes));

    /// <summary>Loads a scene parsed beforehand by <see cref="SceneDocument.Parse"/> (and disposes it).</summary>
    /// <exception cref="InvalidDataException">The document is not a scene; nothing was placed.</exception>
    public static IReadOnlyList<SceneObject> Load(SceneDocument scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        using (scene) return Place(TemplateReader.Scene(scene.name, scene.json, resolve: true));
    }

    static IReadOnlyList<SceneObject> Place(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            Scene.AddRoot(root);
            Lifecycle.SetActiveInHierarchy(root, root.activeSelf);
        }
        return roots;
    }
}
