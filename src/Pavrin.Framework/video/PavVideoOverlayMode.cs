using Engine;

namespace Framework;

/// <summary>Draws the video on the near plane of the camera given as <c>args[0]</c>: over everything that
/// camera draws, its height filling the camera's view.</summary>
public sealed class PavVideoOverlayMode : IPavVideoRenderMode
{
    Camera? _camera;

    public void Init(object?[] args) => _camera = args is [Camera camera, ..] ? camera : null;

    public void Play(VideoPlayer videoPlayer)
    {
        videoPlayer.renderMode = VideoRenderMode.CameraNearPlane;
        videoPlayer.targetCamera = _camera;
    }

    public void Stop(VideoPlayer videoPlayer) => videoPlayer.targetCamera = null;

    public void OnPrepared(VideoPlayer videoPlayer) { }
}
