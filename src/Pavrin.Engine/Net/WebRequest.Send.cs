namespace Engine;

public sealed partial class WebRequest
{
    readonly CancellationTokenSource _cancel = new();
    string? _statusError;

    /// <summary>
    /// Starts the request on the thread pool and returns the operation to poll or yield. A URL that
    /// cannot be requested (bad scheme, malformed) gives an operation that is already done, with the
    /// error set. Main thread.
    /// </summary>
    /// <exception cref="InvalidOperationException">The request was sent before.</exception>
    /// <exception cref="ObjectDisposedException">The request was disposed.</exception>
    public WebRequestOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0) throw new InvalidOperationException("a request can be sent only once");
        var operation = new WebRequestOperation(this);
        var target = WebTarget.Parse(_url);
        if (target.problem != null) Complete(target.problem);
        else if (target.file != null && _method is not ("GET" or "HEAD"))
            Complete("file URLs can only be read (GET), not " + _method + ": " + _url);
        else if (_aborted) Complete("Request aborted");
        else
        {
            if (_timeout > 0) _cancel.CancelAfter(TimeSpan.FromSeconds(_timeout));
            if (target.file != null) LocalWork.Begin();
            else NetworkWork.Begin();
            _ = Task.Run(() => RunAsync(target));
        }
        return operation;
    }

    /// <summary>Ends a running request: it becomes done with the error "Request aborted" (at once when
    /// it is waiting for the network). Before sending, the send will fail the same way; after the end it
    /// does nothing. Any thread.</summary>
    public void Abort()
    {
        if (_done) return;
        _aborted = true;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Aborts the request if it runs and disposes its receiver (a file being written is closed
    /// and its partial copy removed). Results already read stay valid. Safe to call more than once.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Abort();
        _download?.Dispose();
    }

    async Task RunAsync(WebTarget target)
    {
        string? failure;
        var token = _cancel.Token;
        try
        {
            failure = target.file != null
                ? ReadFile(WebTarget.ResolveFile(target.file), token)
                : await SendHttpAsync(target.http!, token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Cancellation surfaces as several exception types depending on where the transfer was.
            failure = token.IsCancellationRequested ? (_aborted ? "Request aborted" : "Request timeout") : Describe(e);
        }
        try { Complete(failure); }
        finally
        {
            if (target.file != null) LocalWork.End();
            else NetworkWork.End();
        }
    }

    static string Describe(Exception e) => e switch
    {
        HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError } =>
            "Cannot connect to destination host: " + e.Message,
        HttpRequestException or IOException or UnauthorizedAccessException or InvalidDataException => e.Message,
        _ => e.GetType().Name + ": " + e.Message,
    };

    /// <summary>Publishes the end: the receiver finishes, then the error, then the done flag.</summary>
    void Complete(string? failure)
    {
        string? processing = null;
        try
        {
            if (_download != null) processing = _download.Finish(failure == null && _statusError == null);
        }
        catch (Exception e) { processing = "the receiver failed: " + e.Message; }
        finally
        {
            _error = failure ?? _statusError ?? processing;
            _done = true;
            _cancel.Dispose();
        }
    }

    static string StatusLine(HttpResponseMessage response) =>
        "HTTP/" + response.Version.Major + "." + response.Version.Minor + " " + (int)response.StatusCode +
        (string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase);
}
