namespace Framework;

/// <summary>Where a <see cref="PavVideoPlayer"/> shows its video.</summary>
public enum PavVideoRenderMode
{
    /// <summary>Into a render texture the caller supplies.</summary>
    RenderTexture = 0,

    /// <summary>Stretched over the lowest UI layer (<see cref="UILayerName.SceneMovie"/>).</summary>
    SceneMovie = 1,

    /// <summary>Full screen on a camera, over what it draws.</summary>
    Overlay = 2,

    /// <summary>Into the main texture of a material the caller supplies.</summary>
    Material = 3,
}
