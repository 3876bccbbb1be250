namespace Engine;

/// <summary>
/// Keeps the body and opens it as a bundle (<see cref="Bundle.LoadFromMemory"/>) on the request's worker
/// thread; a body that is not a well-formed bundle fails the request. The bundle belongs to whoever
/// takes it: unload it when done (it stays open otherwise, in <see cref="Bundle.GetAllLoadedBundles"/>).
/// </summary>
public sealed class DownloadHandlerBundle : DownloadHandlerBuffer
{
    /// <summary>The open bundle; null until done and on failure.</summary>
    public Bundle? bundle { get; private set; }

    private protected override string? OnBody(byte[] body)
    {
        try
        {
            bundle = Bundle.LoadFromMemory(body, response.url);
            return null;
        }
        catch (BundleException e) { return e.Message; }
    }
}
