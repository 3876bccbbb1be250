namespace Engine;

/// <summary>Bytes that do not decode to an audio clip. The message names the clip and what was wrong.</summary>
public sealed class AudioDecodeException : Exception
{
    public AudioDecodeException(string clipName, string problem) : base(Describe(clipName, problem))
    {
        this.clipName = clipName;
    }

    /// <summary>The name the clip was to have (an asset name, a URL's file name).</summary>
    public string clipName { get; }

    internal static string Describe(string clipName, string problem) => "audio clip \"" + clipName + "\": " + problem;
}
