namespace Engine;

/// <summary>Where a <see cref="VideoPlayer"/> draws its picture.</summary>
[ScriptVisible]
public enum VideoRenderMode
{
    /// <summary>Over everything its <see cref="VideoPlayer.targetCamera"/> draws, in the camera's viewport.</summary>
    CameraNearPlane = 0,

    /// <summary>Into its <see cref="VideoPlayer.targetTexture"/>.</summary>
    RenderTexture = 2,

    /// <summary>Nowhere: the picture is only in <see cref="VideoPlayer.texture"/>.</summary>
    APIOnly = 4,
}
