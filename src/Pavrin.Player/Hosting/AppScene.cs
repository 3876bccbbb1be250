using Engine;

namespace Pavrin.Player.Hosting;

/// <summary>The app's one scene: the main orthographic camera ("Main Camera", tagged "MainCamera"), which the
/// <see cref="Starter"/> fits to the screen, and the scene object that holds the <see cref="ErrorHandler"/> and the
/// <see cref="Starter"/>, from which everything else is made; the native side addresses the
/// <see cref="NativeManager"/> on it by <see cref="StarterObjectName"/>.</summary>
public static class AppScene
{
    public const string StarterObjectName = "Starter";

    public static SceneObject Build()
    {
        // The camera comes first: the Starter fits it as soon as it is created.
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new System.Numerics.Vector3(0, 0, -10);
        camera.AddComponent<Camera>().orthographic = true;
        var root = new SceneObject(StarterObjectName);
        // The error reporter comes first so that it listens from the first frame on, before the startup runs.
        root.AddComponent<ErrorHandler>();
        root.AddComponent<DevConsole.DeveloperConsole>();
        root.AddComponent<Starter>();
        return root;
    }
}
