using System.Collections.ObjectModel;

namespace Engine;

public sealed partial class WebRequest
{
    volatile bool _done;
    volatile bool _firstByte;
    volatile bool _aborted;
    volatile bool _disposed;
    int _state;
    string? _error;
    long _responseCode;
    long _downloaded, _uploaded;
    long _expectedDownload = -1, _expectedUpload = -1;
    IReadOnlyDictionary<string, string>? _responseHeaders;

    /// <summary>True once the request ended (success, failure or abort); set after everything else.</summary>
    public bool isDone => _done;

    /// <summary>Null on success. Otherwise what went wrong: the transport ("Request aborted", "Request
    /// timeout", a connection failure), an HTTP status of 400 or more ("HTTP/1.1 404 Not Found"), a body
    /// the receiver could not process, or a URL that cannot be requested. Final once <see cref="isDone"/>.</summary>
    public string? error => _done ? _error : null;

    /// <summary>The HTTP status (200, 206, 404, ...); 0 until a response arrives and when none did. File
    /// URLs answer 200, or 206 for a range.</summary>
    public long responseCode => Interlocked.Read(ref _responseCode);

    /// <summary>True once the response began: its status line and headers arrived (for a file URL: the
    /// file is open). Any thread.</summary>
    public bool hasReceivedFirstByte => _firstByte;

    /// <summary>Body bytes received so far. Any thread.</summary>
    public ulong downloadedBytes => (ulong)Interlocked.Read(ref _downloaded);

    /// <summary>Request body bytes sent so far. Any thread.</summary>
    public ulong uploadedBytes => (ulong)Interlocked.Read(ref _uploaded);

    /// <summary>Fraction of the body received: 0 while its length is unknown, 1 once done. Any thread.</summary>
    public float downloadProgress => Fraction(Interlocked.Read(ref _downloaded), Interlocked.Read(ref _expectedDownload));

    /// <summary>Fraction of the request body sent: 0 while there is none to send, 1 once done. Any thread.</summary>
    public float uploadProgress => Fraction(Interlocked.Read(ref _uploaded), Interlocked.Read(ref _expectedUpload));

    float Fraction(long done, long total)
    {
        if (_done) return 1;
        return total <= 0 ? 0 : (float)Math.Min(1.0, done / (double)total);
    }

    /// <summary>A response header by name (any case); several values come joined with ", ". Null when
    /// absent or before the response began.</summary>
    public string? GetResponseHeader(string name)
    {
        var headers = Volatile.Read(ref _responseHeaders);
        return headers != null && name != null && headers.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>Every response header (names compare without case); null before the response began.</summary>
    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => Volatile.Read(ref _responseHeaders);

    void SetResponse(long status, Dictionary<string, string> headers, long contentLength)
    {
        Interlocked.Exchange(ref _responseCode, status);
        Interlocked.Exchange(ref _expectedDownload, contentLength);
        Volatile.Write(ref _responseHeaders, new ReadOnlyDictionary<string, string>(headers));
        _firstByte = true;
    }

    void CountDownload(int n) => Interlocked.Add(ref _downloaded, n);

    void SetUploaded(long n) => Interlocked.Exchange(ref _uploaded, n);
}
