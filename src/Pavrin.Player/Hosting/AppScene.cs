using Engine;

namespace Pavrin.Player.Hosting;

/// <summary>The app's one scene: the scene object that holds the <see cref="Starter"/>, from which
/// everything else is made.</summary>
public static class AppScene
{
    public const string StarterObjectName = "Starter";

    public static SceneObject Build()
    {
        var root = new SceneObject(StarterObjectName);
        root.AddComponent<Starter>();
        return root;
    }
}
