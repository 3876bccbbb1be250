// Web requests: GET, POST and other methods over the process's one HttpClient (SharedHttpClient), and
// reads of local files through file URLs ("file:///abs/path") or plain absolute paths, both fed to the
// same receivers (DownloadHandler kinds). A request runs on the thread pool; the main thread polls
// isDone, which is set last, after the body, the receiver's result and the error. Byte counts can be
// read from any thread while it runs. Depends on Assets (bundle, audio receivers) and Graphics
// (texture receiver). It does not retry, cache, keep cookies, use proxies or decompress bodies.

namespace Engine;

/// <summary>
/// One request: build it (URL, method, headers, receiver, body), send it once with
/// <see cref="SendWebRequest"/>, poll <see cref="isDone"/> (or yield the operation from a routine), then
/// read <see cref="error"/>, <see cref="responseCode"/>, the headers and the receiver's result. Only
/// http, https and file URLs are accepted; any other fails the request with an error, never an
/// exception from <see cref="SendWebRequest"/>. Build, send and read on the main thread; the counters
/// (<see cref="downloadedBytes"/>, <see cref="uploadedBytes"/>, progress, first byte) on any thread.
/// The request owns its receiver and disposes it in <see cref="Dispose"/>.
/// </summary>
public sealed partial class WebRequest : IDisposable
{
    static readonly HashSet<string> EngineHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Content-Length", "Transfer-Encoding", "Host", "Connection",
    };

    readonly List<KeyValuePair<string, string>> _headers = new();
    string _url;
    string _method;
    int _timeout;
    DownloadHandler? _download;
    UploadHandler? _upload;

    /// <summary>A request for <paramref name="url"/> with the given method (GET when not given),
    /// receiver (none: the body is counted and dropped) and body (none).</summary>
    public WebRequest(string url, string method = "GET", DownloadHandler? downloadHandler = null, UploadHandler? uploadHandler = null)
    {
        _url = url ?? string.Empty;
        _method = CheckMethod(method);
        _download = downloadHandler;
        _upload = uploadHandler;
    }

    /// <summary>A GET request whose body is kept in memory (<see cref="DownloadHandlerBuffer"/>).</summary>
    public static WebRequest Get(string url) => new(url, "GET", new DownloadHandlerBuffer());

    /// <summary>A GET request with the given receiver.</summary>
    public static WebRequest Get(string url, DownloadHandler downloadHandler) => new(url, "GET", downloadHandler);

    /// <summary>A POST request sending <paramref name="body"/> unchanged with that content type, its
    /// answer kept in memory.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new(url, "POST", new DownloadHandlerBuffer(), new UploadHandler(body, contentType));

    public string url
    {
        get => _url;
        set { BeforeSend(); _url = value ?? string.Empty; }
    }

    /// <summary>The HTTP method ("GET", "POST", ...); file URLs accept GET and HEAD only.</summary>
    public string method
    {
        get => _method;
        set { BeforeSend(); _method = CheckMethod(value); }
    }

    /// <summary>Seconds the whole request may take before it fails with "Request timeout"; 0 (the
    /// default) for no limit.</summary>
    public int timeout
    {
        get => _timeout;
        set { BeforeSend(); _timeout = Math.Max(0, value); }
    }

    public DownloadHandler? downloadHandler
    {
        get => _download;
        set { BeforeSend(); _download = value; }
    }

    public UploadHandler? uploadHandler
    {
        get => _upload;
        set { BeforeSend(); _upload = value; }
    }

    /// <summary>
    /// Sets a header to send, replacing one of the same name (names compare without case). "Range"
    /// ("bytes=N-") asks for the tail of a resource; a 206 answer is a success. Content headers
    /// ("Content-Type" and the like) go with the body and are dropped when there is none.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not a header name, the value holds a line break,
    /// or the header is one the engine sets itself (Content-Length, Transfer-Encoding, Host, Connection).</exception>
    public void SetRequestHeader(string name, string value)
    {
        BeforeSend();
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        foreach (var c in name)
            if (c <= ' ' || c >= 127 || "()<>@,;:\\\"/[]?={}".Contains(c))
                throw new ArgumentException("\"" + name + "\" is not a header name", nameof(name));
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.Contains('\0'))
            throw new ArgumentException("the value of header " + name + " holds a line break", nameof(value));
        if (EngineHeaders.Contains(name)) throw new ArgumentException("header " + name + " is set by the engine", nameof(name));
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    /// <summary>The value set for a request header, or null.</summary>
    public string? GetRequestHeader(string name)
    {
        foreach (var h in _headers)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    static string CheckMethod(string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        foreach (var c in method)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                throw new ArgumentException("\"" + method + "\" is not an HTTP method", nameof(method));
        return method.ToUpperInvariant();
    }

    void BeforeSend()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_state != 0) throw new InvalidOperationException("a request cannot be changed once it was sent");
    }
}
