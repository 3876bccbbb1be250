using Engine;

namespace Framework;

/// <summary>
/// Draws the video into the main texture of the material given as <c>args[0]</c>, when that texture is a
/// render texture. The material is coloured <see cref="PreparedColor"/> (transparent) from the start of the
/// play until the video shows its picture, then white; stopping leaves the colour as it is.
/// </summary>
public sealed class PavVideoMaterialMode : IPavVideoRenderMode
{
    /// <summary>The material's colour while the video loads: transparent black.</summary>
    public static readonly Color PreparedColor = new(0, 0, 0, 0);

    Material? _material;

    public void Init(object?[] args)
    {
        _material = args is [Material material, ..] ? material : null;
        if (_material != null) _material.color = PreparedColor;
    }

    public void Play(VideoPlayer videoPlayer)
    {
        videoPlayer.renderMode = VideoRenderMode.RenderTexture;
        videoPlayer.targetTexture = _material?.mainTexture as RenderTexture;
    }

    public void Stop(VideoPlayer videoPlayer) => videoPlayer.targetTexture = null;

    public void OnPrepared(VideoPlayer videoPlayer)
    {
        if (_material != null) _material.color = Color.white;
    }
}
