namespace Engine;

/// <summary>How an <see cref="AudioClipData"/>'s bytes are encoded.</summary>
public enum AudioFormat
{
    /// <summary>Not recognised from the bytes and not declared.</summary>
    Unknown = 0,

    /// <summary>MPEG audio (MP3).</summary>
    Mpeg = 1,

    /// <summary>RIFF WAVE.</summary>
    Wav = 2,
}
