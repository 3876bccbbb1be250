namespace Engine;

/// <summary>A bundle that cannot be opened: missing, unreadable, or not a well-formed bundle. The message
/// names the file (or the in-memory source) and what is wrong with it.</summary>
public sealed class BundleException : IOException
{
    public BundleException(string source, string reason, Exception? inner = null)
        : base("bundle " + source + ": " + reason, inner)
    {
        this.source = source;
        this.reason = reason;
    }

    /// <summary>The file path, or the label of an in-memory bundle.</summary>
    public string source { get; }

    /// <summary>What is wrong, without the source.</summary>
    public string reason { get; }
}
