using System.Numerics;
using Engine;

namespace Framework;

/// <summary>
/// Shows the video over the whole of the lowest UI layer (<see cref="UILayerName.SceneMovie"/>): a UI
/// object "SceneMovie" that fills the layer, with a raw image of a temporary render texture the video is
/// drawn into. The texture has the clip's size; for a video whose size is known only once it is decoded
/// (a URL) it is made when the first picture arrives. Both exist only while the video plays.
/// </summary>
public sealed class PavVideoSceneMovieMode : IPavVideoRenderMode
{
    /// <summary>The name of the UI object that shows the picture.</summary>
    public const string ObjectName = "SceneMovie";

    SceneObject? _quad;
    RenderTexture? _tempTexture;
    RawImage? _image;
    VideoPlayer? _waiting;

    public void Init(object?[] args) { }

    public void Play(VideoPlayer videoPlayer)
    {
        videoPlayer.renderMode = VideoRenderMode.RenderTexture;
        _quad = new SceneObject(ObjectName, new RectTransform());
        var rect = (RectTransform)_quad.transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        UILayerManager.instance?.GetLayer(UILayerName.SceneMovie).AddChild(_quad.transform, false);
        _image = _quad.AddComponent<RawImage>();
        if (videoPlayer.width > 0 && videoPlayer.height > 0) MakeTexture(videoPlayer, videoPlayer.width, videoPlayer.height);
        else
        {
            _waiting = videoPlayer;
            videoPlayer.prepareCompleted += OnFirstPicture;
        }
    }

    void OnFirstPicture(VideoPlayer videoPlayer)
    {
        videoPlayer.prepareCompleted -= OnFirstPicture;
        _waiting = null;
        if (_quad != null && videoPlayer.width > 0 && videoPlayer.height > 0) MakeTexture(videoPlayer, videoPlayer.width, videoPlayer.height);
    }

    void MakeTexture(VideoPlayer videoPlayer, int width, int height)
    {
        _tempTexture = RenderTexture.GetTemporary(width, height);
        videoPlayer.targetTexture = _tempTexture;
        if (_image != null) _image.texture = _tempTexture;
    }

    public void Stop(VideoPlayer videoPlayer)
    {
        if (_waiting != null) _waiting.prepareCompleted -= OnFirstPicture;
        _waiting = null;
        videoPlayer.targetTexture = null;
        if (_tempTexture != null) RenderTexture.ReleaseTemporary(_tempTexture);
        _tempTexture = null;
        if (_quad != null) EngineObject.Destroy(_quad);
        _quad = null;
        _image = null;
    }

    public void OnPrepared(VideoPlayer videoPlayer) { }
}
