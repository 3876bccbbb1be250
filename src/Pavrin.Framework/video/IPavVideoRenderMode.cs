using Engine;

namespace Framework;

/// <summary>
/// One presentation of one play: made by <see cref="PavVideoRenderModeFactory"/> for every
/// <see cref="PavVideoPlayer.Play"/>, told when the video starts, when it shows its second picture and
/// when it stops, then dropped. Main thread only.
/// </summary>
public interface IPavVideoRenderMode
{
    /// <summary>Takes the play's mode arguments; one of the wrong kind counts as none.</summary>
    void Init(object?[] args);

    /// <summary>Points the engine player at the target, before it prepares.</summary>
    void Play(VideoPlayer videoPlayer);

    /// <summary>Takes the target back.</summary>
    void Stop(VideoPlayer videoPlayer);

    /// <summary>The video shows its picture (its frame index reached 2).</summary>
    void OnPrepared(VideoPlayer videoPlayer);
}
