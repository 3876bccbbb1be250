namespace Framework;

/// <summary>Makes a new presentation of an <see cref="IPavVideoRenderMode"/> kind.</summary>
public delegate IPavVideoRenderMode RenderModeCreator();

/// <summary>The presentations by <see cref="PavVideoRenderMode"/>: a fresh object for every play.</summary>
public static class PavVideoRenderModeFactory
{
    static readonly Dictionary<PavVideoRenderMode, RenderModeCreator> _mapType2creator = new()
    {
        [PavVideoRenderMode.Overlay] = () => new PavVideoOverlayMode(),
        [PavVideoRenderMode.RenderTexture] = () => new PavVideoRenderTextureMode(),
        [PavVideoRenderMode.SceneMovie] = () => new PavVideoSceneMovieMode(),
        [PavVideoRenderMode.Material] = () => new PavVideoMaterialMode(),
    };

    /// <summary>A new presentation of <paramref name="renderMode"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value that names no presentation.</exception>
    public static IPavVideoRenderMode CreateRenderMode(PavVideoRenderMode renderMode) =>
        _mapType2creator.TryGetValue(renderMode, out var creator)
            ? creator()
            : throw new ArgumentOutOfRangeException(nameof(renderMode), renderMode, "no such video presentation");
}
