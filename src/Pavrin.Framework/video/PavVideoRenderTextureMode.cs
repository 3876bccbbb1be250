/*
 * Routes the engine player's output into a texture kept by Init, which must run before Play; Stop
 * only detaches that texture and does not release it.
 */
using Engine;

namespace Framework;

/// <summary>Draws the video into the caller's render texture (<c>args[0]</c>).</summary>
public sealed class PavVideoRenderTextureMode : IPavVideoRenderMode
{
    RenderTexture? _renderTexture;

    /// <summary>
    /// An empty array or a first argument of another type gives null without an error, and Play
    /// then sets a null target.
    /// </summary>
    public void Init(object?[] args) => _renderTexture = args is [RenderTexture texture, ..] ? texture : null;

    public void Play(VideoPlayer videoPlayer)
    {
        videoPlayer.renderMode = VideoRenderMode.RenderTexture;
        videoPlayer.targetTexture = _renderTexture;
    }

    public void Stop(VideoPlayer videoPlayer) => videoPlayer.targetTexture = null;

    public void OnPrepared(VideoPlayer videoPlayer) { }
}
