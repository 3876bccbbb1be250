namespace Engine;

/// <summary>
/// A bundle file being opened in the background (<see cref="Bundle.LoadFromFileAsync"/>). The worker sets
/// <see cref="bundle"/> or <see cref="error"/> and then <see cref="isDone"/>; once <see cref="isDone"/>
/// reads true the other two are final. Poll it on the main thread or yield it from a routine.
/// </summary>
public sealed class BundleRequest : IWaitable
{
    volatile bool _done;

    internal BundleRequest(string path) => this.path = path;

    public string path { get; }

    public bool isDone => _done;

    /// <summary>0 while the file is read, 1 when done.</summary>
    public float progress => _done ? 1 : 0;

    /// <summary>The open bundle; null until done, and null when it failed.</summary>
    public Bundle? bundle { get; private set; }

    /// <summary>Why it failed, naming the file; null on success.</summary>
    public string? error { get; private set; }

    internal void Complete(Bundle? result, string? failure)
    {
        bundle = result;
        error = failure;
        _done = true;
    }
}
