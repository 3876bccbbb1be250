namespace Engine;

/// <summary>Where an <see cref="AudioSource"/> stands, whatever its enabled state.</summary>
internal enum AudioSourceState : byte
{
    Stopped,
    Playing,
    Paused,
}
