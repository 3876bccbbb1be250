using Engine;

namespace Pavrin.Player.Hosting;

/// <summary>The app's one scene: the main orthographic camera ("Main Camera", tagged "MainCamera"), which the
/// <see cref="Starter"/> fits to the screen, and the scene object that holds the <see cref="ErrorHandler"/> and the
/// <see cref="Starter"/>, from which everything else is made; the native side addresses the
/// <see cref="NativeManager"/> on it by <see cref="StarterObjectName"/>. An app carries it as the scene file
/// "Resources/scene.json" of its engine data folder (docs/formats.md, "The scene file"), which also sets the
/// Starter's templates; <see cref="Build"/> is the same scene in code, without templates.</summary>
public static class AppScene
{
    public const string StarterObjectName = "Starter";

    /// <summary>The scene file's name in the built-in resources folder.</summary>
    public const string SceneResource = "scene.json";

    /// <summary>Loads the app's scene file when its engine data folder has one, else builds the scene of
    /// <see cref="Build"/>. Returns the object named <see cref="StarterObjectName"/> (null when a scene file
    /// has none, which is logged as an error).</summary>
    /// <exception cref="InvalidDataException">The scene file does not read; the message names it and the fault.</exception>
    public static SceneObject? Load() => Load(Read());

    /// <summary>The app's scene file read and parsed, null when its engine data folder has none. Any thread:
    /// it builds nothing.</summary>
    /// <exception cref="InvalidDataException">The scene file is not JSON text; the message names it and the fault.</exception>
    public static SceneDocument? Read()
    {
        var bytes = Resources.LoadBytes(SceneResource);
        return bytes == null ? null : SceneDocument.Parse(Resources.folder + "/" + SceneResource, bytes);
    }

    /// <summary><see cref="Load()"/> with the scene file read beforehand by <see cref="Read"/>.</summary>
    /// <exception cref="InvalidDataException">The scene file does not read; the message names it and the fault.</exception>
    public static SceneObject? Load(SceneDocument? scene)
    {
        if (scene == null) return Build();
        var roots = SceneFile.Load(scene);
        foreach (var root in roots)
            if (root.name == StarterObjectName) return root;
        Log.Error("the scene " + Resources.folder + "/" + SceneResource + " has no root object \"" + StarterObjectName +
            "\"; the native side cannot reach the app");
        return null;
    }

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
