namespace Engine;

/// <summary>Where a <see cref="VideoPlayer"/> sends the sound of its video.</summary>
[ScriptVisible]
public enum VideoAudioOutputMode
{
    /// <summary>The sound is not decoded.</summary>
    None = 0,

    /// <summary>Into the audio source set for the track (<see cref="VideoPlayer.SetTargetAudioSource"/>),
    /// which plays it like a clip: its volume and mute apply.</summary>
    AudioSource = 1,

    /// <summary>Straight into the mix at the master volume.</summary>
    Direct = 2,
}
