namespace Engine;

/// <summary>How a canvas is placed.</summary>
[ScriptVisible]
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels; no camera involved.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Filling the view of its world camera at the plane distance in front of it (overlay
    /// placement while it has no camera).</summary>
    ScreenSpaceCamera = 1,
    /// <summary>Placed by its own transform like any object, seen through its world camera.</summary>
    WorldSpace = 2,
}

/// <summary>Extra vertex data a canvas passes to its shaders (kept for materials that ask for it; the
/// built-in drawing uses position, colour and one texture coordinate only).</summary>
[Flags]
public enum AdditionalCanvasShaderChannels
{
    None = 0,
    TexCoord1 = 1,
    TexCoord2 = 2,
    TexCoord3 = 4,
    Normal = 8,
    Tangent = 16,
}
