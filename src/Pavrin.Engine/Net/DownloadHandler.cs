namespace Engine;

/// <summary>
/// Receives a response body for a <see cref="WebRequest"/>. The request's worker thread feeds it (begin,
/// data, finish, one call at a time); the results are final once the request is done, and are read on
/// the main thread after that. Kinds: <see cref="DownloadHandlerBuffer"/> (bytes and text),
/// <see cref="DownloadHandlerTexture"/>, <see cref="DownloadHandlerAudioClip"/>,
/// <see cref="DownloadHandlerBundle"/> and <see cref="DownloadHandlerFile"/>.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    private protected DownloadHandler() { }

    /// <summary>True once the body is complete and processed (decoded, written), whether or not that worked.</summary>
    public bool isDone => _done;

    /// <summary>Why processing the body failed (an image that does not decode, a file that cannot be
    /// written); null otherwise. The request's <see cref="WebRequest.error"/> carries it too.</summary>
    public string? error { get; private set; }

    /// <summary>The body's bytes, for receivers that keep them; null before the end and for those that do not.</summary>
    public virtual byte[]? data => null;

    /// <summary>The body as UTF-8 text, for receivers that keep it; null otherwise.</summary>
    public virtual string? text => null;

    volatile bool _done;

    /// <summary>The response begins (worker thread). Called at most once, before any data.</summary>
    internal abstract void Begin(ResponseStart start);

    /// <summary>A piece of the body (worker thread).</summary>
    internal abstract void Receive(ReadOnlySpan<byte> chunk);

    /// <summary>Room where the next piece of the body may be read straight into (worker thread), so it
    /// is not read into a slice and copied; empty when the receiver has none ready, and the piece then
    /// comes through <see cref="Receive"/>. Whatever is read there is announced with
    /// <see cref="Received"/> before anything else is asked of the receiver.</summary>
    internal virtual Memory<byte> ReceiveSpace() => default;

    /// <summary>The first <paramref name="count"/> bytes of the last <see cref="ReceiveSpace"/> now hold
    /// the next piece of the body (worker thread).</summary>
    internal virtual void Received(int count) => throw new InvalidOperationException("this receiver offers no room to read into");

    /// <summary>The body ended (worker thread): <paramref name="success"/> when all of it arrived with a
    /// status below 400. Returns what went wrong processing it, or null.</summary>
    private protected abstract string? OnFinish(bool success);

    internal string? Finish(bool success)
    {
        string? failure;
        try { failure = OnFinish(success); }
        catch (Exception e)
        {
            failure = e.Message;
        }
        error = failure;
        _done = true;
        return failure;
    }

    /// <summary>Releases what the receiver holds open (a file being written). Safe to call more than once.</summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);
}
