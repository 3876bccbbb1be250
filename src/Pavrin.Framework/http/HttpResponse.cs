using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// The answer to one <see cref="HttpRequest"/>: the request's id and an error text, which is null or empty
/// when the call succeeded and "网络异常" whatever went wrong (the transport's own text is never passed on).
/// Kinds add the body in the form they decode it to. Made and read on the main thread. Scripts see
/// <see cref="requestId"/>, <see cref="error"/>, <see cref="SetContent"/> and <see cref="SetError"/>.
/// </summary>
[LuaExpose(OptIn = true)]
public class HttpResponse
{
    /// <summary>The error text of every failed call.</summary>
    public const string NetworkError = "网络异常";

    public HttpResponse(int requestId) => this.requestId = requestId;

    /// <summary>
    /// The largest body that is turned into text (32 MiB). Its text takes twice that again, and a body of
    /// some hundred megabytes, turned into text, can take more memory than the process has left; a larger
    /// body is not decoded, and the response carries <see cref="NetworkError"/> (with a warning naming
    /// the size). Settable for tests.
    /// </summary>
    public static int MaxTextBytes { get; internal set; } = 32 << 20;

    /// <summary>The body's text, or null with the response failed when the body is over
    /// <see cref="MaxTextBytes"/>.</summary>
    private protected string? TextOf(WebRequest webRequest)
    {
        var body = webRequest.downloadHandler;
        if (body?.data is { } data && data.Length > MaxTextBytes)
        {
            Log.Warning("HttpManager: the answer from " + webRequest.url + " is " + data.Length +
                " bytes, more than the " + MaxTextBytes + " that are decoded as text; it fails");
            error = NetworkError;
            return null;
        }
        return body?.text;
    }

    /// <summary>The <see cref="HttpRequest.id"/> of the request answered.</summary>
    [LuaMember]
    public int requestId { get; }

    /// <summary>Null or empty on success; otherwise <see cref="NetworkError"/> (or what
    /// <see cref="SetError"/> set).</summary>
    [LuaMember]
    public string? error { get; private set; }

    /// <summary>Takes the error and the body from a finished web request: the error becomes
    /// <see cref="NetworkError"/> when the request reports one, and the body is decoded by the kind, also
    /// when there was an error.</summary>
    /// <exception cref="ArgumentNullException">No web request was given.</exception>
    [LuaMember]
    public void SetContent(WebRequest webRequest)
    {
        ArgumentNullException.ThrowIfNull(webRequest);
        error = string.IsNullOrEmpty(webRequest.error) ? webRequest.error : NetworkError;
        Decode(webRequest);
    }

    /// <summary>Sets <see cref="error"/> as given.</summary>
    [LuaMember]
    public void SetError(string? error) => this.error = error;

    /// <summary>Reads the body of the finished <paramref name="webRequest"/> into the kind's fields; the base
    /// keeps no body.</summary>
    protected virtual void Decode(WebRequest webRequest) { }
}
