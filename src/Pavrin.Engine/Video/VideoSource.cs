namespace Engine;

/// <summary>Where a <see cref="VideoPlayer"/> takes its video from.</summary>
[ScriptVisible]
public enum VideoSource
{
    /// <summary>The player's <see cref="VideoPlayer.clip"/>.</summary>
    VideoClip = 0,

    /// <summary>The player's <see cref="VideoPlayer.url"/> (http, https or a file path).</summary>
    Url = 1,
}
