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
    public static IReadOnlyList<SceneObject> Load(string name, byte[] bytes)
    {
        var roots = TemplateJson.ReadScene(name, bytes);
        foreach (var root in roots)
        {
            Scene.AddRoot(root);
            Lifecycle.SetActiveInHierarchy(root, root.activeSelf);
        }
        return roots;
    }
}
