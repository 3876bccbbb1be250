namespace Engine;

/// <summary>What a camera does to its viewport before it draws.</summary>
[ScriptVisible]
public enum CameraClearFlags
{
    /// <summary>Fill the viewport with the background colour (there is no sky; this is the same as <see cref="SolidColor"/>).</summary>
    Skybox = 1,
    /// <summary>Fill the viewport with the background colour.</summary>
    SolidColor = 2,
    /// <summary>Keep the colours drawn so far; only depth would be cleared (2D drawing keeps none).</summary>
    Depth = 3,
    /// <summary>Clear nothing.</summary>
    Nothing = 4,
}
